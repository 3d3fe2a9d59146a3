using System.Diagnostics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Bench;

/// <summary>The shipped levels played back from their recorded solutions, as the window replays them, without drawing.</summary>
static class PlayScenarios
{
    const float Frame = 1f / 60;
    static readonly string[] Solutions = { "01.solution.json", "02.solution.json", "03.solution.json" };

    /// <summary>What the frames of one or more plays cost and allocated.</summary>
    sealed class PlayFigures
    {
        public readonly List<double> times = new();
        public long bytes, steadyGameBytes, libraryBytes, otherThreadBytes;
        public int steadyFrames, digFrames, eventFrames;
        public string? worstSteadyFrame;
    }

    /// <summary>
    /// Every frame of play (the game state from one frame to the next) of the three levels' recorded solutions,
    /// after a first, untimed pass over the same plays for the JIT. The figure is the frame; beside it, the bytes the
    /// game's own code allocated in steady frames, which must be none. A frame is steady unless the terrain was dug
    /// in it or the one before (a dug chunk's buffers grow to its new outline, and the wall collider is rebuilt at the
    /// next query), soldiers were made or joined the simulation in it or objects came or went (new objects and bodies,
    /// a fallen unit's splash; a banner ad built afresh when a newly loaded one replaces it), or a coin was picked up
    /// (the balance's labels are written anew). The game's own
    /// code is the frame less what the physics library allocated inside its steps.
    /// </summary>
    [Scenario("play-frame")]
    static Result PlayFrame()
    {
        var content = GameBootstrap.FindContentDirectory();
        foreach (var file in Solutions) Play(content, file, new PlayFigures());
        var figures = new PlayFigures();
        foreach (var file in Solutions) Play(content, file, figures);
        var sorted = figures.times.Order().ToArray();
        var result = new Result("play-frame", "ms", Measure.Percentile(sorted, 0.5), Measure.Percentile(sorted, 0.99), sorted.Length, figures.bytes / (double)sorted.Length, new()
        {
            ["steadyFrames"] = figures.steadyFrames,
            ["digFrames"] = figures.digFrames,
            ["eventFrames"] = figures.eventFrames,
            ["gameBytesPerSteadyFrame"] = Math.Round(figures.steadyGameBytes / (double)Math.Max(1, figures.steadyFrames), 1),
            ["libraryStepBytesPerFrame"] = Math.Round(figures.libraryBytes / (double)sorted.Length, 1),
            ["workerThreadBytesPerFrame"] = Math.Round(figures.otherThreadBytes / (double)sorted.Length, 1),
        });
        return result.FailIf(figures.steadyFrames == 0, "no steady frame of play")
            .FailIf(figures.steadyGameBytes > 0, $"the game allocated {figures.steadyGameBytes} bytes in steady frames, first {figures.worstSteadyFrame}");
    }

    static void Play(string content, string file, PlayFigures figures)
    {
        var log = InputLog.Read(Path.Combine(content, WorldContent.LevelsFolderName, file));
        var input = log.ToScriptedInput();
        var store = new MemoryStore();
        GameBootstrap.StartReplayAt(log, store);
        GameClassWideState.Reset();
        var runtime = new Runtime(new RuntimeOptions { Input = input, Store = store, Seed = log.Seed, DeterministicPhysics = true, DebugInputs = log.DebugInputs });
        Log.SetSinks();
        GameBootstrap.Install(runtime, content);
        // The library's steps begin and end on the game's thread; its workers allocate on theirs.
        long libraryBytes = 0, stepStart = 0;
        runtime.Physics.PreStep += () => stepStart = GC.GetAllocatedBytesForCurrentThread();
        runtime.Physics.PostStep += () => libraryBytes += GC.GetAllocatedBytesForCurrentThread() - stepStart;
        var meshes = new List<MeshFilter>();
        var all = new List<Component>();
        int frame = 0, lastVersion = TerrainVersion(runtime, meshes);
        bool dugBefore = false, joinedBefore = false;
        for (; input.Pending > 0; frame++)
        {
            bool playing = UIManager.gameState == UIManager.GameState.GAME;
            var (soldiers, inSimulation) = Crowd(runtime);
            var banner = Banner(runtime);
            int components = ComponentCount(runtime, all);
            var level = runtime.Scene.FindObjectOfType<Level>();
            bool wasComplete = level?.levelComplete ?? false;
            int found = runtime.Scene.FindObjectOfType<LevelTally>()?.PickupsFound ?? 0;
            long library0 = libraryBytes;
            long b0 = Measure.AllocatedBytes(), own0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            runtime.Tick(Frame);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = Measure.AllocatedBytes() - b0, own = GC.GetAllocatedBytesForCurrentThread() - own0, library = libraryBytes - library0;
            int version = TerrainVersion(runtime, meshes);
            bool dug = version != lastVersion;
            lastVersion = version;
            // New objects (copies, a fallen unit's splash let go, an ad's banner, also one built afresh when a newly loaded
            // banner ad replaces the one shown) and bodies joining the simulation allocate, as they must. A fallen enemy
            // takes more components with it than its splash brings, so any change in their number counts.
            bool joined = Crowd(runtime) != (soldiers, inSimulation) || ComponentCount(runtime, all) != components || Banner(runtime) != banner;
            bool completed = (level?.levelComplete ?? false) != wasComplete;
            // A coin picked up writes the balance's labels and the counter anew.
            bool picked = (runtime.Scene.FindObjectOfType<LevelTally>()?.PickupsFound ?? 0) != found;
            if (playing && UIManager.gameState == UIManager.GameState.GAME)
            {
                figures.times.Add(ms);
                figures.bytes += bytes;
                figures.libraryBytes += library;
                figures.otherThreadBytes += bytes - own;
                if (dug || dugBefore) figures.digFrames++;
                else if (joined || joinedBefore || completed || picked) figures.eventFrames++;
                else
                {
                    figures.steadyFrames++;
                    figures.steadyGameBytes += own - library;
                    if (own > library) figures.worstSteadyFrame ??= $"{file} frame {frame}: {own - library} bytes";
                }
            }
            dugBefore = dug;
            joinedBefore = joined;
        }
    }

    /// <summary>The sum of the versions of every mesh in the scene: it changes when the terrain is dug.</summary>
    static int TerrainVersion(Runtime runtime, List<MeshFilter> meshes)
    {
        meshes.Clear();
        runtime.Scene.FindObjectsOfType(meshes);
        int version = 0;
        foreach (var m in meshes) version += m.mesh?.Version ?? 0;
        return version;
    }

    static int ComponentCount(Runtime runtime, List<Component> all)
    {
        all.Clear();
        runtime.Scene.FindObjectsOfType(all);
        return all.Count;
    }

    static SceneObject? Banner(Runtime runtime) => (runtime.Ads.AdUnit as TestAdUnitNetwork)?.Screen.BannerStrip;

    static (int soldiers, int inSimulation) Crowd(Runtime runtime)
    {
        var crowd = runtime.Scene.FindObjectOfType<SoldiersParent>();
        if (crowd == null) return (0, 0);
        int inSimulation = 0;
        for (int i = 0; i < crowd.Node.ChildCount; i++)
            if (crowd.Node.GetChild(i).SceneObject.ActiveInHierarchy) inSimulation++;
        return (crowd.Node.ChildCount, inSimulation);
    }
}
