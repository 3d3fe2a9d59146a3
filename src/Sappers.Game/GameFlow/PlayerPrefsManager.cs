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

    static string ItemKey(int itemIndex) => ITEMUNLOCKEDKEY + itemIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
