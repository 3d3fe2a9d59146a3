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
