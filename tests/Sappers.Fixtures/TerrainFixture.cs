using System.Numerics;
using Sappers.Engine;

namespace Sappers.Fixtures;

/// <summary>Chunks and terrains built the way the level loader builds them, from the chunk template.</summary>
public static class TerrainFixture
{
    public static readonly TerrainChunkSettings Settings = new()
    {
        neighbourWallCount = 4,
        smoothIteration = 5,
        wallLayer = 8,
        topColor = Color.White,
        wallColor = Color.Black,
    };

    /// <summary>A fresh (solid) chunk placed at <paramref name="position"/>, meshed once.</summary>
    public static MeshGrid Chunk(Runtime runtime, int gridSize, float gridScale, Vector3 position = default)
    {
        var chunk = runtime.Scene.Instantiate(TerrainTemplates.CreateChunkTemplate(Settings), position, Quaternion.Identity);
        chunk.gridSize = gridSize;
        chunk.gridScale = gridScale;
        chunk.GenerateGrid(default);
        chunk.GenerateMesh();
        return chunk;
    }

    /// <summary>A mesher on a placed chunk object, not yet run.</summary>
    public static MeshGenerator Mesher(Runtime runtime)
    {
        var chunk = runtime.Scene.Instantiate(TerrainTemplates.CreateChunkTemplate(Settings));
        return chunk.GetComponent<MeshGenerator>()!;
    }

    /// <summary>A generator of x × y chunks of <paramref name="gridSize"/> tiles, placed but not yet run.</summary>
    public static TerrainGenerator Generator(Runtime runtime, int x, int y, int gridSize, float gridScale)
    {
        var generator = runtime.Scene.Create("TerrainGenerator").AddComponent<TerrainGenerator>();
        generator.meshGridTemplate = TerrainTemplates.CreateChunkTemplate(Settings);
        generator.xSubdivisions = x;
        generator.ySubdivisions = y;
        generator.gridSize = gridSize;
        generator.gridScale = gridScale;
        return generator;
    }

    public static int[,] Filled(int nx, int ny, int value)
    {
        var map = new int[nx, ny];
        for (int x = 0; x < nx; x++)
            for (int y = 0; y < ny; y++)
                map[x, y] = value;
        return map;
    }

    public static float[,] Uniform(int nx, int ny, float value)
    {
        var grid = new float[nx, ny];
        for (int x = 0; x < nx; x++)
            for (int y = 0; y < ny; y++)
                grid[x, y] = value;
        return grid;
    }

    /// <summary>A cave-like map with fractions spread over 0..1, from a fixed seed.</summary>
    public static (int[,] map, float[,] xPercents, float[,] yPercents) RandomCave(int n, ulong seed)
    {
        var rng = new Rng(seed);
        var map = new int[n, n];
        var xp = new float[n, n];
        var yp = new float[n, n];
        for (int x = 0; x < n; x++)
            for (int y = 0; y < n; y++)
            {
                map[x, y] = rng.Range(0, 100) < 55 ? 1 : 0;
                xp[x, y] = rng.Range(0f, 1f);
                yp[x, y] = rng.Range(0f, 1f);
            }
        return (map, xp, yp);
    }
}
