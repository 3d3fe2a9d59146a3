/*
 * Checks what a gate does to the soldiers that touch it, and how its panel, label and burst show
 * it. Most tests build a small world, place soldiers, run a frame and then call Touch themselves,
 * so the moment and order of each pass are set by the test and not by movement. Effects of a touch
 * are read at once, while removals and the release of copies need further frames. The last test
 * starts the game from a level file instead.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Crowd;

public class GateTests
{
    /// <summary>Where a soldier stands clear of the gates (all at the origin) until the test makes it touch one.</summary>
    static readonly Vector3 Away = new(10, -0.25f, 0);

    static (CrowdWorld w, SoldiersParent crowd) World()
    {
        var w = new CrowdWorld();
        return (w, w.Crowd());
    }

    [Fact]
    public void A_soldier_touching_x3_becomes_four_and_the_copies_ignore_that_gate_but_not_the_next()
    {
        var (w, crowd) = World();
        var x3 = w.Gate(AmountEffector.Effect.Multiplier, 3);
        var x2 = w.Gate(AmountEffector.Effect.Multiplier, 2);
        int added = 0;
        // Counts raises of the event, not soldiers: one pass that makes three copies must raise it
        // once.
        w.Listen(w.channels.soldierAdded, () => added++);
        var first = w.Soldier(crowd, new Vector3(1, -0.25f, 2));
        w.Frames();

        CrowdWorld.Touch(first, x3);
        // The amount is the number of copies added, so x3 turns 1 soldier into 1 + 3 = 4.
        Assert.Equal(4, crowd.Node.ChildCount);
        Assert.Equal(1, added);
        Assert.All(crowd.Node.Children, c => Assert.Equal(new Vector3(1, -0.25f, 2), c.Position));

        // The gate lets the copies out in its frame; their first frame is the next one.
        w.Frames(2);
        var copies = crowd.Node.Children.Select(c => c.SceneObject.RequireComponent<Soldier>()).Where(s => s != first).ToList();
        // The three copies and their source all touch x3 again and the crowd stays at 4. Without
        // this memory of the gate, a soldier still inside it would multiply again and again.
        foreach (var s in copies) CrowdWorld.Touch(s, x3);
        CrowdWorld.Touch(first, x3);
        Assert.Equal(4, crowd.Node.ChildCount);

        // The memory is per gate: a copy of x3 still counts as new to x2, which adds two, 4 + 2 =
        // 6.
        CrowdWorld.Touch(copies[0], x2);
        Assert.Equal(6, crowd.Node.ChildCount);
        Assert.Equal("x3", x3.multiplierText.text);
        Assert.True(x3.collider.Enabled);
    }

    [Theory]
    [InlineData(AmountEffector.Effect.Multiplier, 3, "+3", 1)]
    [InlineData(AmountEffector.Effect.Subtractor, 3, "-1", 0)]
    public void Every_pass_pops_the_label_and_sends_up_its_burst_and_only_the_first_copy_kicks_the_view(AmountEffector.Effect effect, int amount, string burst, int kicks)
    {
        var (w, crowd) = World();
        var gate = w.Gate(effect, amount);
        var soldiers = Enumerable.Range(0, 2).Select(i => w.Soldier(crowd, Away + new Vector3(i, 0, 0))).ToList();
        w.Frames();
        // The burst shows the change one pass makes, not the label's total: a multiplier of 3 adds
        // three soldiers, while a subtractor of 3 takes one soldier per touch.
        Assert.Equal(burst, gate.passBurst!.text);
        Assert.Equal(gate.color, gate.multiplierRenderer.color);

        // Haptics are compared with the count before the first touch. Two multiplier passes add
        // one heavy kick in all, and two subtractor passes add none.
        int heavy = w.runtime.Haptics.HeavyCount;
        CrowdWorld.Touch(soldiers[0], gate);
        Assert.Equal(w.runtime.Clock.TimeAsDouble, gate.multiplierText.PoppedAt);
        // A frame between the touches moves the clock on, so the second pop time can only match if
        // the second pass popped the label again.
        w.Frames();
        CrowdWorld.Touch(soldiers[1], gate);
        Assert.Equal(2, gate.passBurst.PlayCount);
        Assert.Equal(w.runtime.Clock.TimeAsDouble, gate.multiplierText.PoppedAt);
        Assert.Equal(heavy + kicks, w.runtime.Haptics.HeavyCount);
    }

    /// <summary>A gate reads at a glance from the camera: a panel standing on the ground, its amount written on the face the crowd walks at.</summary>
    [Theory]
    [InlineData(3f, 1.2f)]   // a low gate of the levels: drawn at the tuning's least height
    [InlineData(6f, 2.6f)]   // a gate taller than that keeps its own height
    public void A_gate_stands_as_a_panel_with_its_amount_on_the_face_toward_the_crowd(float width, float height)
    {
        var w = new CrowdWorld();
        var holder = new SceneObject("Holder");
        w.templates.Gate(new GatePlacement(AmountEffector.Effect.Multiplier, 3, new Color(0.2f, 0.8f, 0.3f), Vector2.Zero, new Vector3(width, height, 0.4f)), holder.Node);
        var gate = w.runtime.Scene.Add(holder).GetComponentInChildren<AmountEffector>()!;
        var t = w.templates.Tuning.gate;

        var panel = gate.multiplierRenderer.Node;
        // The panel is drawn at the larger of the authored height and the tuning's least height,
        // but never moved off its base: its centre minus half the drawn height must give
        // baseHeight, whichever of the two applies.
        float drawn = MathF.Max(height, t.panelHeight);
        Assert.Equal(new Vector2(width, drawn), new Vector2(panel.LossyScale.X, panel.LossyScale.Y));
        Assert.Equal(t.baseHeight, panel.Position.Y - drawn / 2, 4);
        Assert.Equal(gate.collider.Node.Position, gate.Node.Position);

        var label = gate.multiplierText;
        // The crowd walks toward +Z, so the face it sees is half a thickness on the negative side
        // of the panel's centre.
        Assert.True(label.onFace);
        // On the panel's face toward the start (the crowd comes from -Z), inside it, its letters smaller than the panel.
        Assert.Equal(panel.Position.Z - t.panelThickness / 2, label.Node.Position.Z, 4);
        Assert.Equal(panel.Position.Y, label.Node.Position.Y, 4);
        Assert.InRange(label.fontSize, drawn * 0.3f, drawn * 0.8f);
        // A pass's "+3" rises from above the panel, off the amount.
        Assert.True(gate.passBurst!.Node.Position.Y > panel.Position.Y + drawn / 2);
    }

    [Fact]
    public void A_copy_starts_fresh_with_only_the_gate_that_made_it()
    {
        var (w, crowd) = World();
        var gate = w.Gate(AmountEffector.Effect.Multiplier, 1);
        var source = w.Soldier(crowd, Away);
        w.Frames(3);
        // These values differ from a new soldier's, so a copy that took over its source's state
        // would show 2 and 7 instead of 0 and 1.
        source.lookAngle = 2;
        source.health = 7;
        CrowdWorld.Touch(source, gate);
        var copy = crowd.Node.GetChild(1).SceneObject.RequireComponent<Soldier>();
        Assert.Equal((Soldier.SoldierState.Idle, 1, 0f), (copy.soldierState, copy.health, copy.lookAngle));
        Assert.Equal(new[] { gate }, copy.SceneObject.RequireComponent<SoldierDetection>().touchedAmountEffectors);
        // The ragdoll parent must belong to the copy's own object, or the two soldiers would share
        // one. The added event, in contrast, has to be the same instance, so that listeners hear
        // of copies as well.
        Assert.NotSame(source.ragdollParent, copy.ragdollParent);
        Assert.Same(copy.SceneObject, copy.ragdollParent.Parent!.SceneObject);
        Assert.Same(source.soldierAddedEvent, copy.soldierAddedEvent);
    }

    [Fact]
    public void A_minus_3_gate_takes_the_first_three_soldiers_counting_down_then_disables_itself()
    {
        var (w, crowd) = World();
        var gate = w.Gate(AmountEffector.Effect.Subtractor, 3);
        var soldiers = Enumerable.Range(0, 5).Select(i => w.Soldier(crowd, Away + new Vector3(i, 0, 0))).ToList();
        w.Frames();
        Assert.Equal("-3", gate.multiplierText.text);

        var labels = new List<string>();
        foreach (var s in soldiers.Take(3))
        {
            // Each touch takes one soldier and rewrites the label, 3 to 2 to 1 to 0. The pass that
            // reaches zero still takes its soldier and then switches off the collider, panel and
            // label.
            CrowdWorld.Touch(s, gate);
            labels.Add(gate.multiplierText.text);
        }
        Assert.Equal(new[] { "-2", "-1", "-0" }, labels);
        Assert.False(gate.collider.Enabled);
        Assert.False(gate.multiplierRenderer.Enabled);
        Assert.False(gate.multiplierText.Enabled);
        Assert.All(soldiers.Take(3), s => Assert.True(s.SceneObject.IsDestroyRequested));

        // Destruction is only requested during the touch; the next frame takes the three soldiers
        // out of the crowd, leaving 5 - 3 = 2. The spent gate object outlives that frame and is
        // gone only after the longer run.
        w.Frames();
        Assert.Equal(2, crowd.Node.ChildCount);
        Assert.True(SceneObject.Exists(gate.SceneObject));
        w.runtime.Run(60);
        Assert.False(SceneObject.Exists(gate.SceneObject));
    }

    [Fact]
    public void A_subtracting_gate_authored_with_0_takes_the_first_soldier_and_is_spent()
    {
        var (w, crowd) = World();
        // An amount of 0 does not make the gate inert: the first touch still costs a soldier, and
        // the gate is spent with it.
        var gate = w.Gate(AmountEffector.Effect.Subtractor, 0);
        var a = w.Soldier(crowd, Away);
        w.Frames();
        CrowdWorld.Touch(a, gate);
        Assert.True(a.SceneObject.IsDestroyRequested);
        Assert.False(gate.collider.Enabled);
    }

    [Fact]
    public void After_the_level_completes_a_multiplier_only_marks_while_a_subtractor_still_removes()
    {
        var (w, crowd) = World();
        var x3 = w.Gate(AmountEffector.Effect.Multiplier, 3);
        var minus2 = w.Gate(AmountEffector.Effect.Subtractor, 2);
        int added = 0;
        w.Listen(w.channels.soldierAdded, () => added++);
        var s = w.Soldier(crowd, Away);
        w.Frames();
        Level.onLevelComplete.Invoke();

        // With the level complete, the pass adds no copies and raises no event, yet the gate is
        // still recorded as touched by the soldier.
        CrowdWorld.Touch(s, x3);
        Assert.Equal((1, 0), (crowd.Node.ChildCount, added));
        Assert.Contains(x3, s.soldierDetection.touchedAmountEffectors);

        CrowdWorld.Touch(s, minus2);
        Assert.True(s.SceneObject.IsDestroyRequested);
        Assert.Equal("-1", minus2.multiplierText.text);
    }

    /// <summary>A gate's panel takes its colour from the level file as it stands, alpha and all: a see-through panel is a see-through colour there.</summary>
    [Fact]
    public void The_panel_of_each_gate_of_a_level_is_the_colour_the_level_file_gives_it()
    {
        var path = Path.Combine(TestWorld.ContentDirectory, "levels/04.level.json");
        var (session, problem) = GameBootstrap.Start(new RuntimeOptions { Input = new ScriptedInput(), Store = new MemoryStore(), DeterministicPhysics = true },
            TestWorld.ContentDirectory, levelFile: path);
        Assert.Null(problem);
        session.Runtime.Run(1);
        var gates = new List<AmountEffector>();
        session.Runtime.Scene.FindObjectsOfType(gates);
        var authored = LevelFile.Read(path).gates;
        // Gates are matched by amount and colour, so their order in the scene does not matter; the
        // equal counts rule out extra or missing gates.
        Assert.Equal(authored.Length, gates.Count);
        Assert.All(authored, g => Assert.Contains(gates, gate => gate.amount == g.amount && gate.multiplierRenderer.color == g.color));
    }
}
