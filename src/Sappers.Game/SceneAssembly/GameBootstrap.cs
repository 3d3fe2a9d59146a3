using System.Globalization;
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>How a host starts the game: find the content, load it, and register the scene builder with the runtime.</summary>
public static class GameBootstrap
{
    /// <summary>The scenes a host can start in: the digging game, and the two that show the kit at work.</summary>
    public enum SceneName { Game, Runner, Planet }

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
        catch (ContentException e) { return ShowProblem(runtime, e); }
        Install(runtime, content, scene, runnerStore);
        return null;
    }

    /// <summary>Logs content that could not be loaded and gives the runtime a scene that shows the problem; returns it.</summary>
    static string ShowProblem(Runtime runtime, ContentException e)
    {
        Log.Error($"{ContentErrorScene.Title}: {e.Message}");
        runtime.RegisterSceneBuilder(r => ContentErrorScene.Build(r, e.Message));
        runtime.LoadScene();
        return e.Message;
    }

    /// <summary>
    /// The game a host shows, on a runtime made from <paramref name="options"/>; its problem is that of
    /// <see cref="Install"/>. Only a session of the loaded game can undo. With <paramref name="levelFile"/> the game
    /// plays that level, in its place in the play order or after the last level, and the store's level number is set
    /// to it; a level file that cannot be read is the problem shown.
    /// </summary>
    public static (PlaySession session, string? problem) Start(RuntimeOptions options, string contentDirectory, SceneName scene = SceneName.Game,
        IKeyValueStore? runnerStore = null, string? levelFile = null)
    {
        var runtime = new Runtime(options);
        GameContent content;
        var standIn = levelFile == null ? null : new LevelStandIn(levelFile, levelFile);
        try
        {
            content = GameContent.Load(contentDirectory, standIn);
            if (standIn != null)
                PlayerPrefsManager.SaveLevel(runtime.Store, standIn.OrderIndexIn(contentDirectory));
        }
        catch (ContentException e)
        {
            return (new PlaySession(runtime, options, null), ShowProblem(runtime, e));
        }
        if (options.Audio != null) content.Sounds.MakeInBackground();
        Install(runtime, content, scene, runnerStore);
        return (new PlaySession(runtime, options, content), null);
    }

    /// <summary>
    /// Registers the scene builder on content already loaded (a play-test's, an undo's rebuild) and builds
    /// <paramref name="scene"/>; with <paramref name="inPlay"/> the game starts in play, its attempt beginning with the build.
    /// </summary>
    internal static void Install(Runtime runtime, GameContent content, SceneName scene = SceneName.Game, IKeyValueStore? runnerStore = null, bool inPlay = false)
    {
        var director = new SceneDirector(content, runnerStore ?? new MemoryStore());
        content.Ads.InstallTestNetworks(runtime, new HouseAdLook(content.Ads.house, content.Palette, content.Sprites.Value, to => director.Show(runtime, to)));
        director.Start(runtime, scene, inPlay);
    }

    /// <summary>
    /// Fills every level's crowd up to <paramref name="soldiers"/> as it is placed: a yard is dug across the field from
    /// the wall behind the start, as deep as the rows need, and copies of the level's first soldier stand in rows in it,
    /// clear of the soldiers already there (<see cref="CrowdFillTuning"/>). The yard ends short of the first thing the
    /// level places ahead (rows beyond would stand among the enemies or past the tower): a level without the room gets
    /// the crowd it holds and a warning that says how many. For measuring big crowds in a real level; a recorded play
    /// replays differently with it.
    /// </summary>
    public static void FillCrowd(Runtime runtime, string contentDirectory, int soldiers)
    {
        var fill = Tuning.Load(Path.Combine(contentDirectory, WorldContent.TuningFileName), GameArt.Load(contentDirectory)).crowdFill;
        LevelManager.onLevelInstantiated.AddListener(() =>
        {
            var scene = runtime.Scene;
            var crowd = scene.FindObjectOfType<SoldiersParent>()?.Node;
            var field = scene.FindObjectOfType<FieldBounds>();
            var terrain = scene.FindObjectOfType<TerrainGenerator>();
            if (crowd == null || crowd.ChildCount == 0 || field == null || terrain == null) return;
            var first = crowd.GetChild(0);
            var spots = CrowdRows.Free(runtime, field, fill, crowd, soldiers - crowd.ChildCount, first.Position.Y);
            if (crowd.ChildCount + spots.Count < soldiers)
                Log.Warning($"Crowd fill: the yard before the level's first gate, enemy, building or rock holds {crowd.ChildCount + spots.Count} soldiers, not {soldiers}");
            if (spots.Count == 0) return;
            CrowdRows.Dig(field, fill, terrain, spots[^1].Z + fill.margin);
            foreach (var place in spots) SceneObject.Instantiate(first.SceneObject, place, Quaternion.Identity, crowd);
        });
    }

    /// <summary>The rows of a filled crowd: across the field's width between its side walls, going forward from its back wall.</summary>
    static class CrowdRows
    {
        /// <summary>
        /// The first <paramref name="count"/> spots of the rows that are clear of the soldiers already in
        /// <paramref name="crowd"/> and of what the level places (<see cref="CrowdFillTuning.clearOf"/>), up to the
        /// nearest of those ahead (<see cref="Front"/>).
        /// </summary>
        public static List<Vector3> Free(Runtime runtime, FieldBounds field, CrowdFillTuning fill, SceneNode crowd, int count, float height)
        {
            int columns = Math.Max(1, (int)((field.maxX - field.minX - 2 * fill.margin) / fill.spacing) + 1);
            var spots = new List<Vector3>(Math.Max(0, count));
            var near = new List<Collider>();
            float front = Front(runtime.Scene, field, fill);
            for (int i = 0; spots.Count < count; i++)
            {
                var spot = new Vector3(field.minX + fill.margin + i % columns * fill.spacing, height, field.backZ + fill.margin + i / columns * fill.spacing);
                if (spot.Z > front) break;
                near.Clear();
                if (!Taken(crowd, spot, fill.spacing) && runtime.Physics.OverlapSphere(spot, fill.clearance, fill.clearOf, near) == 0) spots.Add(spot);
            }
            return spots;
        }

        /// <summary>
        /// How far forward the yard may reach: the clearance short of the nearest collider of
        /// <see cref="CrowdFillTuning.clearOf"/> ahead of the back wall. The level has just been placed and its units'
        /// bodies are not in the physics yet, so their colliders are found in the scene.
        /// </summary>
        static float Front(Scene scene, FieldBounds field, CrowdFillTuning fill)
        {
            var placed = new List<Collider>();
            scene.FindObjectsOfType(placed);
            float front = float.MaxValue;
            foreach (var c in placed)
                if ((fill.clearOf & (1 << (c.SceneObject.layer & 31))) != 0 && c.Node.Position.Z > field.backZ)
                    front = MathF.Min(front, c.Node.Position.Z - fill.clearance);
            return front;
        }

        static bool Taken(SceneNode crowd, Vector3 spot, float spacing)
        {
            for (int i = 0; i < crowd.ChildCount; i++)
            {
                var p = crowd.GetChild(i).Position;
                if (new Vector2(p.X - spot.X, p.Z - spot.Z).Length() < spacing) return true;
            }
            return false;
        }

        /// <summary>
        /// Digs the yard: strokes across the field's whole width, a dig radius apart, from the back wall to
        /// <paramref name="front"/>, in steps a dig radius long (a dig step edits only the chunks near where it ends).
        /// </summary>
        public static void Dig(FieldBounds field, CrowdFillTuning fill, TerrainGenerator terrain, float front)
        {
            float step = fill.digRadius * terrain.gridScale;
            int steps = (int)MathF.Ceiling((field.maxX - field.minX) / step);
            var points = new Vector2[steps + 1];
            for (float z = field.backZ; z <= front + step; z += step)
            {
                for (int i = 0; i <= steps; i++) points[i] = new Vector2(field.minX + i * (field.maxX - field.minX) / steps, z);
                TerrainAuthoring.Dig(terrain, new DigStroke(fill.digRadius, points));
            }
        }
    }

    /// <summary>
    /// Has the view of every level stand <paramref name="scale"/> times farther behind and above the crowd it follows,
    /// so that a whole big crowd is on screen at once (for measuring how it is drawn).
    /// </summary>
    public static void ViewFrom(Runtime runtime, float scale) =>
        LevelManager.onLevelInstantiated.AddListener(() =>
        {
            var view = runtime.Scene.FindObjectOfType<CameraController>();
            if (view != null) view.viewScale = scale;
        });

    /// <summary>
    /// A replay starts where its play started: the log's level becomes the saved level number and the furthest reached
    /// (its play began on the menu, which shows the furthest level). A log that names no level plays from the progress
    /// already saved, which is kept.
    /// </summary>
    public static void StartReplayAt(InputLog log, IKeyValueStore store)
    {
        if (log.Level is not int level) return;
        PlayerPrefsManager.SaveLevel(store, level);
        if (store.GetInt(LevelRecords.ReachedKey, 0) != level) store.SetInt(LevelRecords.ReachedKey, level);
    }

    /// <summary>A recording notes the level its play starts from, so that its replay starts there too: the menu it begins on shows the furthest reached.</summary>
    public static void NoteStartingLevel(InputLog log, IKeyValueStore store) => log.Level = LevelRecords.Reached(store);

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
