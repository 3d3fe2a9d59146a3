using System.Globalization;
using System.Numerics;
using Sappers.Engine;

/// <summary>
/// How hard a level is, measured by playing it: whether the search wins it and how soon, the best tower fill and the
/// fewest strokes it found; how many of the straight channels across the slab win; how often routes of random
/// waypoints win; and one difficulty figure made from them (docs/levels.md says how).
/// </summary>
sealed record LevelProfile(int level, string name, SearchResult search, int straightWins, int straightChannels, int randomWins, int randomRoutes,
    float difficulty, double seconds, ulong seed, int budget)
{
    public float RandomWinRate => randomRoutes == 0 ? 0 : randomWins / (float)randomRoutes;

    /// <summary>
    /// Measures <paramref name="level"/>: the search with <paramref name="seed"/> and <paramref name="budget"/>, then the
    /// straight channels and the random routes (made from the profile's own seed, so they are the same routes whatever
    /// the search's seed).
    /// </summary>
    public static LevelProfile Measure(LevelSolver level, ulong seed, int budget, IProgress<SearchProgress>? progress = null, CancellationToken cancel = default)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var search = level.Search(seed, budget, progress: progress, cancel: cancel);
        progress?.Report(new SearchProgress(search.plays, budget, search.best, search.bestOutcome, measuring: true));
        var (straight, random) = Obvious(level, cancel);
        var p = level.tuning.profile;
        float difficulty = Difficulty(search, straight / (float)p.straightChannels, random, p.randomRoutes, p.weights);
        return new LevelProfile(level.level, level.name, search, straight, p.straightChannels, random, p.randomRoutes, difficulty, clock.Elapsed.TotalSeconds, seed, budget);
    }

    /// <summary>How many of the straight channels win, and how many of the random routes: the two figures a level's band bounds.</summary>
    public static (int straightWins, int randomWins) Obvious(LevelSolver level, CancellationToken cancel = default)
    {
        var p = level.tuning.profile;
        var routes = StraightChannels(level.map, p.straightChannels);
        routes.AddRange(RandomRoutes(level.map, p));
        var outcomes = level.Play(routes, cancel: cancel).outcomes;
        return (Wins(outcomes[..p.straightChannels]), Wins(outcomes[p.straightChannels..]));
    }

    static int Wins(PlayOutcome[] outcomes) => outcomes.Count(o => o.Won);

    /// <summary>
    /// The obvious plays: one stroke from the crowd to a lane and straight along the slab in it, then to the castle's
    /// door. The lanes are spread evenly across the slab, a clearance in from its sides (the middle one runs straight from
    /// the crowd to the door); the way into a lane and out of it runs forward at 45°, so that all of it is in view when
    /// it is dug.
    /// </summary>
    public static List<Route> StraightChannels(SolverMap map, int count)
    {
        float inset = map.tuning.clearance;
        var routes = new List<Route>(count);
        for (int i = 0; i < count; i++)
        {
            float x = count == 1 ? (map.minX + map.maxX) * 0.5f : map.minX + inset + i * (map.Width - 2 * inset) / (count - 1);
            var into = new Vector2(x, map.start.Y + MathF.Abs(x - map.start.X));
            var outOf = new Vector2(x, map.Finish.Y - MathF.Abs(x - map.Finish.X));
            routes.Add(new Route([into.Y < outOf.Y ? [map.start, into, outOf, map.Finish] : [map.start, map.Finish]]));
        }
        return routes;
    }

    /// <summary>
    /// Routes a player might dig without a plan: from the crowd through a few places picked at random on the slab, in
    /// order along it, to the castle's door, one stroke each.
    /// </summary>
    public static List<Route> RandomRoutes(SolverMap map, ProfileTuning tuning)
    {
        var random = new Rng(tuning.seed);
        var routes = new List<Route>(tuning.randomRoutes);
        for (int r = 0; r < tuning.randomRoutes; r++)
        {
            int n = random.Range(tuning.fewestRandomWaypoints, tuning.mostRandomWaypoints + 1);
            var places = new Vector2[n];
            for (int i = 0; i < n; i++) places[i] = new Vector2(random.Range(map.minX, map.maxX), random.Range(map.start.Y, map.Finish.Y));
            Array.Sort(places, (a, b) => a.Y.CompareTo(b.Y));
            var strokes = new Vector2[n][];
            var from = map.start;
            for (int i = 0; i < n; i++) (strokes[i], from) = ([from, places[i]], places[i]);
            routes.Add(new Route(strokes).Extended([map.Finish]));
        }
        return routes;
    }

    /// <summary>
    /// The difficulty figure: how rarely random routes win (tenfold rarer adds one weight; none of them winning counts
    /// as half a win), how few straight channels win, how many plays the search needed to win (tenfold more add one
    /// weight), and how many strokes the fewest winning route has; a level the search never won gets the unsolved
    /// figure.
    /// </summary>
    public static float Difficulty(SearchResult search, float straightShare, int randomWins, int randomRoutes, DifficultyWeights w)
    {
        if (!search.Won) return w.unsolved;
        float rarity = -MathF.Log10(MathF.Max(randomWins, 0.5f) / randomRoutes);
        float effort = MathF.Log10(search.playsToFirstWin!.Value);
        return w.random * rarity + w.straight * (1 - straightShare) + w.search * effort + w.strokes * (search.fewestStrokes ?? 0);
    }

    /// <summary>The profile as one line of JSON, the way <c>--solve</c> prints it, followed by <paramref name="more"/> fields.</summary>
    public string ToJsonLine(IEnumerable<(string name, string value)>? more = null)
    {
        var s = search;
        var o = s.bestOutcome;
        return ContentText.Inline([
            ("level", Json.Whole(level + 1)),
            ("name", ContentText.Quoted(name)),
            ("won", Json.Flag(s.Won)),
            ("playsToFirstWin", Json.Whole(s.playsToFirstWin)),
            ("secondsToFirstWin", Json.Number(s.secondsToFirstWin)),
            ("plays", Json.Whole(s.plays)),
            ("best", o == null ? "null" : ContentText.Quoted(o.end.ToString())),
            ("towerFilled", Json.Whole(o?.towerFilled)),
            ("towerSegments", Json.Whole(o?.towerSegments)),
            ("coinsFound", Json.Whole(o?.coinsFound)),
            ("soldiersLeft", Json.Whole(o?.soldiersLeft)),
            ("largestCrowd", Json.Whole(o?.largestCrowd)),
            ("strokes", Json.Whole(o?.strokes)),
            ("fewestStrokes", Json.Whole(s.fewestStrokes)),
            ("earthDug", Json.Number(o?.earthDug)),
            ("bestFrames", o == null ? "null" : o.frames.ToString(CultureInfo.InvariantCulture)),
            ("straightWins", Json.Whole(straightWins)),
            ("straightChannels", Json.Whole(straightChannels)),
            ("randomWins", Json.Whole(randomWins)),
            ("randomRoutes", Json.Whole(randomRoutes)),
            ("randomWinRate", Json.Number(RandomWinRate)),
            ("difficulty", Json.Number(difficulty)),
            ("seed", seed.ToString(CultureInfo.InvariantCulture)),
            ("budget", Json.Whole(budget)),
            ("seconds", Json.Number(seconds)),
            .. more ?? []]);
    }
}

/// <summary>The values of the solver's JSON lines.</summary>
static class Json
{
    public static string Whole(int? v) => v?.ToString(CultureInfo.InvariantCulture) ?? "null";
    public static string Number(double? v) => v?.ToString("0.###", CultureInfo.InvariantCulture) ?? "null";
    public static string Flag(bool v) => v ? "true" : "false";
    public static string Flag(bool? v) => v is bool b ? Flag(b) : "null";
}
