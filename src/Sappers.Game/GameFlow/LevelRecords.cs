using System.Globalization;
using OrvoSystems;
using Sappers.Engine;

/// <summary>The figures of one won play of a level, or a level's bests.</summary>
public readonly record struct LevelResult(int segments, int soldiers, int pickupsFound, int strokes)
{
    /// <summary>The better run of two: the fuller tower, then more pickups found, then more soldiers, then fewer strokes.</summary>
    public bool Beats(LevelResult other) =>
        segments != other.segments ? segments > other.segments
        : pickupsFound != other.pickupsFound ? pickupsFound > other.pickupsFound
        : soldiers != other.soldiers ? soldiers > other.soldiers
        : strokes < other.strokes;
}

/// <summary>
/// The player's records beside the kit's saved keys, each under a key of its own: how far the player has come, and per
/// level of the play order whether it was won and its bests. The kit's "LEVEL" keeps its meaning (the level played
/// now); the furthest level reached is the larger of it and "REACHED", so a save from before these keys reaches as far
/// as its level and has no bests.
/// </summary>
public static class LevelRecords
{
    /// <summary>Which figures of a play beat the level's saved bests.</summary>
    [Flags]
    public enum ResultFigures { None = 0, Tower = 1, Soldiers = 2, Pickups = 4, Strokes = 8 }

    public const string ReachedKey = "REACHED", WonKey = "WON", TowerKey = "BESTTOWER", SoldiersKey = "BESTSOLDIERS",
        PickupsKey = "BESTPICKUPS", StrokesKey = "BESTSTROKES";

    /// <summary>The furthest level number the player has reached, counted from 0.</summary>
    public static int Reached(IKeyValueStore store) => Math.Max(store.GetInt(ReachedKey, 0), PlayerPrefsManager.GetLevel(store));

    /// <summary>Keeps the player's place before the level played now moves back to an earlier one.</summary>
    public static void KeepPlace(IKeyValueStore store)
    {
        int reached = Reached(store);
        if (store.GetInt(ReachedKey, 0) != reached) store.SetInt(ReachedKey, reached);
    }

    /// <summary>Whether level <paramref name="index"/> of the play order has been reached (once past the last, all have).</summary>
    public static bool IsReached(IKeyValueStore store, int index, int levelCount) => Reached(store) >= levelCount || index <= Reached(store);

    /// <summary>The bests of level <paramref name="index"/> of the play order; null until it is won.</summary>
    public static LevelResult? Best(IKeyValueStore store, int index)
    {
        if (store.GetInt(Key(WonKey, index), 0) != 1) return null;
        return new LevelResult(store.GetInt(Key(TowerKey, index)), store.GetInt(Key(SoldiersKey, index)), store.GetInt(Key(PickupsKey, index)),
            store.GetInt(Key(StrokesKey, index)));
    }

    /// <summary>The figures of <paramref name="play"/> that beat <paramref name="best"/>: none without a best, when there is nothing to beat.</summary>
    public static ResultFigures Beaten(LevelResult? best, LevelResult play)
    {
        if (best is not LevelResult b) return ResultFigures.None;
        var beaten = ResultFigures.None;
        if (play.segments > b.segments) beaten |= ResultFigures.Tower;
        if (play.soldiers > b.soldiers) beaten |= ResultFigures.Soldiers;
        if (play.pickupsFound > b.pickupsFound) beaten |= ResultFigures.Pickups;
        if (play.strokes < b.strokes) beaten |= ResultFigures.Strokes;
        return beaten;
    }

    /// <summary>
    /// Keeps a won play of level <paramref name="index"/>: the level counts as won, and each figure that beats the saved
    /// one (every figure on the first win) replaces it, so keeping the same play again changes nothing.
    /// </summary>
    public static void Keep(IKeyValueStore store, int index, LevelResult play)
    {
        var best = Best(store, index);
        if (best == null) store.SetInt(Key(WonKey, index), 1);
        var beaten = best == null ? ResultFigures.Tower | ResultFigures.Soldiers | ResultFigures.Pickups | ResultFigures.Strokes : Beaten(best, play);
        if (beaten.HasFlag(ResultFigures.Tower)) store.SetInt(Key(TowerKey, index), play.segments);
        if (beaten.HasFlag(ResultFigures.Soldiers)) store.SetInt(Key(SoldiersKey, index), play.soldiers);
        if (beaten.HasFlag(ResultFigures.Pickups)) store.SetInt(Key(PickupsKey, index), play.pickupsFound);
        if (beaten.HasFlag(ResultFigures.Strokes)) store.SetInt(Key(StrokesKey, index), play.strokes);
    }

    static string Key(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);
}
