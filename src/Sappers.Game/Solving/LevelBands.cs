using System.Globalization;
using Sappers.Engine;

/// <summary>
/// How hard each level of the play order may be, kept beside it in content/levels/bands.json: for a stretch of
/// places in the order, how many of the straight channels may win and how often the random routes may win, and the
/// plays within which the solver must win. A later entry covers its levels over an earlier one, so a stretch can have
/// one band and a breather inside it another. Checked for every level in CI.
/// </summary>
sealed class LevelBands
{
    public const int Version = 1;
    public const string FileName = "bands.json";

    readonly Band[] bands;

    LevelBands(Band[] bands) => this.bands = bands;

    /// <summary>One entry: the levels it covers (places in the play order from 1, both ends included) and their limits.</summary>
    public sealed record Band(int first, int last, int fewestStraightWins, int mostStraightWins, float lowestRandomRate, float highestRandomRate, int budget)
    {
        /// <summary>
        /// What is wrong with a level's figures for this band: empty when they lie inside it. <paramref name="playsToFirstWin"/>
        /// is null when the solver did not win it.
        /// </summary>
        public IEnumerable<string> Problems(int? playsToFirstWin, int straightWins, int straightChannels, int randomWins, int randomRoutes)
        {
            var c = CultureInfo.InvariantCulture;
            if (playsToFirstWin is not int plays || plays > budget) yield return string.Create(c, $"the solver did not win it within {budget} plays");
            if (straightWins < fewestStraightWins || straightWins > mostStraightWins)
                yield return string.Create(c, $"{straightWins} of {straightChannels} straight channels win, the band allows {fewestStraightWins} to {mostStraightWins}");
            float rate = randomWins / (float)randomRoutes;
            if (rate < lowestRandomRate || rate > highestRandomRate)
                yield return string.Create(c, $"{randomWins} of {randomRoutes} random routes win ({rate:P0}), the band allows {lowestRandomRate:P0} to {highestRandomRate:P0}");
        }
    }

    /// <summary>The band of the level at <paramref name="place"/> in the play order (from 1), or null when no entry covers it.</summary>
    public Band? For(int place) => bands.LastOrDefault(b => b.first <= place && place <= b.last);

    public static LevelBands Read(string levelsDirectory)
    {
        var path = Path.Combine(levelsDirectory, FileName);
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        var root = ContentNode.Root(path, doc);
        int budget = root["budget"].Int(1, 1_000_000);
        return new LevelBands(root["bands"].Items(1, ContentLimits.Levels).Select(n => ReadBand(n, budget)).ToArray());
    }

    static Band ReadBand(ContentNode n, int budget)
    {
        var (first, last) = Pair(n["levels"], p => p.Int(1, ContentLimits.Levels), "places in the play order [first, last]");
        var (fewest, most) = Pair(n["straightWins"], p => p.Int(0, 101), "[fewest, most] straight channels that win");
        var (lowest, highest) = Pair(n["randomWinRate"], p => p.Between(0, 1), "[lowest, highest] share of random routes that win");
        return new Band(first, last, fewest, most, lowest, highest, n.Has("budget") ? n["budget"].Int(1, 1_000_000) : budget);
    }

    /// <summary>A [low, high] pair with low at most high.</summary>
    static (T low, T high) Pair<T>(ContentNode n, Func<ContentNode, T> read, string what) where T : IComparable<T>
    {
        if (n.Length != 2) throw n.Error($"must be {what}");
        var (low, high) = (read(n.At(0)), read(n.At(1)));
        if (low.CompareTo(high) > 0) throw n.Error($"must be {what}, the lower first");
        return (low, high);
    }
}
