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

    /// <summary>
    /// The solid ground of a terrain of chunks is looked up through one index by place: it must answer as asking each
    /// chunk's walls on their own would, also at the seams and corners where chunks meet and beyond the slab.
    /// </summary>
    [Fact]
    public void Solid_ground_over_many_chunks_is_found_as_each_chunk_alone_would_find_it()
    {
        var runtime = NewRuntime();
        var terrain = TerrainFixture.Generator(runtime, 3, 2, 21, 0.25f);
        terrain.GenerateTerrain();
        // Strokes across the seams and the corner where four chunks meet.
        terrain.EditMeshGrids(new Vector3(-7, 0, -1), new Vector3(7, 0, 9), 3);
        terrain.EditMeshGrids(new Vector3(-7, 0, 9), new Vector3(6, 0, 1), 3);
        terrain.EditMeshGrids(new Vector3(-2.5f, 0, 5), new Vector3(2.5f, 0, 5), 2);
        foreach (var chunk in terrain.meshGrids) chunk.GenerateMesh();
        var alone = terrain.meshGrids.Select(chunk =>
        {
            var collider = chunk.SceneObject.GetComponentInChildren<MeshCollider>()!;
            var own = NewRuntime();
            Walls(own, collider.Mesh!, position: collider.Node.Position);
            return own;
        }).ToList();
        int solid = 0, points = 0;
        for (float x = -9; x <= 9; x += 0.37f)
            for (float z = -2; z <= 12; z += 0.29f, points++)
            {
                var p = new Vector3(x, -0.25f, z);
                bool expected = alone.Any(own => own.Physics.IsInsideSolid(p));
                Assert.True(expected == runtime.Physics.IsInsideSolid(p), $"at {p}: each chunk alone says {expected}");
                if (expected) solid++;
            }
        Assert.InRange(solid, points / 4, points * 3 / 4);
    }

    /// <summary>
    /// Deterministic physics steps on the library's worker threads: a crowd big enough to be split between them,
    /// pressed against dug walls and through triggers, must come out the same, bit for bit and contact for contact,
    /// every time it is played, and the same again when one thread solves it all (as the tests' worlds do).
    /// </summary>
    [LongFact]
    public void A_big_crowd_in_dug_channels_moves_the_same_way_every_time_it_is_played_on_any_number_of_threads()
    {
        static (List<Vector3> positions, List<string> contacts) Play(PhysicsThreading threading)
        {
            TriggerLog.order.Clear();
            var runtime = NewRuntime(threading: threading);
            var terrain = TerrainFixture.Generator(runtime, 3, 2, 51, 0.2f);
            terrain.GenerateTerrain();
            foreach (float x in new[] { -10f, -3.5f, 3.5f, 10f })
                terrain.EditMeshGrids(new Vector3(x, 0, -2), new Vector3(x + 1, 0, 15), 5);
            foreach (var chunk in terrain.meshGrids) chunk.GenerateMesh();
            Ground(runtime);
            foreach (float x in new[] { -10f, 3.5f })
                Trigger<BoxCollider>(runtime, new Vector3(x, -0.25f, 6), b => b.size = new Vector3(3, 1, 0.4f), $"gate{x}").SceneObject.AddComponent<TriggerLog>();
            var crowd = new List<Rigidbody>();
            foreach (float x in new[] { -10f, -3.5f, 3.5f, 10f })
                for (int i = 0; i < 300; i++)
                {
                    var rb = Sphere(runtime, new Vector3(x - 1 + i % 5 * 0.5f, -0.25f, 4 - i / 5 * 0.5f), name: $"s{crowd.Count}");
                    rb.SceneObject.AddComponent<Driver>().velocity = new Vector3(0.3f, 0, 5);
                    crowd.Add(rb);
                }
            runtime.Steps(90);
            return (crowd.Select(b => b.Node.Position).ToList(), TriggerLog.order.ToList());
        }
        var first = Play(PhysicsThreading.AllCores);
        Assert.Contains(first.contacts, c => c.StartsWith("gate"));
        foreach (var threading in new[] { PhysicsThreading.AllCores, PhysicsThreading.OneThread })
        {
            var again = Play(threading);
            Assert.Equal(first.contacts, again.contacts);
            for (int i = 0; i < first.positions.Count; i++)
                Assert.True(first.positions[i] == again.positions[i], $"body {i}: {first.positions[i]} on all cores, then {again.positions[i]} on {threading}");
        }
    }
}
