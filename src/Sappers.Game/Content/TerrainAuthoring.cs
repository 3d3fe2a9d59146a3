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
        var generator = WorldBuilder.TerrainGenerator(tuning);
        generator.xSubdivisions = shape.xSubdivisions;
        generator.ySubdivisions = shape.ySubdivisions;
        generator.gridSize = shape.gridSize;
        generator.gridScale = shape.gridScale;
        runtime.Scene.Add(generator.SceneObject);
        generator.GenerateTerrain();
        foreach (var stroke in shape.strokes)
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
        TerrainAssetFile.Write(shape.assetPath, generator.GetTerrainSettings(), generator.GetMeshGridDatas());
    }

    static Vector3 OnGround(Vector2 p) => new(p.X, 0, p.Y);
}
