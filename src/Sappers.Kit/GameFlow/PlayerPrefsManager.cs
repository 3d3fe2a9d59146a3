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

    static string ItemKey(int itemIndex) => ITEMUNLOCKEDKEY + itemIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
