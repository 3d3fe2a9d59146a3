using System.Numerics;
using Sappers.Engine;
using Sappers.Fixtures;

namespace Sappers.Bench;

/// <summary>Meshing one dug chunk, one frame of a dig stroke, and laying out a level's terrain from its asset.</summary>
static class TerrainScenarios
{
    const int GridSize = 51;
    const float GridScale = 0.2f;
    const int HoleRadius = 5;

    static TerrainGenerator Terrain(Runtime runtime, int x, int y)
    {
        var generator = TerrainFixture.Generator(runtime, x, y, GridSize, GridScale);
        generator.GenerateTerrain();
        return generator;
    }

    /// <summary>The bench's chunk: a channel dug corner to corner, in strokes of 10 tiles as a finger makes them.</summary>
    static MeshGrid DugChunk()
    {
        var runtime = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        Log.SetSinks();
        var chunk = Terrain(runtime, 1, 1).meshGrids[0];
        var from = new Vector3(-4.5f, 0, -4.5f);
        for (int i = 1; i <= 9; i++)
        {
            var to = new Vector3(-4.5f + i, 0, -4.5f + i);
            chunk.EditMesh(from, to, HoleRadius);
            from = to;
        }
        return chunk;
    }

    /// <summary>
    /// A whole build: before each call one tile far from the channel is dug or filled again, so that every call is
    /// made from other tiles than the call before and triangulates the whole chunk. Fails unless the two kinds of call
    /// build different surfaces.
    /// </summary>
    [Scenario("chunk-build")]
    static Result ChunkBuild()
    {
        var chunk = DugChunk();
        var mesher = chunk.SceneObject.GetComponent<MeshGenerator>()!;
        var triangles = new HashSet<int>();
        void Toggle() => chunk.map[45, 5] ^= 1;
        void Build()
        {
            chunk.GenerateMesh();
            if (triangles.Count < 2) triangles.Add(mesher.triangles.Count);
        }
        // Warm up for about a second so that the measured calls run fully optimised code.
        return Measure.Run("chunk-build", "µs", warmup: 4000, n: 4000, Build, setup: Toggle)
            .FailIf(triangles.Count != 2, "the tile toggled did not change the surface: the calls were not whole builds of their own tiles");
    }

    /// <summary>
    /// A build from the tiles of the build before, as in every chunk a dig stroke passes near without reaching its
    /// tiles. Fails unless it holds the surface and walls the whole build held.
    /// </summary>
    [Scenario("chunk-build-same-tiles")]
    static Result ChunkBuildSameTiles()
    {
        var chunk = DugChunk();
        var mesher = chunk.SceneObject.GetComponent<MeshGenerator>()!;
        var surface = mesher.cave.mesh!.Vertices.ToArray();
        var walls = mesher.walls.mesh!.Vertices.ToArray();
        var result = Measure.Run("chunk-build-same-tiles", "µs", warmup: 4000, n: 4000, chunk.GenerateMesh);
        return result.FailIf(!mesher.cave.mesh!.Vertices.SequenceEqual(surface) || !mesher.walls.mesh!.Vertices.SequenceEqual(walls),
            "a build from the same grids changed the surface or the walls");
    }

    /// <summary>
    /// What the window draws of a chunk made again after a build: the middle chunk of 3 x 3, with the bench's channel
    /// dug across it and on into the chunks beside it. Fails unless the drawn surface has fewer triangles than the
    /// mesher's (the full squares merged).
    /// </summary>
    [Scenario("chunk-drawing")]
    static Result ChunkDrawingBuild()
    {
        var runtime = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        Log.SetSinks();
        var terrain = Terrain(runtime, 3, 3);
        var middle = terrain.meshGrids[4];
        var centre = middle.Node.Position;
        var from = centre + new Vector3(-7.5f, 0, -7.5f);
        for (int i = 1; i <= 15; i++)
        {
            var to = centre + new Vector3(-7.5f + i, 0, -7.5f + i);
            terrain.EditMeshGrids(from, to, HoleRadius);
            from = to;
        }
        var mesher = middle.SceneObject.GetComponent<MeshGenerator>()!;
        int drawn = 0;
        var result = Measure.Run("chunk-drawing", "µs", warmup: 4000, n: 4000, () => drawn = mesher.cave.DrawnMesh!.IndexCount, setup: middle.GenerateMesh);
        return result.FailIf(drawn == 0 || drawn >= mesher.triangles.Count, $"the drawn surface has {drawn / 3} triangles, the mesher's {mesher.triangles.Count / 3}");
    }

    [Scenario("dig-step")]
    static Result DigStep()
    {
        var runtime = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        Log.SetSinks();
        var terrain = Terrain(runtime, 3, 6);
        // Back and forth across the slab, 10 tiles (2 units) per frame, leaving solid rows between the channels;
        // when the slab is used up every chunk is given its solid grids back (outside the timing), so every step digs
        // into solid ground while the chunks keep their mesh buffers, as they do in a level.
        var solid = terrain.GetMeshGridDatas();
        float stretch = 10 * GridScale;
        var start = new Vector3(-12, 0, 3);
        var previous = start;
        var next = start;
        int direction = 1;
        void Plan()
        {
            next = previous + new Vector3(direction * stretch, 0, 0);
            if (MathF.Abs(next.X) <= 12.5f) return;
            direction = -direction;
            next = previous + new Vector3(0, 0, 4);
            if (next.Z <= 50) return;
            for (int k = 0; k < terrain.meshGrids.Length; k++) terrain.meshGrids[k].Generate(solid[k]);
            previous = start;
            next = start + new Vector3(stretch, 0, 0);
            direction = 1;
        }
        void Step()
        {
            terrain.EditMeshGrids(previous, next, HoleRadius);
            previous = next;
        }
        int candidates = 0;
        for (int k = 0; k < terrain.meshGrids.Length; k++)
            if (terrain.IsCandidate(k, new Vector3(0, 0, 25), HoleRadius)) candidates++;
        return Measure.Run("dig-step", "ms", warmup: 300, n: 600, Step, setup: Plan,
            extra: new Dictionary<string, object> { ["chunksPerStepMidSlab"] = candidates });
    }

    [Scenario("terrain-build")]
    static Result TerrainBuild()
    {
        var runtime = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        Log.SetSinks();
        var authoring = Terrain(runtime, 3, 6);
        authoring.EditMeshGrids(new Vector3(-12, 0, 2), new Vector3(12, 0, 48), HoleRadius);
        var path = Path.Combine(Path.GetTempPath(), $"bench-{Environment.ProcessId}.terrain.json");
        TerrainAssetFile.Write(path, authoring.GetTerrainSettings(), authoring.GetMeshGridDatas());
        var asset = TerrainAssetFile.Read(path);
        File.Delete(path);
        var level = Terrain(runtime, 3, 6);
        // The tick between builds lets the replaced chunks be destroyed, as a level spawn's frame does.
        return Measure.Run("terrain-build", "ms", warmup: 5, n: 60, () => level.GenerateTerrain(asset), setup: () => runtime.Tick(1f / 60));
    }
}
