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
    /// <summary>How a player solves the level: one drag along these points (used to make its recorded solution).</summary>
    public required LevelRoute route;
    /// <summary>A way to lose the level, if the shape has one (recorded as the level's losing play).</summary>
    public LevelRoute? losingRoute;

    /// <summary>The shape file beside a level file: NN.level.json → NN.shape.json.</summary>
    public static string PathFor(string levelPath) => Sibling(levelPath, ".shape.json");
    /// <summary>The recorded winning play of a level: NN.solution.json.</summary>
    public static string SolutionPath(string levelPath) => Sibling(levelPath, ".solution.json");
    /// <summary>The recorded losing play of a level: NN.losing.json.</summary>
    public static string LosingPath(string levelPath) => Sibling(levelPath, ".losing.json");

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
            route = Route(root["route"]),
            losingRoute = root.Has("losingRoute") ? Route(root["losingRoute"]) : null,
        };
    }

    static LevelRoute Route(ContentNode n) => new(n["waitFrames"].Int(min: 0), n["speed"].Positive(), Points(n["points"], 2));

    static Vector2[] Points(ContentNode list, int min) => list.Items(min).Select(p => p.GroundPoint()).ToArray();
}

/// <summary>One finger drag: dug from point to point with a radius in tiles.</summary>
sealed record DigStroke(int radius, Vector2[] points);

/// <summary>A player's drag: after <paramref name="waitFrames"/> frames on the menu, along the points at <paramref name="speed"/> units per frame.</summary>
sealed record LevelRoute(int waitFrames, float speed, Vector2[] points);
