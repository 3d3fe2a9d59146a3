using System.Globalization;
using OrvoSystems;
using Sappers.Engine;

/// <summary>How a host starts the game: find the content, load it, and register the scene builder with the runtime.</summary>
public static class GameBootstrap
{
    /// <summary>The content folder copied beside the program, or the repository's when run from a source tree.</summary>
    public static string FindContentDirectory()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, "ui.json"))) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "ui.json"))) return candidate;
        }
        throw new ContentException($"content folder not found beside {AppContext.BaseDirectory} or above {Directory.GetCurrentDirectory()}");
    }

    /// <summary>Loads the content, registers the game scene and builds it.</summary>
    public static void Install(Runtime runtime, string contentDirectory)
    {
        var content = GameContent.Load(contentDirectory);
        AdsContent.Load(contentDirectory).InstallTestNetworks(runtime);
        runtime.RegisterSceneBuilder(r => GameScene.Build(r, content));
        runtime.LoadScene();
    }

    /// <summary>The one-line outcome of a run, printed last by replays.</summary>
    public static string Summary(Runtime runtime) =>
        string.Create(CultureInfo.InvariantCulture, $"state={UIManager.gameState} level={PlayerPrefsManager.GetLevel()} frames={runtime.Clock.FrameCount}");
}
