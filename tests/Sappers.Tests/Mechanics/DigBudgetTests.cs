using System.Numerics;
using OrvoSystems;
using Sappers.Engine;
using Sappers.Tests.Levels;

namespace Sappers.Tests.Mechanics;

/// <summary>A dig budget: the finger spends the earth it removes, digs nothing once it is spent, and an undo gives it back.</summary>
public sealed class DigBudgetTests
{
    static TrialLevel Trial(string budget) => new($$"""
        { "soldiers": [[-5, 0]], "gates": [], "enemyGroups": [{ "enemies": [[5, 15]] }], {{budget}}
          "castle": { "place": [0, 19], "doorHeight": 2.5 }, "tower": { "place": [0, 22], "segments": 6 } }
        """, 2, 3, new DigStroke(4, [new(-5, 0)]), new DigStroke(4, [new(5, 15)]));

    /// <summary>The level's budget (none: the field left out) and whether the finger's whole stroke, 8 units long, is dug.</summary>
    public static TheoryData<string, bool> Budgets => new() { { "", true }, { "\"digBudget\": 60,", true }, { "\"digBudget\": 4,", false } };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void The_finger_digs_until_its_budget_is_spent_and_no_further(string budget, bool wholeStroke)
    {
        using var trial = Trial(budget);
        var input = new ScriptedInput();
        var session = trial.Session(input);
        TrialLevel.TapPlay(session, input);
        TrialLevel.FingerDrag(session, input, new Vector2(0, 2), new Vector2(0, 10));
        var r = session.Runtime;
        var terrain = r.Scene.FindObjectOfType<TerrainGenerator>()!;
        Assert.False(terrain.IsSolidAt(new Vector3(0, 0, 2.5f)));
        Assert.Equal(!wholeStroke, terrain.IsSolidAt(new Vector3(0, 0, 9.5f)));
        var dug = terrain.dugTiles * terrain.gridScale * terrain.gridScale;
        var spent = r.Scene.FindObjectOfType<DigBudget>();
        if (budget.Length == 0) Assert.Null(spent);
        else
        {
            // What was dug is what was spent, past the budget by one step of the finger at most.
            Assert.Equal(dug, spent!.spent, 3);
            if (!wholeStroke) Assert.InRange(spent.spent, spent.budget, spent.budget + 1.5f);
            var gauge = r.Scene.FindObjectOfType<DigGauge>()!;
            Assert.True(gauge.gauge.ActiveSelf);
            Assert.Equal(spent.Fraction, gauge.slider.value);
        }
    }

    [Fact]
    public void A_stroke_taken_back_gives_back_the_earth_it_spent()
    {
        using var trial = Trial("\"digBudget\": 30,");
        var input = new ScriptedInput();
        var session = trial.Session(input);
        TrialLevel.TapPlay(session, input);
        TrialLevel.FingerDrag(session, input, new Vector2(0, 2), new Vector2(0, 6));
        float first = session.Runtime.Scene.FindObjectOfType<DigBudget>()!.spent;
        TrialLevel.FingerDrag(session, input, new Vector2(3, 2), new Vector2(3, 8));
        Assert.True(session.Runtime.Scene.FindObjectOfType<DigBudget>()!.spent > first * 1.5f);

        input.Enqueue(new InputFrame { keys = [Key.Undo] });
        session.Frame(TestWorld.Frame);
        session.FinishRebuild();
        Assert.Equal(first, session.Runtime.Scene.FindObjectOfType<DigBudget>()!.spent);
    }
}
