using System.Globalization;
using System.Numerics;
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

    /// <summary>
    /// Loads the content, registers the scene builder and builds <paramref name="scene"/>. Content that cannot be
    /// loaded is logged as an error and the runtime gets a scene that shows the problem instead; the problem is
    /// returned, so that a host without a screen can report it and stop. Null when the game is installed. The runner
    /// scene keeps its level number in <paramref name="runnerStore"/> (kept in memory only when none is given).
    /// </summary>
    public static string? Install(Runtime runtime, string contentDirectory, SceneName scene = SceneName.Game, IKeyValueStore? runnerStore = null)
    {
        GameContent content;
        try { content = GameContent.Load(contentDirectory); }
        catch (ContentException e)
        {
            Log.Error($"{ContentErrorScene.Title}: {e.Message}");
            runtime.RegisterSceneBuilder(r => ContentErrorScene.Build(r, e.Message));
            runtime.LoadScene();
            return e.Message;
        }
        Install(runtime, content, scene, runnerStore);
        return null;
    }

    /// <summary>
    /// The game a host shows, on a runtime made from <paramref name="options"/>; its problem is that of
    /// <see cref="Install"/>. Only a session of the loaded game can undo.
    /// </summary>
    public static (PlaySession session, string? problem) Start(RuntimeOptions options, string contentDirectory, SceneName scene = SceneName.Game,
        IKeyValueStore? runnerStore = null)
    {
        var runtime = new Runtime(options);
        GameContent content;
        try { content = GameContent.Load(contentDirectory); }
        catch (ContentException)
        {
            return (new PlaySession(runtime, options, null), Install(runtime, contentDirectory));
        }
        Install(runtime, content, scene, runnerStore);
        return (new PlaySession(runtime, options, content), null);
    }

    /// <summary>Registers the scene builder on content already loaded (a play-test's) and builds <paramref name="scene"/>.</summary>
    internal static void Install(Runtime runtime, GameContent content, SceneName scene = SceneName.Game, IKeyValueStore? runnerStore = null)
    {
        content.Ads.InstallTestNetworks(runtime);
        new SceneDirector(content, runnerStore ?? new MemoryStore()).Start(runtime, scene);
    }

    /// <summary>
    /// Fills every level's crowd up to <paramref name="soldiers"/> as it is placed: copies of its first soldier in rows
    /// behind its start, on the open ground. For measuring big crowds in a real level; a recorded play replays
    /// differently with it.
    /// </summary>
    public static void FillCrowd(Runtime runtime, int soldiers)
    {
        const int Columns = 20;
        const float Spacing = 0.4f, BehindStart = 1.2f;
        LevelManager.onLevelInstantiated.AddListener(() =>
        {
            var crowd = runtime.Scene.FindObjectOfType<SoldiersParent>()?.Node;
            if (crowd == null || crowd.ChildCount == 0) return;
            var first = crowd.GetChild(0);
            float back = float.MaxValue;
            for (int i = 0; i < crowd.ChildCount; i++) back = MathF.Min(back, crowd.GetChild(i).Position.Z);
            for (int i = 0; crowd.ChildCount < soldiers; i++)
            {
                var place = new Vector3(((i % Columns) - (Columns - 1) * 0.5f) * Spacing, first.Position.Y, back - BehindStart - i / Columns * Spacing);
                SceneObject.Instantiate(first.SceneObject, place, Quaternion.Identity, crowd);
            }
        });
    }

    /// <summary>A replay starts where its play started: the log's level becomes the saved level number.</summary>
    public static void StartReplayAt(InputLog log, IKeyValueStore store) => PlayerPrefsManager.SaveLevel(store, log.Level);

    /// <summary>A recording notes the saved level number its play starts from, so that its replay starts there too.</summary>
    public static void NoteStartingLevel(InputLog log, IKeyValueStore store) => log.Level = PlayerPrefsManager.GetLevel(store);

    /// <summary>
    /// The one-line outcome of a run, printed last by replays: the state, the level (the runner's own on its scene),
    /// the soldiers of the level on the scene and the frames; the runner adds the player's place and the coin balance,
    /// the planet its spheres and those resting on the rim.
    /// </summary>
    public static string Summary(Runtime runtime)
    {
        var scene = runtime.Scene;
        var crowd = scene.FindObjectOfType<SoldiersParent>();
        var road = scene.FindObjectOfType<RoadManager>();
        var race = scene.FindObjectOfType<RunnerRace>();
        var census = scene.FindObjectOfType<SphereCensus>();
        int soldiers = crowd == null ? 0 : crowd.Node.ChildCount;
        string state = census != null ? "PLANET" : UIManager.gameState.ToString();
        int level = road?.level ?? PlayerPrefsManager.GetLevel(runtime.Store);
        var line = string.Create(CultureInfo.InvariantCulture, $"state={state} level={level} soldiers={soldiers} frames={runtime.Clock.FrameCount}");
        if (race != null) line += string.Create(CultureInfo.InvariantCulture, $" place={(race.Place.Length > 0 ? race.Place : "none")} coins={UIManager.COINS}");
        if (census != null) line += string.Create(CultureInfo.InvariantCulture, $" spheres={census.Count} resting={census.Resting}");
        return line;
    }
}
