using System.Text.Json;
using System.Text.Json.Nodes;
using OrvoSystems;
using Sappers.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Sappers.Tests;

/// <summary>A fresh headless runtime with an in-memory store and the game's class-wide state reset.</summary>
static class TestWorld
{
    public const float Frame = 1f / 60f;

    public static Runtime New(ScriptedInput? input = null, MemoryStore? store = null, ulong seed = 1)
    {
        ResetClassWideState();
        var runtime = new Runtime(new RuntimeOptions { Input = input ?? new ScriptedInput(), Store = store ?? new MemoryStore(), Seed = seed, DeterministicPhysics = true });
        // Ad networks are process-wide: every test gets its own, bound to its runtime, as a fresh process would.
        AdsContent.Load(ContentDirectory).InstallTestNetworks(runtime);
        return runtime;
    }

    /// <summary>What a fresh process starts with: class-wide fields as before anything runs.</summary>
    public static void ResetClassWideState()
    {
        UIManager.gameState = UIManager.GameState.MENU;
        UIManager.COINS = 0;
        UIManager.instance = null;
        UIManager.setMenuDelegate = null;
        UIManager.onMenuSet = null;
        UIManager.setGameDelegate = null;
        UIManager.onGameSet = null;
        UIManager.setLevelCompleteDelegate = null;
        UIManager.onLevelCompleteSet = null;
        UIManager.setGameoverDelegate = null;
        UIManager.onGameoverSet = null;
        UIManager.setSettingsDelegate = null;
        UIManager.onSettingsSet = null;
        UIManager.updateProgressBarDelegate = null;
        UIManager.onNextLevelButtonPressed = null;
        UIManager.onRetryButtonPressed = null;
        PlusOneParticleSystem.instance = null;
        SoundsButton.state = false;
        RoadManager.instance = null;
        Pomodoro.instance = null;
        Leaderboard.instance = null;
        CollectableManager.onCollectableCollected = null;
        Audio.MasterVolume = 1;
        AdManager.instance = null;
        AdManager.counter = 0;
        AdManager.onRewardVideoWatched = null;
        ShopManager.onItemSelected = null;
        ShopManager.onRewardedVideoPressed = null;
        Level.onLevelComplete.Clear();
        LevelManager.onLevelInstantiated = null;
    }

    public static void Run(this Runtime r, int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) r.Tick(dt);
    }

    /// <summary>The repository's content folder.</summary>
    public static string ContentDirectory => GameBootstrap.FindContentDirectory();
}

/// <summary>Captures the log for one test and restores the console sink after.</summary>
sealed class LogCapture : IDisposable
{
    public readonly CaptureLogSink sink = new();
    public LogCapture() => Log.SetSinks(sink);
    public void Dispose() => Log.SetSinks(new ConsoleLogSink());
    public bool Has(LogLevel level, string message) => sink.Count(level, message) > 0;
}

/// <summary>The whole content folder copied into a temporary folder, for a test to break a file of its own.</summary>
sealed class ContentCopy : IDisposable
{
    public readonly string directory = Directory.CreateTempSubdirectory("sappers-content-").FullName;

    public ContentCopy()
    {
        foreach (var file in Directory.GetFiles(TestWorld.ContentDirectory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(directory, Path.GetRelativePath(TestWorld.ContentDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
    }

    /// <summary>Sets the value at <paramref name="path"/> ("items/0/color") in one of the copied files; returns the file's path.</summary>
    public string Set(string file, string path, JsonNode value)
    {
        var full = Path.Combine(directory, file);
        // Content files may carry comments; the rewritten copy drops them.
        var root = JsonNode.Parse(File.ReadAllText(full), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var parts = path.Split('/');
        var parent = parts[..^1].Aggregate(root, (node, part) => int.TryParse(part, out int i) ? node[i]! : node[part]!);
        if (int.TryParse(parts[^1], out int index)) parent[index] = value;
        else parent[parts[^1]] = value;
        File.WriteAllText(full, root.ToJsonString());
        return full;
    }
}
