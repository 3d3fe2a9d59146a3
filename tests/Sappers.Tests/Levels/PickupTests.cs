using System.Text.Json.Nodes;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Levels;

/// <summary>Coins and gems in the ground, collected by the crowd through the kit's collectables, in the real game scene.</summary>
public sealed class PickupTests : IDisposable
{
    readonly ContentCopy content = new();

    public void Dispose() => content.Dispose();

    /// <summary>The first level with these pickups in its ground instead of its own.</summary>
    void PlaceInFirstLevel(string pickups) => content.Set("levels/01.level.json", "pickups", JsonNode.Parse(pickups)!);

    /// <summary>
    /// A coin just ahead of the crowd's pocket: the whole crowd walks over it, several soldiers in the same step, and it
    /// pays its worth once, saved at once; the gem at the far side of solid earth pays nothing. The counter and the
    /// level's figures follow.
    /// </summary>
    [Fact]
    public void A_coin_the_crowd_walks_over_pays_its_worth_once_and_a_gem_out_of_reach_nothing()
    {
        PlaceInFirstLevel("""[{ "kind": "Coin", "place": [0, -1.2] }, { "kind": "Gem", "place": [4, 20] }]""");
        var store = new MemoryStore();
        store.values["COINS"] = 50;
        var r = TestWorld.New(store: store);
        Assert.Null(GameBootstrap.Install(r, content.directory));
        int pickups = 0;
        CollectableManager.onCollectableCollected.AddListener((_, _, _) => pickups++);
        r.Tick(TestWorld.Frame);
        var tally = r.Scene.FindObjectOfType<LevelTally>()!;
        Assert.Equal("0/2", tally.counterText.text);
        UIManager.instance!.SetGame();
        r.Run(300);

        int coin = GameContent.Load(content.directory).World.tuning.pickup.coin.value;
        Assert.Equal(1, pickups);
        Assert.Equal((50 + coin, 50 + coin), (UIManager.COINS, store.values["COINS"]));
        Assert.Equal((1, 2, coin), (tally.PickupsFound, tally.PickupsPlaced, tally.CoinsFound));
        Assert.Equal("1/2", tally.counterText.text);
        Assert.Equal(UIManager.COINS.ToString(System.Globalization.CultureInfo.InvariantCulture), UIManager.instance.gameCoinsText.text);
    }

    [Fact]
    public void A_level_without_pickups_shows_no_counter()
    {
        PlaceInFirstLevel("[]");
        var r = TestWorld.New();
        Assert.Null(GameBootstrap.Install(r, content.directory));
        r.Tick(TestWorld.Frame);
        Assert.False(r.Scene.FindObjectOfType<LevelTally>()!.counter.ActiveSelf);
    }

    /// <summary>
    /// The first level's solution digs the crowd's way past a coin. Undoing that stroke puts the coin back in the
    /// ground: the balance, on the screen and in the save, is what it was before the stroke.
    /// </summary>
    [Fact]
    public void Undoing_the_stroke_that_led_to_a_coin_gives_the_coin_back_to_the_ground_and_the_save()
    {
        PlaceInFirstLevel("""[{ "kind": "Coin", "place": [0, 6] }]""");
        var log = InputLog.Read(Path.Combine(content.directory, "levels", "01.solution.json"));
        var input = new ScriptedInput();
        var store = new MemoryStore();
        GameClassWideState.Reset();
        GameBootstrap.StartReplayAt(log, store);
        var (session, problem) = GameBootstrap.Start(new RuntimeOptions { Input = input, Store = store, Seed = log.Seed, DeterministicPhysics = true, DebugInputs = log.DebugInputs }, content.directory);
        Assert.Null(problem);

        int next = 0;
        while (UIManager.COINS == 0 || log.Frames[next - 1].held)
        {
            Assert.True(next < log.Frames.Count, "the solution never picked the coin up");
            input.Enqueue(log.Frames[next++]);
            session.Frame(TestWorld.Frame);
        }
        Assert.Equal(UIManager.COINS, store.values["COINS"]);
        var last = log.Frames[next - 1];
        input.Enqueue(last with { down = false, held = false, up = false, keys = [Key.Undo] });
        session.Frame(TestWorld.Frame);
        session.FinishRebuild();

        Assert.Equal((0, 0), (UIManager.COINS, store.GetInt("COINS")));
        Assert.Equal(0, session.Runtime.Scene.FindObjectOfType<LevelTally>()!.PickupsFound);
        Assert.Equal("0", UIManager.instance!.gameCoinsText.text);
    }
}
