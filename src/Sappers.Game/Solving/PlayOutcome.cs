/// <summary>
/// The end of one play of a route: how it ended, the tower's segments shown, the coins its pickups paid, the soldiers
/// who came through (standing when the last enemy fell, or at the end) and the enemies left, how far the front got,
/// what the route cost (strokes, earth dug in square units), and the line a replay of it prints at its end. <see cref="Compare"/> orders outcomes as
/// the search ranks them.
/// </summary>
sealed record PlayOutcome(PlayOutcome.PlayEnd end, int towerFilled, int towerSegments, int coinsFound, int soldiersLeft, int largestCrowd, int enemiesLeft, int enemiesAtStart,
    float progress, int strokes, float earthDug, long frames, string summary)
{
    /// <summary>How a play of a route ended.</summary>
    public enum PlayEnd
    {
        /// <summary>The level-complete screen came up.</summary>
        Won = 0,
        /// <summary>No soldier was left: the game-over screen came up.</summary>
        CrowdGone = 1,
        /// <summary>The route was dug and the crowd came to rest without finishing.</summary>
        Stuck = 2,
        /// <summary>The play went on for the longest a play may.</summary>
        TimeUp = 3,
    }

    public bool Won => end == PlayOutcome.PlayEnd.Won;

    /// <summary>The share of the enemies beaten, 1 for a level without any.</summary>
    public float EnemiesBeaten => enemiesAtStart == 0 ? 1 : 1 - enemiesLeft / (float)enemiesAtStart;

    /// <summary>
    /// What the search looks at, most important first; a higher value is better. A win comes first; then the tower's
    /// segments; then the coins found; then, for a play that fell short, how many enemies it beat and how far it got;
    /// then the soldiers who came through; then fewer strokes and less earth dug.
    /// </summary>
    static readonly Func<PlayOutcome, float>[] Ranking =
    [
        o => o.Won ? 1 : 0,
        o => o.towerFilled,
        o => o.coinsFound,
        o => o.EnemiesBeaten,
        o => o.progress,
        o => o.soldiersLeft,
        o => -o.strokes,
        o => -o.earthDug,
    ];

    /// <summary>Above zero when <paramref name="a"/> is the better outcome, below when <paramref name="b"/> is, zero when they rank the same.</summary>
    public static int Compare(PlayOutcome a, PlayOutcome b)
    {
        foreach (var criterion in Ranking)
        {
            int c = criterion(a).CompareTo(criterion(b));
            if (c != 0) return c;
        }
        return 0;
    }

    public static bool Better(PlayOutcome a, PlayOutcome? b) => b == null || Compare(a, b) > 0;
}
