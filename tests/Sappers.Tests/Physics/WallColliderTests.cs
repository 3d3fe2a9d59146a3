using System.Numerics;
using Sappers.Engine;
using static Sappers.Tests.Physics.PhysicsFixture;

namespace Sappers.Tests.Physics;

public class WallColliderTests
{
    /// <summary>A solid block from z = 4 to 6 across the channel; its walls face both ways.</summary>
    static MeshCollider Block(Runtime runtime) => Walls(runtime, WallMesh(SubdividedRectangle(-3, 4, 3, 6)));

    [Theory]
    [InlineData(0f, 4f, 3.75f)]   // from the channel toward +Z, stopped at the near face
    [InlineData(8f, -4f, 6.25f)]  // from beyond, toward -Z, stopped at the far face
    public void A_sphere_driven_into_a_wall_stops_at_it_from_either_side(float startZ, float speed, float stopZ)
    {
        var runtime = NewRuntime();
        Ground(runtime);
        Block(runtime);
        var rb = Sphere(runtime, new Vector3(0.1f, -0.25f, startZ));
        rb.SceneObject.AddComponent<Driver>().velocity = new Vector3(0, 0, speed);
        runtime.Run(120);
        Assert.InRange(rb.Node.Position.Z, stopZ - 0.03f, stopZ + 0.03f);
    }

    [Fact]
    public void A_capsule_is_stopped_by_the_wall_too()
    {
        var runtime = NewRuntime();
        Ground(runtime);
        Block(runtime);
        var o = new SceneObject("capsule");
        o.Node.LocalPosition = new Vector3(0, 0, 0);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1f;
        var rb = o.AddComponent<Rigidbody>();
        rb.freezeRotation = true;
        o.AddComponent<Driver>().velocity = new Vector3(0, 0, 4);
        runtime.Scene.Add(o);
        runtime.Run(120);
        Assert.InRange(o.Node.Position.Z, 3.65f, 3.72f);
    }

    [LongFact]
    public void A_crowd_of_two_thousand_pressed_into_one_wall_does_not_cross_it()
    {
        var runtime = NewRuntime();
        Ground(runtime);
        // A dead-end channel 12 wide dug into solid ground: the crowd is driven into its end wall at z = 0.
        Walls(runtime, WallMesh(SubdividedLoop(0.2f,
            new(-7, -40), new(-6, -40), new(-6, 0), new(6, 0), new(6, -40), new(7, -40), new(7, 3), new(-7, 3))));
        var crowd = new List<Rigidbody>();
        for (int i = 0; i < 2000; i++)
        {
            var rb = Sphere(runtime, new Vector3(-5.6f + (i % 20) * 0.59f, -0.25f, -0.4f - (i / 20) * 0.59f), radius: 0.28f);
            rb.SceneObject.AddComponent<Driver>().velocity = new Vector3(0, 0, 5);
            crowd.Add(rb);
        }
        runtime.Run(240);
        var crossed = crowd.Where(b => b.Node.Position.Z > 0 || MathF.Abs(b.Node.Position.X) > 6).ToList();
        Assert.True(crossed.Count == 0, $"{crossed.Count} crossed, e.g. at {crossed.FirstOrDefault()?.Node.Position}");
        var inside = crowd.Where(b => runtime.Physics.IsInsideSolid(b.Node.Position)).ToList();
        Assert.True(inside.Count == 0, $"{inside.Count} inside solid ground, e.g. at {inside.FirstOrDefault()?.Node.Position}");
        Assert.True(crowd.Count(b => b.Node.Position.Z > -1f) > 15, "the front row reached the wall");
    }

    [Fact]
    public void A_new_mesh_replaces_the_old_walls_at_once_and_leaves_no_contact_behind()
    {
        var runtime = NewRuntime();
        Ground(runtime);
        var walls = Block(runtime);
        var rb = Sphere(runtime, new Vector3(0.1f, -0.25f, 0));
        rb.SceneObject.AddComponent<Driver>().velocity = new Vector3(0, 0, 4);
        runtime.Run(60);
        Assert.InRange(rb.Node.Position.Z, 3.7f, 3.8f);
        // Dug away up to z = 10: the block now starts further on.
        walls.Mesh = WallMesh(SubdividedRectangle(-3, 10, 3, 12));
        runtime.Run(120);
        Assert.InRange(rb.Node.Position.Z, 9.72f, 9.78f);
        walls.Mesh = new Mesh();
        runtime.Run(30);
        Assert.True(rb.Node.Position.Z > 11);
    }

    [Fact]
    public void Moving_the_collider_object_moves_its_walls_from_the_next_step()
    {
        var runtime = NewRuntime();
        var walls = Block(runtime);
        Assert.True(runtime.Physics.Raycast(new Vector3(0, -0.25f, 0), Vector3.UnitZ, out var before));
        walls.Node.Position = new Vector3(0, 0, 2);
        runtime.Steps(1);
        Assert.True(runtime.Physics.Raycast(new Vector3(0, -0.25f, 0), Vector3.UnitZ, out var after));
        Assert.Equal(4f, before.distance, 3);
        Assert.Equal(6f, after.distance, 3);
    }

    [Theory]
    [InlineData(0f, 5f, true)]     // inside the block
    [InlineData(0f, 3.9f, false)]  // in the channel
    [InlineData(0f, 6.5f, false)]  // beyond the block
    [InlineData(4f, 5f, false)]    // beside it
    [InlineData(0f, 5f, true, 0.5f)]  // over the block, above the walls' top: nothing covers solid ground
    [InlineData(0f, 5f, false, -0.6f)] // below the walls' foot
    public void Solid_ground_is_what_the_closed_outlines_enclose(float x, float z, bool solid, float y = -0.25f)
    {
        var runtime = NewRuntime();
        Block(runtime);
        Assert.Equal(solid, runtime.Physics.IsInsideSolid(new Vector3(x, y, z)));
    }

    [Fact]
    public void Open_outlines_enclose_nothing()
    {
        var runtime = NewRuntime();
        // A two-point "loop" is one wall quad there and the same quad back: a single straight wall, open at both ends.
        Walls(runtime, WallMesh(new[] { new Vector2(-3, 4), new Vector2(3, 4) }));
        Assert.False(runtime.Physics.IsInsideSolid(new Vector3(0, -0.25f, 4.01f)));
    }

    [Fact]
    public void An_edge_collider_holds_spheres_like_a_wall()
    {
        var runtime = NewRuntime();
        var o = new SceneObject("planet");
        var edge = o.AddComponent<EdgeCollider2D>();
        edge.points = new[] { new Vector2(-5, 0), new Vector2(5, 0) };
        runtime.Scene.Add(o);
        var rb = Sphere(runtime, new Vector3(0, 2, 0), radius: 0.5f);
        runtime.Steps(120);
        Assert.InRange(rb.Node.Position.Y, 0.47f, 0.53f);
        edge.points = new[] { new Vector2(-5, -3), new Vector2(5, -3) };
        runtime.Steps(120);
        Assert.InRange(rb.Node.Position.Y, -2.53f, -2.47f);
    }
}
