using System.Numerics;
using Sappers.Engine;
using Sappers.Fixtures;

namespace Sappers.Tests.Crowd;

/// <summary>Where a gate lets its copies out, against the real physics and terrain.</summary>
public class GateExitTests
{
    const float Radius = 0.25f;

    static (CrowdWorld w, SoldiersParent crowd) World()
    {
        var w = new CrowdWorld();
        var g = w.templates.Tuning.ground;
        var holder = new SceneObject("Ground");
        Templates.Block("Floor", holder.Node, new Vector3(60, g.thickness, 60), new Vector3(0, g.top - g.thickness * 0.5f, 0), g.color, g.layer);
        w.Scene.Add(holder);
        return (w, w.Crowd());
    }

    static AmountEffector Gate(CrowdWorld w, int amount, Vector2 place, float width = 3)
    {
        var holder = new SceneObject("Gates");
        var gate = w.templates.Gate(new GatePlacement(AmountEffector.Effect.Multiplier, amount, Color.White, place, new Vector3(width, 1.2f, 0.4f)), holder.Node);
        w.Scene.Add(holder);
        return gate;
    }

    /// <summary>A gate at the origin across +Z and a soldier that has had its first frame, ready to touch it.</summary>
    static (CrowdWorld w, SoldiersParent crowd, AmountEffector gate, Soldier source) GateAndSoldier(int amount, Vector3 at, Action<GateExit>? tune = null)
    {
        var (w, crowd) = World();
        var gate = Gate(w, amount, Vector2.Zero);
        tune?.Invoke(gate.GetComponent<GateExit>()!);
        var source = w.Soldier(crowd, at);
        return (w, crowd, gate, source);
    }

    static List<SceneNode> Soldiers(SoldiersParent crowd) => crowd.Node.Children.ToList();

    static void AssertNoTwoOverlap(List<SceneNode> soldiers)
    {
        for (int i = 0; i < soldiers.Count; i++)
            for (int j = i + 1; j < soldiers.Count; j++)
            {
                float d = Vector3.Distance(soldiers[i].Position, soldiers[j].Position);
                Assert.True(d >= 2 * Radius, $"{soldiers[i].Position} and {soldiers[j].Position} overlap");
            }
    }

    [Fact]
    public void Copies_wait_inactive_on_their_soldier_until_the_gate_lets_them_out_free_past_it()
    {
        var (w, crowd, gate, source) = GateAndSoldier(3, new Vector3(0.3f, -0.25f, -0.5f));
        w.Frames();

        CrowdWorld.Touch(source, gate);
        var copies = Soldiers(crowd).Where(n => n != source.Node).ToList();
        Assert.Equal(3, copies.Count);
        Assert.All(copies, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.All(copies, c => Assert.False(c.SceneObject.RequireComponent<SphereCollider>().IsInSimulation));

        w.Frames();
        Assert.All(copies, c => Assert.True(c.SceneObject.RequireComponent<SphereCollider>().IsInSimulation));
        // Past the gate's far face (z = 0.2), seen from the soldier, and clear of its trigger.
        Assert.All(copies, c => Assert.True(c.Position.Z > 0.2f + Radius, $"copy at {c.Position}"));
        AssertNoTwoOverlap(Soldiers(crowd));
    }

    [Fact]
    public void A_burst_bigger_than_a_frames_share_is_let_out_over_several_frames_and_the_search_goes_on_where_it_stopped()
    {
        var (w, crowd, gate, source) = GateAndSoldier(5, new Vector3(0, -0.25f, -0.5f), exit => exit.perFrame = 2);
        w.Frames();

        CrowdWorld.Touch(source, gate);
        var copies = Soldiers(crowd).Skip(1).Select(n => n.SceneObject).ToList();
        var active = new List<int>();
        for (int frame = 0; frame < 3; frame++)
        {
            w.Frames();
            active.Add(copies.Count(c => c.ActiveSelf));
            // Those out so far run off and may bump into each other; the ones just let out stand where they were put.
            var fresh = copies.Skip(frame * 2).Take(2).Where(c => c.ActiveSelf).Select(c => c.Node).ToList();
            Assert.All(fresh, c => Assert.True(c.Position.Z > 0.2f + Radius, $"copy at {c.Position}"));
            foreach (var c in fresh)
                foreach (var other in Soldiers(crowd).Where(o => o != c && o.SceneObject.ActiveSelf))
                    Assert.True(Vector3.Distance(c.Position, other.Position) >= 2 * Radius, $"{c.Position} let out onto {other.Position}");
        }
        Assert.Equal(new[] { 2, 4, 5 }, active);
    }

    /// <summary>Touches a gate in its frame, before the gate's own frame runs, as the physics step's report does.</summary>
    sealed class TouchInFrame : Component
    {
        public Action? touch;

        protected internal override void OnFrame()
        {
            touch?.Invoke();
            touch = null;
        }
    }

    [Fact]
    public void Copies_made_in_a_frame_take_from_its_share_so_the_frame_of_a_big_touch_lets_none_out()
    {
        var (w, crowd) = World();
        var toucher = w.Scene.Create("Toucher").AddComponent<TouchInFrame>();
        var gate = Gate(w, 3, Vector2.Zero);
        gate.GetComponent<GateExit>()!.perFrame = 2;
        var source = w.Soldier(crowd, new Vector3(0, -0.25f, -0.5f));
        w.Frames();

        toucher.touch = () => CrowdWorld.Touch(source, gate);
        var active = new List<int>();
        for (int frame = 0; frame < 3; frame++)
        {
            w.Frames();
            active.Add(Soldiers(crowd).Count(n => n != source.Node && n.SceneObject.ActiveSelf));
        }
        Assert.Equal(3, crowd.Node.ChildCount - 1);
        Assert.Equal(new[] { 0, 2, 3 }, active);
    }

    /// <summary>
    /// Two dug channels side by side with a strip of solid ground between them; a gate across the left one makes
    /// a hundred copies of one soldier. They must all stand in the left channel, clear of its walls and of each
    /// other: none is let out through a wall into the other channel or left inside the solid ground.
    /// </summary>
    [Fact]
    public void A_hundred_copies_of_one_soldier_fill_its_own_channel_and_never_cross_a_wall()
    {
        var (w, crowd) = World();
        var terrain = TerrainFixture.Generator(w.runtime, 1, 2, 51, 0.2f);
        terrain.GenerateTerrain();
        // Closed channels, from z = -3 to dead ends at z = 12: the way out of one into the other is through the strip.
        foreach (float x in new[] { -3f, 3f })
            for (float z = -3; z < 12; z += 1.5f) terrain.EditMeshGrids(new Vector3(x, 0, z), new Vector3(x, 0, z + 1.5f), 4);
        // The wall collider takes every second wall mesh: two more builds bring it up to date.
        foreach (var chunk in terrain.meshGrids) { chunk.GenerateMesh(); chunk.GenerateMesh(); }
        var gate = Gate(w, 100, new Vector2(-3f, 6), width: 2.5f);
        var source = w.Soldier(crowd, new Vector3(-3f, -0.25f, 5.6f));
        w.Frames();

        CrowdWorld.Touch(source, gate);
        w.Frames();
        var soldiers = Soldiers(crowd);
        Assert.Equal(101, soldiers.Count);
        int terrainMask = 1 << TerrainFixture.Settings.wallLayer;
        foreach (var s in soldiers)
        {
            Assert.True(s.Position.X < 0 && s.Position.Z > -5, $"a copy crossed a wall, out of its channel, to {s.Position}");
            Assert.False(w.runtime.Physics.IsInsideSolid(s.Position), $"a copy stands in solid ground at {s.Position}");
            Assert.Equal(0, w.runtime.Physics.OverlapSphere(s.Position, Radius, terrainMask, new List<Collider>()));
        }
        AssertNoTwoOverlap(soldiers);
        Assert.True(soldiers.Count(s => s.Position.Z > 6) > soldiers.Count / 2, "most copies should stand past the gate");
    }

    /// <summary>
    /// The search looks at one spot only, and someone stands on it: the copies share that spot, a little off it and
    /// off each other, rather than all standing inside their soldier.
    /// </summary>
    [Fact]
    public void Copies_with_no_free_spot_within_the_search_share_the_spots_it_found_taken()
    {
        var (w, crowd, gate, source) = GateAndSoldier(2, new Vector3(0, -0.25f, -0.5f), exit => exit.searchLimit = 1);
        // Someone already stands where the first copy would go.
        var taken = new Vector3(0, -0.25f, 0.475f);
        w.Soldier(crowd, taken);
        w.Frames();

        CrowdWorld.Touch(source, gate);
        var at = source.Node.Position;
        w.Frames();
        var copies = Soldiers(crowd).Skip(2).ToList();
        Assert.Equal(2, copies.Count);
        float spacing = gate.GetComponent<GateExit>()!.spacing;
        Assert.All(copies, c => Assert.True(Vector3.Distance(at, c.Position) > 2 * Radius, $"copy at {c.Position}, inside its soldier at {at}"));
        Assert.All(copies, c => Assert.True(Vector3.Distance(taken, c.Position) < spacing * 0.3f, $"copy at {c.Position}, away from the taken spot"));
        Assert.True(Vector3.Distance(copies[0].Position, copies[1].Position) > 0.1f, "the two copies coincide");
    }

    /// <summary>
    /// A wall stands right past the gate, and the soldier is pressed against the channel's side: the copies are let
    /// out on the near side, around their soldier, none inside another or inside the wall.
    /// </summary>
    [Fact]
    public void Copies_of_a_gate_walled_in_on_its_far_side_are_let_out_on_the_near_side()
    {
        var (w, crowd, gate, source) = GateAndSoldier(20, new Vector3(1.2f, -0.25f, -0.5f));
        var t = w.templates.Tuning;
        var walls = new SceneObject("Walls");
        Templates.Block("Beyond", walls.Node, new Vector3(20, 2, 4), new Vector3(0, 0, 2.3f), Color.White, t.castle.layer);
        Templates.Block("Side", walls.Node, new Vector3(1, 2, 20), new Vector3(1.95f, 0, 0), Color.White, t.castle.layer);
        w.Scene.Add(walls);
        w.Frames();

        CrowdWorld.Touch(source, gate);
        w.Frames();
        var soldiers = Soldiers(crowd);
        Assert.Equal(21, soldiers.Count);
        Assert.All(soldiers, s => Assert.True(s.Position.Z < 0.3f && s.Position.X < 1.45f - Radius + 0.01f, $"a soldier in the wall at {s.Position}"));
        AssertNoTwoOverlap(soldiers);
    }
}
