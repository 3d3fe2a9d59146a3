using Sappers.Engine;
using System.Numerics;

/// <summary>
/// How a level's terrain is authored (content/levels/NN.shape.json): the layout of the fresh terrain and the dig
/// strokes that shape its pockets and channels, and the terrain asset the result is written to.
/// </summary>
sealed class LevelShape
{
    public const int Version = 1;
    public const string FilePattern = "*.shape.json";

    public required string assetPath;
    public required int xSubdivisions, ySubdivisions, gridSize;
    public required float gridScale;
    public required DigStroke[] strokes;

    /// <summary>The shape file beside a level file: NN.level.json → NN.shape.json.</summary>
    public static string PathFor(string levelPath) => Sibling(levelPath, ".shape.json");

    static string Sibling(string levelPath, string suffix)
    {
        var name = Path.GetFileName(levelPath);
        return Path.Combine(Path.GetDirectoryName(levelPath)!, name[..name.IndexOf('.')] + suffix);
    }

    public static LevelShape Read(string path)
    {
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        var root = ContentNode.Root(path, doc);
        var terrain = root["terrain"];
        return new LevelShape
        {
            assetPath = Path.Combine(Path.GetDirectoryName(path)!, root["asset"].Text()),
            xSubdivisions = terrain["xSubdivisions"].Int(1, TerrainAssetFile.MaxSubdivisions),
            ySubdivisions = terrain["ySubdivisions"].Int(1, TerrainAssetFile.MaxSubdivisions),
            gridSize = terrain["gridSize"].Int(2, TerrainAssetFile.MaxGridSize),
            gridScale = terrain["gridScale"].Positive(TerrainAssetFile.MaxGridScale),
            strokes = root["strokes"].Items(0, ContentLimits.Strokes).Select(s => new DigStroke(s["radius"].Int(0, 64), Points(s["points"]))).ToArray(),
        };
    }

    static Vector2[] Points(ContentNode list) => list.Items(1, ContentLimits.StrokePoints).Select(p => p.GroundPoint()).ToArray();
}

/// <summary>One finger drag: dug from point to point with a radius in tiles.</summary>
sealed record DigStroke(int radius, Vector2[] points);
