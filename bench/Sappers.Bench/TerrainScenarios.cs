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

    [Scenario("chunk-build")]
    static Result ChunkBuild()
    {
        var runtime = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        Log.SetSinks();
        var chunk = Terrain(runtime, 1, 1).meshGrids[0];
        // A channel dug corner to corner, in strokes of 10 tiles as a finger makes them.
        var from = new Vector3(-4.5f, 0, -4.5f);
        for (int i = 1; i <= 9; i++)
        {
            var to = new Vector3(-4.5f + i, 0, -4.5f + i);
            chunk.EditMesh(from, to, HoleRadius);
            from = to;
        }
        // Warm up for about a second so that the measured calls run fully optimised code.
        return Measure.Run("chunk-build", "µs", warmup: 4000, n: 4000, chunk.GenerateMesh);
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
