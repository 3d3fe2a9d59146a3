using System.Text.Json;
using Sappers.Engine;

/// <summary>
/// Opening a level for editing and saving it. Opening never gives up on a broken or half-made file: every field that
/// can be read is kept and every one that cannot becomes a problem to show. Saving writes the terrain asset, the shape
/// file, the solution (with the solver's route, when the solver found it) and the level file, each replaced only once it
/// is completely written.
/// </summary>
static class LevelDocumentFiles
{
    /// <summary>The level's files as far as they can be read; without a shape file its terrain is a blank slab of <paramref name="blank"/> chunks.</summary>
    public static LevelDocument Open(string levelPath, NewLevelTuning fresh, (int across, int along) blank)
    {
        var doc = LevelDocument.New(levelPath, blank.across, blank.along, fresh);
        var problems = doc.openingProblems;
        ReadShape(doc, problems);
        ReadLevel(doc, problems);
        ReadTerrainName(doc, problems);
        ReadSolution(doc, problems);
        doc.currentGroup = Math.Max(0, doc.enemyGroups.Count - 1);
        return doc;
    }

    static void ReadShape(LevelDocument doc, List<string> problems)
    {
        if (!File.Exists(doc.ShapePath))
        {
            problems.Add($"{doc.ShapePath}: no shape file; the terrain starts as a blank slab");
            return;
        }
        var shape = Try(() => LevelShape.Read(doc.ShapePath), problems);
        doc.shapeUnreadable = shape == null;
        if (shape == null) return;
        doc.layout = shape.layout;
        doc.strokes.AddRange(shape.strokes);
    }

    static void ReadLevel(LevelDocument doc, List<string> problems)
    {
        JsonDocument json;
        try { json = ContentFile.ReadJson(doc.levelPath, ContentLimits.JsonBytes, format: null, LevelFile.Version); }
        catch (ContentException e)
        {
            problems.Add(e.Message);
            return;
        }
        using (json)
        {
            var root = ContentNode.Root(doc.levelPath, json);
            doc.name = Try(() => root["name"].Text(), problems) ?? doc.name;
            // A terrain outside the level's folder is not written: the level keeps its own asset beside it, and says so.
            var terrain = Try(() => root["terrain"].FileInItsFolder(), problems);
            if (terrain != null) doc.terrainPath = terrain;
            foreach (var s in Items(root, "soldiers", problems)) Add(doc.soldiers, () => s.GroundPoint(), problems);
            foreach (var g in Items(root, "gates", problems)) Add(doc.gates, () => GatePlacement.Read(g), problems);
            foreach (var g in Items(root, "enemyGroups", problems))
            {
                var enemies = new List<System.Numerics.Vector2>();
                foreach (var e in Items(g, "enemies", problems)) Add(enemies, () => e.GroundPoint(), problems);
                doc.enemyGroups.Add(enemies);
            }
            if (root.Has("obstacles"))
                foreach (var o in Items(root, "obstacles", problems)) Add(doc.obstacles, () => ObstaclePlacement.Read(o), problems);
            if (root.Has("hazards"))
                foreach (var h in Items(root, "hazards", problems)) Add(doc.hazards, () => HazardPlacement.Read(h), problems);
            if (root.Has("turrets"))
                foreach (var t in Items(root, "turrets", problems)) Add(doc.turrets, () => TurretPlacement.Read(t), problems);
            if (root.Has("bombs"))
                foreach (var b in Items(root, "bombs", problems)) Add(doc.bombs, () => BombPlacement.Read(b), problems);
            if (root.Has("pickups"))
                foreach (var p in Items(root, "pickups", problems)) Add(doc.pickups, () => PickupPlacement.Read(p), problems);
            if (root.Has("digBudget")) doc.digBudget = Try<float?>(() => root["digBudget"].Positive(LevelFile.MaxDigBudget), problems);
            doc.castle = Try(() => CastlePlacement.Read(root["castle"]), problems);
            doc.tower = Try(() => TowerPlacement.Read(root["tower"]), problems);
        }
    }

    /// <summary>The name the level's terrain asset has; a level without an asset yet keeps the name a new asset gets.</summary>
    static void ReadTerrainName(LevelDocument doc, List<string> problems)
    {
        if (File.Exists(doc.terrainPath)) doc.terrainName = Try(() => TerrainAssetFile.ReadName(doc.terrainPath), problems) ?? doc.terrainName;
    }

    static void ReadSolution(LevelDocument doc, List<string> problems)
    {
        if (!File.Exists(doc.SolutionPath)) return;
        try
        {
            doc.solution = InputLog.Read(doc.SolutionPath);
            doc.solutionCurrent = true;
            if (File.Exists(doc.RoutePath)) doc.route = Route.Read(doc.RoutePath);
        }
        catch (ContentException e) { problems.Add(e.Message); }
    }

    static T? Try<T>(Func<T> read, List<string> problems)
    {
        try { return read(); }
        catch (ContentException e)
        {
            problems.Add(e.Message);
            return default;
        }
    }

    static void Add<T>(List<T> list, Func<T> read, List<string> problems)
    {
        try { list.Add(read()); }
        catch (ContentException e) { problems.Add(e.Message); }
    }

    /// <summary>The entries of a list field; none (and a problem) when the field is missing or is not a list.</summary>
    static IEnumerable<ContentNode> Items(ContentNode parent, string field, List<string> problems) =>
        Try(() => parent[field].Items(0, ContentLimits.Soldiers).ToList(), problems) ?? [];

    /// <summary>
    /// Writes every file of the level. Nothing is written while <paramref name="problems"/> holds one that the game
    /// would refuse; the kept solution is written only when it was recorded on the level as it is, at the level's
    /// place in <paramref name="orderIndex"/>.
    /// </summary>
    public static bool Save(LevelDocument doc, EditorTerrain terrain, IReadOnlyList<Problem> problems, int orderIndex)
    {
        var level = doc.ToLevelFile();
        if (level == null || problems.Any(p => p.blocksSaving)) return false;
        var data = terrain.Data();
        TerrainAssetFile.Write(doc.terrainPath, data.terrainSettings, data.meshGridsDatas, doc.terrainName);
        AtomicFile.WriteText(doc.ShapePath, doc.ToShape().ToJson(doc.ShapePath));
        if (doc.solution != null && doc.solutionCurrent)
        {
            doc.solution.Level = orderIndex;
            doc.solution.Write(doc.SolutionPath);
            // The solver's way through the level as it is now, which the hint shows; a play kept by hand leaves the one there.
            doc.route?.Write(doc.RoutePath);
        }
        AtomicFile.WriteText(doc.levelPath, level.ToJson());
        doc.openingProblems.Clear();
        return true;
    }

    /// <summary>
    /// The level as it is now, written into <paramref name="folder"/> to be played in place of its saved file: what a
    /// play-test loads through the game's own content reader.
    /// </summary>
    public static LevelStandIn WriteStandIn(LevelDocument doc, EditorTerrain terrain, string folder)
    {
        var levelPath = Path.Combine(folder, doc.FileName);
        var terrainPath = LevelShape.TerrainPathFor(levelPath);
        var data = terrain.Data();
        TerrainAssetFile.Write(terrainPath, data.terrainSettings, data.meshGridsDatas, doc.terrainName);
        AtomicFile.WriteText(levelPath, doc.ToLevelFile(levelPath, terrainPath)!.ToJson());
        return new LevelStandIn(doc.levelPath, levelPath);
    }

    /// <summary>
    /// Adds the saved level to the end of its folder's play order. Null when done, else why not: a level that was never
    /// saved is not added, since the game refuses an order that names a missing file.
    /// </summary>
    public static string? AddToOrder(LevelDocument doc)
    {
        if (!File.Exists(doc.levelPath)) return $"save {doc.FileName} before adding it to the play order";
        var folder = Path.GetDirectoryName(doc.levelPath)!;
        var order = LevelFile.ReadOrderNames(folder).ToList();
        if (order.Contains(doc.FileName)) return $"the play order already lists {doc.FileName}";
        order.Add(doc.FileName);
        AtomicFile.WriteText(Path.Combine(folder, LevelFile.OrderFileName), LevelFile.OrderJson(order));
        return null;
    }
}
