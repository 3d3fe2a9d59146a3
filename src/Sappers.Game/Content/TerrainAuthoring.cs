using System.Numerics;
using Sappers.Engine;

/// <summary>
/// The authoring cycle of a level's terrain, run outside the game: fresh solid chunks, the shape's strokes dug through
/// the game's own dig path as a finger drag would dig them, then the asset writer.
/// </summary>
static class TerrainAuthoring
{
    public static void Write(LevelShape shape, Tuning tuning)
    {
        var runtime = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        var generator = FreshTerrain(runtime, shape.layout, tuning);
        foreach (var stroke in shape.strokes) Dig(generator, stroke);
        TerrainAssetFile.Write(shape.assetPath, generator.GetTerrainSettings(), generator.GetMeshGridDatas(), KeptName(shape.assetPath));
    }

    /// <summary>The name of the asset written before, which a new dig of the same shape keeps; a new asset's name when there is none to read.</summary>
    static string KeptName(string assetPath)
    {
        if (!File.Exists(assetPath)) return TerrainGeneratorData.DefaultName;
        try { return TerrainAssetFile.ReadName(assetPath); }
        catch (ContentException) { return TerrainGeneratorData.DefaultName; }
    }

    /// <summary>A terrain generator in <paramref name="runtime"/>'s scene with fresh, solid chunks of the given layout.</summary>
    public static TerrainGenerator FreshTerrain(Runtime runtime, TerrainSettings layout, Tuning tuning)
    {
        var generator = WorldBuilder.TerrainGenerator(tuning);
        generator.xSubdivisions = layout.xSubdivisions;
        generator.ySubdivisions = layout.ySubdivisions;
        generator.gridSize = layout.gridSize;
        generator.gridScale = layout.gridScale;
        runtime.Scene.Add(generator.SceneObject);
        generator.GenerateTerrain();
        return generator;
    }

    /// <summary>One stroke: its first point dug as a single spot, then every stretch to the next point, as a finger drag digs.</summary>
    public static void Dig(TerrainGenerator generator, DigStroke stroke)
    {
        var previous = OnGround(stroke.points[0]);
        generator.EditMeshGrids(previous, previous, stroke.radius);
        foreach (var p in stroke.points.Skip(1))
        {
            var hit = OnGround(p);
            generator.EditMeshGrids(previous, hit, stroke.radius);
            previous = hit;
        }
    }

    public static Vector3 OnGround(Vector2 p) => new(p.X, 0, p.Y);
}
