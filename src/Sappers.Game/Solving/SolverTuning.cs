using Sappers.Engine;

/// <summary>
/// How the solver plays and searches, read from content/solver.json: its finger, when a play is over, where it looks
/// for a way, how wide it searches and how a level's difficulty is measured.
/// </summary>
sealed class SolverTuning
{
    public const int Version = 1;
    public const string FileName = "solver.json";

    public required FingerTuning finger;
    public required PlayTuning play;
    public required WaypointTuning waypoints;
    public required SearchTuning search;
    public required ProfileTuning profile;

    public static SolverTuning Load(string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, FileName);
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        var root = ContentNode.Root(path, doc);
        return new SolverTuning
        {
            finger = FingerTuning.Read(root["finger"]),
            play = PlayTuning.Read(root["play"]),
            waypoints = WaypointTuning.Read(root["waypoints"]),
            search = SearchTuning.Read(root["search"]),
            profile = ProfileTuning.Read(root["profile"]),
        };
    }
}

/// <summary>
/// The solver's finger: the window it plays in (pixels), the frames it waits on the menu before it taps PLAY, how far
/// along the ground it drags in a frame (world units), how close to the window's edge it may touch (pixels), and how
/// near the end of a stroke the middle of the crowd comes before the next stroke is dug (world units).
/// </summary>
sealed record FingerTuning(int screenWidth, int screenHeight, int menuFrames, float dragStep, float edgeMargin, float arrival)
{
    public static FingerTuning Read(ContentNode n)
    {
        var screen = n["screen"];
        if (screen.Length != 2) throw screen.Error("must be [width, height] in pixels");
        return new(screen.At(0).Int(1, InputLog.MaxScreenSide), screen.At(1).Int(1, InputLog.MaxScreenSide),
            n["menuFrames"].Int(0, 600), n["dragStep"].Between(0.01f, 2), n["edgeMargin"].NonNegative(200), n["arrival"].NonNegative(100));
    }
}

/// <summary>
/// When a play is over: the crowd has made no progress for <see cref="settleSeconds"/> (no soldier further forward by
/// <see cref="progressStep"/>, the crowd's middle not moved by <see cref="crowdStep"/>, no one gained or lost, no enemy
/// down, no tower segment) once the route is dug, or nothing but the crowd milling about for <see cref="stallSeconds"/>,
/// or the play has lasted <see cref="longestSeconds"/>. A crowd that meets earth turns about looking for a way for a
/// few seconds before it counts as at rest. The game's random numbers start from <see cref="gameSeed"/>, as a replay's
/// do.
/// </summary>
sealed record PlayTuning(float settleSeconds, float stallSeconds, float longestSeconds, float progressStep, float crowdStep, ulong gameSeed)
{
    public static PlayTuning Read(ContentNode n) =>
        new(n["settleSeconds"].Between(0.1f, 60), n["stallSeconds"].Between(0.1f, 600), n["longestSeconds"].Between(1, 3600), n["progressStep"].Between(0.001f, 5),
            n["crowdStep"].Between(0.001f, 5), (ulong)n["gameSeed"].Int(0, int.MaxValue));
}

/// <summary>
/// Where the search digs: how far beside a thing a channel's centre passes (<see cref="clearance"/>, world units), how
/// near a rock a channel's centre may run at the closest (<see cref="solidMargin"/>), how far before and after a thing
/// a channel runs straight (one waypoint for each of <see cref="approaches"/>: a crowd needs a longer run to cross a
/// gate whole, a shorter one fits between things), and how far before the castle's door the way ends.
/// </summary>
sealed record WaypointTuning(float clearance, float solidMargin, float[] approaches, float doorApproach)
{
    public static WaypointTuning Read(ContentNode n) =>
        new(n["clearance"].Positive(20), n["solidMargin"].NonNegative(20), n["approaches"].Items(1, 8).Select(a => a.Positive(20)).ToArray(),
            n["doorApproach"].Positive(20));

    /// <summary>The shortest straight run, which is also how far back from where a route ends it may still go on.</summary>
    public float ShortestApproach => approaches.Min();
}

/// <summary>
/// How wide the search goes: plays it may use, routes kept from one stroke count to the next, next waypoints tried
/// from each, random routes mixed in at each stroke count, the most strokes a route has, how many stroke counts
/// without a better route end it, and the most worker threads (never more than the machine's cores).
/// </summary>
sealed record SearchTuning(int budget, int beamWidth, int branching, int restarts, int maxStrokes, int patience, int workers)
{
    public static SearchTuning Read(ContentNode n) =>
        new(n["budget"].Int(1, 1_000_000), n["beamWidth"].Int(1, 64), n["branching"].Int(1, 64), n["restarts"].Int(0, 64), n["maxStrokes"].Int(1, 32),
            n["patience"].Int(1, 32), n["workers"].Int(1, 256));
}

/// <summary>
/// How a level's difficulty is measured: the straight channels across the slab, the random routes and how many
/// waypoints each has, the seed the random routes are made from, and the weights of the difficulty figure.
/// </summary>
sealed record ProfileTuning(int straightChannels, int randomRoutes, int fewestRandomWaypoints, int mostRandomWaypoints, ulong seed, DifficultyWeights weights)
{
    public static ProfileTuning Read(ContentNode n)
    {
        var waypoints = n["randomWaypoints"];
        if (waypoints.Length != 2) throw waypoints.Error("must be [fewest, most]");
        int fewest = waypoints.At(0).Int(1, 16), most = waypoints.At(1).Int(1, 16);
        if (most < fewest) throw waypoints.Error("must name the fewest first");
        return new(n["straightChannels"].Int(1, 101), n["randomRoutes"].Int(1, 10_000), fewest, most, (ulong)n["seed"].Int(0, int.MaxValue),
            DifficultyWeights.Read(n["difficulty"]));
    }
}

/// <summary>What each measure adds to the difficulty figure (docs/levels.md says how the figure is made).</summary>
sealed record DifficultyWeights(float random, float straight, float search, float strokes, float unsolved)
{
    public static DifficultyWeights Read(ContentNode n) =>
        new(n["random"].NonNegative(100), n["straight"].NonNegative(100), n["search"].NonNegative(100), n["strokes"].NonNegative(100), n["unsolved"].NonNegative(1000));
}
