using Sappers.Engine;
using System.Globalization;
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
    public required TerrainSettings layout;
    public required DigStroke[] strokes;

    /// <summary>The shape file beside a level file: NN.level.json → NN.shape.json.</summary>
    public static string PathFor(string levelPath) => Sibling(levelPath, ".shape.json");

    /// <summary>The recorded solution beside a level file: NN.level.json → NN.solution.json.</summary>
    public static string SolutionPathFor(string levelPath) => Sibling(levelPath, ".solution.json");

    /// <summary>The solver's route beside a level file, kept with its solution: NN.level.json → NN.route.json.</summary>
    public static string RoutePathFor(string levelPath) => Sibling(levelPath, ".route.json");

    /// <summary>The terrain asset a new level file gets: NN.level.json → NN.terrain.json.</summary>
    public static string TerrainPathFor(string levelPath) => Sibling(levelPath, ".terrain.json");

    /// <summary>The level file a shape file belongs to: NN.shape.json → NN.level.json.</summary>
    public static string LevelPathFor(string shapePath) => Sibling(shapePath, ".level.json");

    static string Sibling(string levelPath, string suffix)
    {
        var name = Path.GetFileName(levelPath);
        int dot = name.IndexOf('.');
        return Path.Combine(Path.GetDirectoryName(levelPath)!, (dot < 0 ? name : name[..dot]) + suffix);
    }

    public static LevelShape Read(string path)
    {
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        var root = ContentNode.Root(path, doc);
        var terrain = root["terrain"];
        var layout = new TerrainSettings(terrain["xSubdivisions"].Int(1, TerrainAssetFile.MaxSubdivisions),
            terrain["ySubdivisions"].Int(1, TerrainAssetFile.MaxSubdivisions),
            terrain["gridSize"].Int(2, TerrainAssetFile.MaxGridSize),
            terrain["gridScale"].Positive(TerrainAssetFile.MaxGridScale));
        // A layout the asset writer would refuse is refused here, before a terrain that large is built from it.
        TerrainAssetFile.CheckSettings(path, layout);
        return new LevelShape
        {
            assetPath = root["asset"].FileInItsFolder(),
            layout = layout,
            strokes = root["strokes"].Items(0, ContentLimits.Strokes).Select(s => new DigStroke(s["radius"].Int(0, MaxRadius), Points(s["points"]))).ToArray(),
        };
    }

    /// <summary>The widest brush a stroke may dig with, in tiles.</summary>
    public const int MaxRadius = 64;

    static Vector2[] Points(ContentNode list) => list.Items(1, ContentLimits.StrokePoints).Select(p => p.GroundPoint()).ToArray();

    /// <summary>The shape as its file holds it, written beside <paramref name="path"/>'s folder with the asset named relative to it.</summary>
    public string ToJson(string path)
    {
        string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
        return ContentText.Object(
            ("version", Int(Version)),
            ("asset", ContentText.Quoted(Path.GetRelativePath(Path.GetDirectoryName(path)!, assetPath))),
            ("terrain", ContentText.Inline(("xSubdivisions", Int(layout.xSubdivisions)), ("ySubdivisions", Int(layout.ySubdivisions)),
                ("gridSize", Int(layout.gridSize)), ("gridScale", ContentText.Number(layout.gridScale)))),
            ("strokes", ContentText.Lines(strokes.Select(s => ContentText.Inline(("radius", Int(s.radius)),
                ("points", ContentText.List(s.points.Select(ContentText.Point))))), "  ")));
    }
}

/// <summary>One finger drag: dug from point to point with a radius in tiles.</summary>
sealed record DigStroke(int radius, Vector2[] points);
