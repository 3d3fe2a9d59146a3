using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.GameFlow;

public class SavedProgressTests
{
    [Fact]
    public void A_fresh_store_reads_zero_everywhere_and_each_value_has_its_key()
    {
        var store = new MemoryStore();
        TestWorld.New(store: store);
        Assert.Equal((0, 0, 0, 0), (PlayerPrefsManager.GetCoins(), PlayerPrefsManager.GetLevel(), PlayerPrefsManager.GetSoundState(), PlayerPrefsManager.GetItemUnlockedState(3)));

        PlayerPrefsManager.SetItemUnlockedState(12, 1);
        PlayerPrefsManager.SaveCoins(-5);
        PlayerPrefsManager.SetSoundState(1);
        Store.SetInt("LEVEL", 4);

        Assert.Equal(new Dictionary<string, int> { ["ITEMUNLOCKED12"] = 1, ["COINS"] = -5, ["SOUNDS"] = 1, ["LEVEL"] = 4 }, store.values);
        Assert.Equal((-5, 4, 1), (PlayerPrefsManager.GetCoins(), PlayerPrefsManager.GetLevel(), PlayerPrefsManager.GetItemUnlockedState(12)));
    }
}
