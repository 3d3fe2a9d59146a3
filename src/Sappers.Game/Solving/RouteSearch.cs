using System.Diagnostics;
using System.Numerics;
using Sappers.Engine;

/// <summary>
/// How far a search has come: plays made of its budget, and the best route so far with its outcome; in a profile,
/// <see cref="measuring"/> once the search is done and the straight channels and random routes are being played.
/// </summary>
sealed record SearchProgress(int plays, int budget, Route? best, PlayOutcome? bestOutcome, bool measuring = false);

/// <summary>
/// What a search found: the best route and its outcome (null when nothing was played), the plays it made, how soon it
/// first won (plays and seconds), and the fewest strokes of any winning route.
/// </summary>
sealed record SearchResult(Route? best, PlayOutcome? bestOutcome, int plays, int? playsToFirstWin, double? secondsToFirstWin, int? fewestStrokes)
{
    public bool Won => bestOutcome?.Won == true;
}

/// <summary>
/// Looks for the best way through a level by playing it. A route leads the crowd from its start through a few of the
/// level's waypoints (<see cref="SolverMap"/>), one stroke to each, the last carried on to the castle's door. Round by
/// round the search keeps the best few routes that can go on (a beam) and tries each with one more waypoint among the
/// nearest ahead of where it ends, mixing in a few routes of random waypoints (restarts), which take over the beam when
/// it has nowhere left to go. It stops at its budget of plays, or once it has a win and several rounds in a row
/// brought nothing better. Then it tries the best win with strokes joined, for fewer strokes. Every route is a whole play, ranked by <see cref="PlayOutcome.Compare"/>; the outcomes are read in
/// the order the routes were made, and the random choices come from the seed, so the same seed finds the same route.
/// </summary>
sealed class RouteSearch
{
    readonly LevelSolver level;
    readonly SolverMap map;
    readonly SearchTuning tuning;
    readonly Rng random;
    readonly int budget;
    readonly bool untilFirstWin;
    readonly IProgress<SearchProgress>? progress;
    readonly CancellationToken cancel;
    readonly Stopwatch clock = Stopwatch.StartNew();
    /// <summary>Every route tried, by its waypoints: none is played twice.</summary>
    readonly HashSet<string> tried = new();
    int plays;
    int? playsToFirstWin, fewestStrokes;
    double? secondsToFirstWin;
    Node? best;

    /// <summary>A route as the list of waypoints it goes through, and how its play ended.</summary>
    sealed record Node(Waypoint[] via, Route route, PlayOutcome outcome);

    RouteSearch(LevelSolver level, ulong seed, int budget, bool untilFirstWin, IProgress<SearchProgress>? progress, CancellationToken cancel)
    {
        (this.level, this.budget, this.untilFirstWin, this.progress, this.cancel) = (level, budget, untilFirstWin, progress, cancel);
        (map, tuning) = (level.map, level.tuning.search);
        random = new Rng(seed);
    }

    /// <summary>Searches <paramref name="level"/> within <paramref name="budget"/> plays; with <paramref name="untilFirstWin"/> it stops at the first route that wins.</summary>
    public static SearchResult Run(LevelSolver level, ulong seed, int budget, bool untilFirstWin = false,
        IProgress<SearchProgress>? progress = null, CancellationToken cancel = default)
    {
        var search = new RouteSearch(level, seed, budget, untilFirstWin, progress, cancel);
        search.Beam();
        search.FewerStrokes();
        var b = search.best;
        return new SearchResult(b?.route, b?.outcome, search.plays, search.playsToFirstWin, search.secondsToFirstWin, search.fewestStrokes);
    }

    bool Finished => plays >= budget || (untilFirstWin && playsToFirstWin != null);

    void Beam()
    {
        var first = new List<Waypoint[]>();
        Add(first, []);
        var beam = Evaluate(first);
        var ranking = Comparer<PlayOutcome>.Create(PlayOutcome.Compare);
        // Once a route wins, a few rounds in a row without a better one end the search; until then it goes on to its budget.
        for (int stale = 0; !Finished && !(best!.outcome.Won && stale >= tuning.patience);)
        {
            var tries = new List<Waypoint[]>();
            foreach (var node in beam)
                foreach (var w in Next(node.via).Take(tuning.branching))
                    Add(tries, [.. node.via, w]);
            for (int i = 0; i < tuning.restarts * RandomAttempts && tries.Count < beam.Count * tuning.branching + tuning.restarts; i++) Add(tries, RandomVia());
            if (tries.Count == 0) break;
            var bestBefore = best;
            beam = Evaluate(tries).Where(n => n.via.Length + 1 < tuning.maxStrokes && Next(n.via).Any())
                .OrderByDescending(n => n.outcome, ranking).Take(tuning.beamWidth).ToList();
            stale = best == bestBefore ? stale + 1 : 0;
        }
    }

    /// <summary>Random routes drawn for each restart wanted, before the search takes it that none is left to try.</summary>
    const int RandomAttempts = 8;

    void Add(List<Waypoint[]> tries, Waypoint[] via)
    {
        if (tried.Add(string.Join('|', via.Select(w => w.what)))) tries.Add(via);
    }

    /// <summary>The best win once more with each pair of strokes in turn dug as one, as long as that still wins better.</summary>
    void FewerStrokes()
    {
        while (!Finished && best is { outcome.Won: true } win && win.route.StrokeCount > 1)
        {
            var joined = Enumerable.Range(0, win.route.StrokeCount - 1).Select(win.route.Merged).ToList();
            var before = best;
            Play(joined.Select(r => (win.via, r)).ToList());
            if (best == before) return;
        }
    }

    /// <summary>
    /// The waypoints a route through <paramref name="via"/> may go on to, nearest ahead first: not behind where it ends
    /// (the crowd never walks back), before the castle, and past nothing the route already passes.
    /// </summary>
    IEnumerable<Waypoint> Next(Waypoint[] via)
    {
        var end = End(map, via);
        float back = map.tuning.ShortestApproach;
        return map.waypoints
            .Where(w => !via.Any(v => v.thing == w.thing) && w.Entry.Y >= end.Y - back && w.Exit.Y < map.Finish.Y)
            .OrderBy(w => w.Entry.Y).ThenBy(w => w.kind).ThenBy(w => Vector2.Distance(end, w.Entry));
    }

    /// <summary>A restart: waypoints picked at random among the next few, each time with a chance to stop there.</summary>
    Waypoint[] RandomVia()
    {
        var via = new List<Waypoint>();
        while (via.Count + 1 < tuning.maxStrokes)
        {
            var next = Next([.. via]).Take(tuning.branching).ToArray();
            if (next.Length == 0) break;
            via.Add(next[random.Range(0, next.Length)]);
            if (random.Range(0, 3) == 0) break;
        }
        return [.. via];
    }

    /// <summary>Where a route through <paramref name="via"/> has led the crowd: the exit of its last waypoint that is not dug apart.</summary>
    static Vector2 End(SolverMap map, IReadOnlyList<Waypoint> via)
    {
        for (int i = via.Count - 1; i >= 0; i--)
            if (!via[i].detached) return via[i].Exit;
        return map.start;
    }

    /// <summary>
    /// The route through <paramref name="via"/>: a stroke from where the last one ended through each waypoint's stretch
    /// (a detached one dug on its own), the last carried on to the door.
    /// </summary>
    public static Route Through(SolverMap map, IReadOnlyList<Waypoint> via)
    {
        if (via.Count == 0) return new Route([[map.start, map.Finish]]);
        var strokes = new List<Vector2[]>(via.Count + 1);
        var from = map.start;
        foreach (var w in via)
        {
            if (w.detached)
            {
                strokes.Add(w.path);
                continue;
            }
            strokes.Add(from == w.Entry ? w.path : [from, .. w.path]);
            from = w.Exit;
        }
        // After a stroke dug apart, the way goes on from where the crowd stands.
        if (via[^1].detached) strokes.Add([from]);
        return new Route([.. strokes]).Extended([map.Finish]);
    }

    List<Node> Evaluate(List<Waypoint[]> tries) => Play(tries.Select(v => (v, Through(map, v))).ToList());

    /// <summary>Plays as many of the routes as the budget allows, in one batch, and notes what they found.</summary>
    List<Node> Play(List<(Waypoint[] via, Route route)> tries)
    {
        if (untilFirstWin && playsToFirstWin != null) return [];
        var batch = tries.Take(budget - plays).ToList();
        var outcomes = level.Play(batch.Select(t => t.route).ToList(), cancel: cancel).outcomes;
        var nodes = new List<Node>(batch.Count);
        for (int i = 0; i < batch.Count; i++)
        {
            var node = new Node(batch[i].via, batch[i].route, outcomes[i]);
            nodes.Add(node);
            if (node.outcome.Won)
            {
                if (playsToFirstWin == null) (playsToFirstWin, secondsToFirstWin) = (plays + i + 1, clock.Elapsed.TotalSeconds);
                fewestStrokes = Math.Min(fewestStrokes ?? int.MaxValue, node.route.StrokeCount);
            }
            if (PlayOutcome.Better(node.outcome, best?.outcome)) best = node;
        }
        plays += batch.Count;
        progress?.Report(new SearchProgress(plays, budget, best?.route, best?.outcome));
        return nodes;
    }
}
