using Sappers.Engine;

namespace OrvoSystems;

/// <summary>
/// The saved keys of the game's progress, with one read and one write per kind of value, on the store of the runtime
/// the caller lives in. Nothing is cached.
/// </summary>
public static class PlayerPrefsManager
{
    public static readonly string COINSKEY = "COINS";
    public static readonly string ITEMUNLOCKEDKEY = "ITEMUNLOCKED";
    public static readonly string SOUNDKEY = "SOUNDS";
    public static readonly string LEVELKEY = "LEVEL";

    public static int GetCoins(IKeyValueStore store) => store.GetInt(COINSKEY, 0);
    public static void SaveCoins(IKeyValueStore store, int coinsAmount) => store.SetInt(COINSKEY, coinsAmount);

    public static int GetItemUnlockedState(IKeyValueStore store, int itemIndex) => store.GetInt(ItemKey(itemIndex), 0);
    public static void SetItemUnlockedState(IKeyValueStore store, int itemIndex, int state) => store.SetInt(ItemKey(itemIndex), state);

    public static int GetSoundState(IKeyValueStore store) => store.GetInt(SOUNDKEY, 0);
    public static void SetSoundState(IKeyValueStore store, int state) => store.SetInt(SOUNDKEY, state);

    public static int GetLevel(IKeyValueStore store) => store.GetInt(LEVELKEY, 0);
    public static void SaveLevel(IKeyValueStore store, int level) => store.SetInt(LEVELKEY, level);

    /// <summary>
    /// The saved level number as the level writers start from: a number below 0, which only a damaged save holds, is
    /// mended to 0 in the store, with a warning.
    /// </summary>
    public static int ReadLevelMended(IKeyValueStore store)
    {
        int level = store.GetInt(LEVELKEY, 0);
        if (level >= 0) return level;
        Log.Warning($"The saved level number {level} is below 0; it reads as 0.");
        store.SetInt(LEVELKEY, 0);
        return 0;
    }

    /// <summary>The number after <paramref name="level"/>: it stops at the 32-bit limit rather than wrap to a negative one.</summary>
    public static int NextLevel(int level) => level == int.MaxValue ? level : level + 1;

    static string ItemKey(int itemIndex) => ITEMUNLOCKEDKEY + itemIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
