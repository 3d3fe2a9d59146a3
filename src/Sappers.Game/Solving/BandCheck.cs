using System.Globalization;
using Sappers.Engine;

/// <summary>
/// One level (<see cref="level"/> from 0) measured against the band of a place in the play order (<see cref="place"/> from 1), its own or one it is made for: the search until its first win within the
/// band's plays, the straight channels and the random routes, and whether the route kept beside the level for the hint
/// still wins it. What CI checks for every level, and what a designer runs while making one.
/// </summary>
sealed record BandCheck(int level, int place, string name, LevelBands.Band? band, int? playsToFirstWin, int straightWins, int straightChannels,
    int randomWins, int randomRoutes, bool? routeWins, string levelPath, double seconds)
{
    /// <summary>Measures <paramref name="level"/> against <paramref name="band"/>, the band of <paramref name="place"/> (from 1); with no band, the search has <paramref name="budget"/> plays.</summary>
    public static BandCheck Of(LevelSolver level, int place, LevelBands.Band? band, ulong seed, int budget)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var search = level.Search(seed, band?.budget ?? budget, untilFirstWin: true);
        var (straight, random) = LevelProfile.Obvious(level);
        return Judged(level, place, band, search.playsToFirstWin, straight, random, clock);
    }

    /// <summary>A whole profile of the level judged against <paramref name="band"/>: the same search and plays the check makes.</summary>
    public static BandCheck Of(LevelSolver level, int place, LevelBands.Band? band, LevelProfile profile) =>
        Judged(level, place, band, profile.search.playsToFirstWin, profile.straightWins, profile.randomWins, System.Diagnostics.Stopwatch.StartNew());

    static BandCheck Judged(LevelSolver level, int place, LevelBands.Band? band, int? playsToFirstWin, int straight, int random, System.Diagnostics.Stopwatch clock)
    {
        var kept = LevelShape.RoutePathFor(level.path);
        bool? routeWins = File.Exists(kept) ? level.Play([Route.Read(kept)]).outcomes[0].Won : null;
        var p = level.tuning.profile;
        return new BandCheck(level.level, place, level.name, band, playsToFirstWin, straight, p.straightChannels, random, p.randomRoutes, routeWins,
            level.path, clock.Elapsed.TotalSeconds);
    }

    /// <summary>What is wrong with the level: empty when it lies inside its band and its kept route (if any) wins.</summary>
    public IEnumerable<string> Problems
    {
        get
        {
            if (band == null)
            {
                yield return string.Create(CultureInfo.InvariantCulture, $"no band covers place {place}");
                yield break;
            }
            foreach (var problem in band.Problems(playsToFirstWin, straightWins, straightChannels, randomWins, randomRoutes))
                yield return problem;
            if (routeWins == false)
                yield return $"its route {Path.GetFileName(LevelShape.RoutePathFor(levelPath))} no longer wins it; make it again with --solve {place} --record {LevelShape.SolutionPathFor(levelPath)}";
        }
    }

    public bool Inside => !Problems.Any();

    /// <summary>The verdict's fields: the place judged, inside or not and why not, the band's limits, the kept route.</summary>
    public IEnumerable<(string name, string value)> Verdict() =>
    [
        ("place", Json.Whole(place)),
        ("inside", Json.Flag(Inside)),
        ("problems", ContentText.List(Problems.Select(ContentText.Quoted))),
        ("bandBudget", Json.Whole(band?.budget)),
        ("straightAllowed", band == null ? "null" : ContentText.List([Json.Whole(band.fewestStraightWins), Json.Whole(band.mostStraightWins)])),
        ("randomAllowed", band == null ? "null" : ContentText.List([Json.Number(band.lowestRandomRate), Json.Number(band.highestRandomRate)])),
        ("routeWins", Json.Flag(routeWins)),
    ];

    /// <summary>The check as one line of JSON, the way <c>--check-bands</c> prints it.</summary>
    public string ToJsonLine() => ContentText.Inline([
        ("level", Json.Whole(level + 1)),
        ("name", ContentText.Quoted(name)),
        ("won", Json.Flag(playsToFirstWin != null)),
        ("playsToFirstWin", Json.Whole(playsToFirstWin)),
        ("straightWins", Json.Whole(straightWins)),
        ("straightChannels", Json.Whole(straightChannels)),
        ("randomWins", Json.Whole(randomWins)),
        ("randomRoutes", Json.Whole(randomRoutes)),
        .. Verdict(),
        ("seconds", Json.Number(seconds)),
    ]);
}
