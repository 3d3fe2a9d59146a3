/// <summary>
/// The solver set up on a content folder: its tuning, the content as this thread reads it (for the levels' maps), and
/// the workers that play. <see cref="Level"/> gives one level to search or measure. With a stand-in, a level being
/// made is played in its place in the play order.
/// </summary>
sealed class SolverSession : IDisposable
{
    readonly GameContent content;

    SolverSession(SolverTuning tuning, GameContent content, PlayPool pool)
    {
        Tuning = tuning;
        this.content = content;
        Pool = pool;
    }

    public SolverTuning Tuning { get; }
    public PlayPool Pool { get; }
    public int LevelCount => content.World.levels.Length;

    /// <summary>Reads the content (a broken file throws its <see cref="Sappers.Engine.ContentException"/>) and starts the workers.</summary>
    public static SolverSession Open(string contentDirectory, LevelStandIn? standIn = null, int? workers = null)
    {
        var tuning = SolverTuning.Load(contentDirectory);
        var content = GameContent.Load(contentDirectory, standIn);
        return new SolverSession(tuning, content, new PlayPool(contentDirectory, tuning, workers ?? PlayPool.DefaultWorkers(tuning), standIn));
    }

    /// <summary>Level <paramref name="level"/> of the play order (from 0).</summary>
    public LevelSolver Level(int level)
    {
        var world = content.World;
        var file = world.levels[level];
        var template = world.levelTemplates[level];
        var field = template.SceneObject.GetComponentInChildren<FieldBounds>()!;
        var map = SolverMap.Of(file, field, template.levelData.terrainSettings, Tuning.waypoints);
        return new LevelSolver(Pool, level, file.name, file.path, map, Tuning);
    }

    public void Dispose() => Pool.Dispose();
}

/// <summary>One level as the solver plays it: its place in the play order, its name, file and map, and the workers.</summary>
sealed record LevelSolver(PlayPool pool, int level, string name, string path, SolverMap map, SolverTuning tuning)
{
    public (PlayOutcome[] outcomes, Sappers.Engine.InputLog?[] logs) Play(IReadOnlyList<Route> routes, bool keepLogs = false, CancellationToken cancel = default) =>
        pool.Play(level, routes, keepLogs, cancel);

    /// <summary>One route's play with its input log.</summary>
    public (PlayOutcome outcome, Sappers.Engine.InputLog log) PlayWithLog(Route route, CancellationToken cancel = default)
    {
        var (outcomes, logs) = Play([route], keepLogs: true, cancel);
        return (outcomes[0], logs[0]!);
    }

    public SearchResult Search(ulong seed, int budget, bool untilFirstWin = false, IProgress<SearchProgress>? progress = null, CancellationToken cancel = default) =>
        RouteSearch.Run(this, seed, budget, untilFirstWin, progress, cancel);

    public LevelProfile Profile(ulong seed, int budget, IProgress<SearchProgress>? progress = null, CancellationToken cancel = default) =>
        LevelProfile.Measure(this, seed, budget, progress, cancel);
}
