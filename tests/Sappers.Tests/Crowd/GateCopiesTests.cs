using System.Numerics;
using Sappers.Engine;
using Sappers.Fixtures;

namespace Sappers.Tests.Crowd;

/// <summary>A gate's copies start on top of their soldier and the physics pushes them apart, against the real terrain.</summary>
public class GateCopiesTests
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

    static List<SceneNode> Soldiers(SoldiersParent crowd) => crowd.Node.Children.ToList();

    [Fact]
    public void Copies_stand_exactly_on_their_soldier_in_play_and_the_physics_pushes_them_apart()
    {
        var (w, crowd) = World();
        var gate = Gate(w, 5, Vector2.Zero);
        var source = w.Soldier(crowd, new Vector3(0.3f, -0.25f, -0.5f));
        w.Frames();

        CrowdWorld.Touch(source, gate);
        var soldiers = Soldiers(crowd);
        Assert.Equal(6, soldiers.Count);
        Assert.All(soldiers, s => Assert.Equal(source.Node.Position, s.Position));
        Assert.All(soldiers, s => Assert.True(s.SceneObject.ActiveSelf && s.SceneObject.RequireComponent<SphereCollider>().IsInSimulation));

        w.Frames(30);
        for (int i = 0; i < soldiers.Count; i++)
            for (int j = i + 1; j < soldiers.Count; j++)
                Assert.True(Vector3.Distance(soldiers[i].Position, soldiers[j].Position) > 1.8f * Radius,
                    $"{soldiers[i].Position} and {soldiers[j].Position} are still inside one another");
    }

    /// <summary>
    /// Two dug channels side by side with a strip of solid ground between them; a gate across the left one makes a
    /// hundred copies of each of three soldiers, three hundred bodies pushed out of three points at once. None may be
    /// pushed through a wall into the other channel or left inside the solid ground, however hard the stack presses.
    /// </summary>
    [Fact]
    public void Three_hundred_copies_pushed_out_of_three_points_stay_in_their_own_channel()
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
        var sources = new[] { -3.6f, -3f, -2.4f }.Select(x => w.Soldier(crowd, new Vector3(x, -0.25f, 5.6f))).ToList();
        w.Frames();

        foreach (var s in sources) CrowdWorld.Touch(s, gate);
        Assert.Equal(303, crowd.Node.ChildCount);
        for (int frame = 0; frame < 180; frame++)
        {
            w.Frames();
            foreach (var s in Soldiers(crowd))
            {
                Assert.True(s.Position.X < 0 && s.Position.Z > -5, $"a copy crossed a wall, out of its channel, to {s.Position} in frame {frame}");
                Assert.False(w.runtime.Physics.IsInsideSolid(s.Position), $"a copy stands in solid ground at {s.Position} in frame {frame}");
            }
        }
    }
}
