using System.Text.Json.Nodes;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Crowd;

/// <summary>The crowd's cap from the tuning: gates make no copies past it, and a tuning that would let a crowd outgrow a level is refused.</summary>
public class CrowdCapTests
{
    /// <summary>
    /// Level 1 with four "x100" gates on its one channel, played with its recorded solution: without a cap the crowd
    /// grew past 11,000 soldiers and the play took minutes; with it the crowd stops at the cap, the gates say so,
    /// and the level is still won.
    /// </summary>
    [Fact]
    public void Four_hundredfold_gates_on_level_1_fill_the_crowd_to_its_cap_and_no_further()
    {
        using var content = new ContentCopy();
        var gates = new JsonArray();
        foreach (var z in new[] { 4, 9, 14, 21 })
            gates.Add(JsonNode.Parse($$"""{ "effect": "Multiplier", "amount": 100, "color": "#30C050C0", "place": [0, {{z}}], "size": [3, 1.2, 0.4] }"""));
        content.Set("levels/01.level.json", "gates", gates);
        var log = InputLog.Read(Path.Combine(content.directory, WorldContent.LevelsFolderName, "01.solution.json"));
        var input = log.ToScriptedInput();
        var store = new MemoryStore();
        GameBootstrap.StartReplayAt(log, store);
        var r = TestWorld.New(input, store, log.Seed, log.DebugInputs);
        GameBootstrap.Install(r, content.directory);

        int largest = 0;
        var full = new HashSet<AmountEffector>();
        var found = new List<AmountEffector>();
        while (input.Pending > 0)
        {
            r.Tick(TestWorld.Frame);
            var crowd = r.Scene.FindObjectOfType<SoldiersParent>();
            if (crowd != null) largest = Math.Max(largest, crowd.Node.ChildCount);
            found.Clear();
            r.Scene.FindObjectsOfType(found);
            foreach (var g in found) if (g.passBurst!.text == AmountEffector.CrowdFullText) full.Add(g);
        }
        int cap = Tuning.Load(Path.Combine(content.directory, WorldContent.TuningFileName), GameArt.Load(content.directory)).soldier.crowdCap;
        Assert.Equal(cap, largest);
        Assert.NotEmpty(full);
        Assert.Equal(UIManager.GameState.LEVELCOMPLETE, UIManager.gameState);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(SoldierTuning.MaxCrowdCap + 1)]
    [InlineData(1_000_000)]
    public void A_tuning_whose_cap_lies_outside_its_range_is_refused_naming_the_field(int cap)
    {
        using var content = new ContentCopy();
        content.Set("tuning.json", "soldier/crowdCap", cap);
        var e = Assert.Throws<ContentException>(() => GameContent.Load(content.directory));
        Assert.Contains("crowdCap", e.Message);
    }
}
