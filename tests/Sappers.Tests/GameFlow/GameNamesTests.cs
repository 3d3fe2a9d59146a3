using System.Numerics;
using System.Reflection;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.GameFlow;

/// <summary>
/// The names and signatures other code and the scene data rely on, as the game names them: what a component offers,
/// the roulette's own duration, and the game's enumerations nested in the class they belong to.
/// </summary>
public class GameNamesTests
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static TheoryData<Type, string, Type[], Type> Operations => new()
    {
        { typeof(SoldierDetection), "GetTarget", Type.EmptyTypes, typeof(SceneNode) },
        { typeof(SoldierDetection), "AddEffectorToTouchedEffectors", [typeof(AmountEffector)], typeof(void) },
        { typeof(OrvoCharacterController), "MoveControlledCharacter", [typeof(Vector3)], typeof(void) },
        { typeof(SoldiersParent), "StopCheckingForGameover", Type.EmptyTypes, typeof(void) },
        { typeof(Soldier), "LevelCompleteCallback", Type.EmptyTypes, typeof(void) },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_has_its_name_and_signature(Type type, string name, Type[] parameters, Type returns)
    {
        var method = type.GetMethod(name, Instance, parameters);
        Assert.NotNull(method);
        Assert.Equal(returns, method.ReturnType);
    }

    /// <summary>In the game's own scene: opening the shop and asking for an unlock starts a roulette of three seconds, held in its own field.</summary>
    [Fact]
    public void The_shop_s_roulette_keeps_its_three_seconds_in_its_suspense_duration()
    {
        var store = new MemoryStore();
        store.values["COINS"] = 1000;
        var r = TestWorld.New(new ScriptedInput(), store);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Tick(TestWorld.Frame);
        UIManager.instance!.SetShop();
        r.Tick(TestWorld.Frame);
        var shop = (ShopManager)UIManager.instance.shopManager;
        var field = typeof(ShopManager).GetField("suspenseDuration", Instance);
        Assert.NotNull(field);
        Assert.Equal(0f, field.GetValue(shop));
        shop.UnlockItem();
        Assert.Equal(3f, field.GetValue(shop));
    }

    [Fact]
    public void The_game_s_own_enumerations_are_nested_in_their_class()
    {
        var loose = typeof(Soldier).Assembly.GetTypes().Where(t => t.IsEnum && t.DeclaringType == null).Select(t => t.Name);
        Assert.Empty(loose);
    }

    /// <summary>Every key the game saves beside the kit's four is written down in docs/formats.md, so a save file can be read without the code.</summary>
    [Fact]
    public void Every_saved_key_the_game_adds_is_listed_in_the_formats_doc()
    {
        var doc = File.ReadAllText(Path.Combine(TestWorld.RepositoryDirectory, "docs", "formats.md"));
        string[] keys =
        [
            .. GameSettings.All.Select(s => s.Key),
            GameSettings.WindowWidthKey, GameSettings.WindowHeightKey, GameSettings.WindowPlacedKey, GameSettings.WindowXKey, GameSettings.WindowYKey,
            LevelRecords.ReachedKey, LevelRecords.WonKey + "n", LevelRecords.TowerKey + "n", LevelRecords.SoldiersKey + "n",
            LevelRecords.PickupsKey + "n", LevelRecords.StrokesKey + "n", WornItem.Key,
        ];
        Assert.All(keys, key => Assert.Contains("`" + key + "`", doc));
    }
}
