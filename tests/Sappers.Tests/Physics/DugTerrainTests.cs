using System.Numerics;
using Sappers.Engine;
using Sappers.Fixtures;
using static Sappers.Tests.Physics.PhysicsFixture;

namespace Sappers.Tests.Physics;

/// <summary>The terrain's own wall collider, dug with the game's dig strokes, holding the crowd's bodies.</summary>
public class DugTerrainTests
{
    [Fact]
    public void A_sphere_driven_up_a_dug_channel_stops_at_its_dead_end()
    {
        var runtime = NewRuntime();
        var chunk = TerrainFixture.Chunk(runtime, 51, 0.2f);
        // A channel along +Z from the chunk's near edge to a dead end in its middle, in two-unit strokes.
        for (float z = -5; z < 1; z += 2) chunk.EditMesh(new Vector3(0, 0, z), new Vector3(0, 0, z + 2), 4);
        chunk.GenerateMesh(); // the collider takes every second wall mesh: make sure it holds the latest
        Ground(runtime);
        var rb = Sphere(runtime, new Vector3(0, -0.25f, -4));
        Assert.False(runtime.Physics.IsInsideSolid(rb.Node.Position));
        rb.SceneObject.AddComponent<Driver>().velocity = new Vector3(0, 0, 4);
        runtime.Run(90);
        float stopped = rb.Node.Position.Z;
        runtime.Run(30);
        Assert.InRange(stopped, 1f, 4.5f);
        Assert.InRange(rb.Node.Position.Z, stopped - 0.1f, stopped + 0.1f);
        Assert.False(runtime.Physics.IsInsideSolid(rb.Node.Position));
        // The probe the soldiers cast ahead finds the same wall.
        Assert.True(runtime.Physics.Raycast(rb.Node.Position - 0.2f * Vector3.UnitY, Vector3.UnitZ, out var hit, 1f, 1 << TerrainFixture.Settings.wallLayer));
        Assert.InRange(hit.distance, 0.2f, 0.3f);
    }
}
