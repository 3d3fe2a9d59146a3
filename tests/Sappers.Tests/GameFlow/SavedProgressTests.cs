using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.GameFlow;

public class SavedProgressTests
{
    [Fact]
    public void A_fresh_store_reads_zero_everywhere_and_each_value_has_its_key()
    {
        var store = new MemoryStore();
        Assert.Equal((0, 0, 0, 0), (PlayerPrefsManager.GetCoins(store), PlayerPrefsManager.GetLevel(store), PlayerPrefsManager.GetSoundState(store), PlayerPrefsManager.GetItemUnlockedState(store, 3)));

        PlayerPrefsManager.SetItemUnlockedState(store, 12, 1);
        PlayerPrefsManager.SaveCoins(store, -5);
        PlayerPrefsManager.SetSoundState(store, 1);
        store.SetInt("LEVEL", 4);

        Assert.Equal(new Dictionary<string, int> { ["ITEMUNLOCKED12"] = 1, ["COINS"] = -5, ["SOUNDS"] = 1, ["LEVEL"] = 4 }, store.values);
        Assert.Equal((-5, 4, 1), (PlayerPrefsManager.GetCoins(store), PlayerPrefsManager.GetLevel(store), PlayerPrefsManager.GetItemUnlockedState(store, 12)));
    }
}
