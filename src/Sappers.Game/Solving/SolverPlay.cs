using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// One play of a route in a game of its own: a fresh runtime on the calling thread with the game's class-wide state
/// reset, the level saved as the one to play, deterministic physics solved on this thread, no window, no sound. The
/// route's finger plays it from the menu on, and the play stops as soon as its end is settled: the level complete, the
/// crowd gone, the crowd at rest once the route is dug, or the longest a play may last. Its frames are the input log
/// that replays it to the same end.
/// </summary>
static class SolverPlay
{
    /// <summary>The frame time of a replay, which every play keeps to.</summary>
    public const float FrameTime = PlayTest.FrameTime;

    /// <summary>Plays <paramref name="route"/> on level <paramref name="level"/> (its place in the play order, from 0) of <paramref name="content"/>.</summary>
    public static (PlayOutcome outcome, InputLog log) Play(GameContent content, int level, Route route, SolverTuning tuning)
    {
        GameClassWideState.Reset();
        var store = new MemoryStore();
        PlayerPrefsManager.SaveLevel(store, level);
        var watch = new PlayWatch(tuning.play);
        var finger = new RouteFinger(route, tuning.finger, watch, content.World.tuning.ground.top);
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = tuning.play.gameSeed, Store = store, Input = finger, DeterministicPhysics = true, PhysicsThreading = PhysicsThreading.OneThread,
        });
        finger.Runtime = runtime;
        GameBootstrap.Install(runtime, content);
        long longest = (long)(tuning.play.longestSeconds / FrameTime);
        int openAtStart = -1;
        PlayOutcome.PlayEnd end;
        while (true)
        {
            runtime.Tick(FrameTime);
            watch.Observe(runtime);
            if (openAtStart < 0 && UIManager.IsGame() && OpenTiles(runtime) is int open and >= 0) openAtStart = open;
            if (UIManager.gameState == UIManager.GameState.LEVELCOMPLETE) { end = PlayOutcome.PlayEnd.Won; break; }
            if (UIManager.gameState == UIManager.GameState.GAMEOVER) { end = PlayOutcome.PlayEnd.CrowdGone; break; }
            if (finger.Done && watch.Settled) { end = PlayOutcome.PlayEnd.Stuck; break; }
            if (runtime.Clock.FrameCount >= longest) { end = PlayOutcome.PlayEnd.TimeUp; break; }
        }
        var terrain = runtime.Scene.FindObjectOfType<TerrainGenerator>()!;
        float tileArea = terrain.gridScale * terrain.gridScale;
        var outcome = new PlayOutcome(end, watch.TowerShown, watch.TowerSegments, watch.CoinsFound, watch.SoldiersThrough, watch.LargestCrowd, watch.EnemiesLeft,
            watch.EnemiesAtStart, watch.Progress, route.StrokeCount, (OpenTiles(runtime) - openAtStart) * tileArea, runtime.Clock.FrameCount,
            GameBootstrap.Summary(runtime));
        var log = new InputLog { Seed = tuning.play.gameSeed, Level = level };
        log.Frames.AddRange(finger.Frames);
        // The scene's listeners let go of the content's event channels, which the next play on this thread shares.
        runtime.Close();
        return (outcome, log);
    }

    /// <summary>The dug tiles of the level's terrain, or -1 before it is placed.</summary>
    static int OpenTiles(Runtime runtime)
    {
        var terrain = runtime.Scene.FindObjectOfType<TerrainGenerator>();
        if (terrain == null || terrain.meshGrids.Length == 0) return -1;
        int open = 0;
        foreach (var chunk in terrain.meshGrids)
            foreach (int tile in chunk.map)
                if (tile == 0) open++;
        return open;
    }
}
