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
        using var doc = ContentFiles.Open(path);
        var root = ContentNode.Root(path, doc);
        root.ExpectVersion(Version);
        var terrain = root["terrain"];
        return new LevelShape
        {
            assetPath = Path.Combine(Path.GetDirectoryName(path)!, root["asset"].Text()),
            xSubdivisions = terrain["xSubdivisions"].Int(min: 1),
            ySubdivisions = terrain["ySubdivisions"].Int(min: 1),
            gridSize = terrain["gridSize"].Int(min: 2),
            gridScale = terrain["gridScale"].Positive(),
            strokes = root["strokes"].Items().Select(s => new DigStroke(s["radius"].Int(min: 0), Points(s["points"], 1))).ToArray(),
        };
    }

    static Vector2[] Points(ContentNode list, int min) => list.Items(min).Select(p => p.GroundPoint()).ToArray();
}

/// <summary>One finger drag: dug from point to point with a radius in tiles.</summary>
sealed record DigStroke(int radius, Vector2[] points);
