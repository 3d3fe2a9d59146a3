using Sappers.Engine;

namespace OrvoSystems;

/// <summary>The saved keys of the game's progress, with one read and one write per kind of value. Nothing is cached.</summary>
public static class PlayerPrefsManager
{
    public static readonly string COINSKEY = "COINS";
    public static readonly string ITEMUNLOCKEDKEY = "ITEMUNLOCKED";
    public static readonly string SOUNDKEY = "SOUNDS";
    public static readonly string LEVELKEY = "LEVEL";

    public static int GetCoins() => Store.GetInt(COINSKEY, 0);
    public static void SaveCoins(int coinsAmount) => Store.SetInt(COINSKEY, coinsAmount);

    public static int GetItemUnlockedState(int itemIndex) => Store.GetInt(ItemKey(itemIndex), 0);
    public static void SetItemUnlockedState(int itemIndex, int state) => Store.SetInt(ItemKey(itemIndex), state);

    public static int GetSoundState() => Store.GetInt(SOUNDKEY, 0);
    public static void SetSoundState(int state) => Store.SetInt(SOUNDKEY, state);

    public static int GetLevel() => Store.GetInt(LEVELKEY, 0);
    public static void SaveLevel(int level) => Store.SetInt(LEVELKEY, level);

    /// <summary>
    /// The saved level number as the level writers start from: a number below 0, which only a damaged save holds, is
    /// mended to 0 in the store, with a warning.
    /// </summary>
    public static int ReadLevelMended()
    {
        int level = Store.GetInt(LEVELKEY, 0);
        if (level >= 0) return level;
        Log.Warning($"The saved level number {level} is below 0; it reads as 0.");
        Store.SetInt(LEVELKEY, 0);
        return 0;
    }

    /// <summary>The number after <paramref name="level"/>: it stops at the 32-bit limit rather than wrap to a negative one.</summary>
    public static int NextLevel(int level) => level == int.MaxValue ? level : level + 1;

    static string ItemKey(int itemIndex) => ITEMUNLOCKEDKEY + itemIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
