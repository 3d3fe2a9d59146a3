using Sappers.Engine;
using System.Text;
using System.Text.Json;

/// <summary>Something wrong with the level being made; only what the game would refuse blocks saving.</summary>
sealed record Problem(string text, bool blocksSaving);

/// <summary>
/// The problem list of the level being made, looked for again after every edit. What the game would refuse is found
/// by the game's own level reader run on the file the level would be saved as, so the two never disagree.
/// </summary>
static class LevelProblems
{
    public static List<Problem> Find(LevelDocument doc, EditorTerrain terrain, Tuning tuning)
    {
        var found = new List<Problem>();
        void Block(string text) => found.Add(new Problem(text, true));
        void Warn(string text) => found.Add(new Problem(text, false));

        if (doc.soldiers.Count == 0) Block("no soldiers: place at least one");
        if (doc.tower == null) Block("the tower is missing");
        if (doc.castle == null) Block("the castle is missing");
        if (doc.terrainName.Length == 0) Block("the terrain asset has no name: give it one (F3)");
        if (doc.ToLevelFile() is LevelFile level && GameRefusal(level) is string refusal) Block(refusal);
        if (doc.shapeUnreadable)
            Block($"{Path.GetFileName(doc.ShapePath)} cannot be read (see below), and saving would replace its strokes: mend it, or take it away to start the terrain afresh, and open the level again");

        foreach (var (thing, _) in doc.Things(tuning))
            if (thing.kind is LevelDocument.ThingKind.Soldier or LevelDocument.ThingKind.Gate or LevelDocument.ThingKind.Rock or LevelDocument.ThingKind.Pool or LevelDocument.ThingKind.Turret or LevelDocument.ThingKind.Bomb or LevelDocument.ThingKind.Pickup && !doc.OnSlab(doc.PlaceOf(thing)))
                Warn($"{Name(thing)} lies outside the slab");
        Overlaps(doc, tuning, Warn);
        InSolidTerrain(doc, terrain, Warn);

        var order = Order(doc, out var orderProblem);
        if (orderProblem != null) Warn(orderProblem);
        else if (!order.Contains(doc.FileName)) Warn($"the level order ({LevelFile.OrderFileName}) does not list {doc.FileName}");
        if (doc.solution == null) Warn("no solution yet: play-test and keep a won play");
        else if (!doc.solutionCurrent) Warn("the solution was recorded before the last change: play-test again");
        foreach (var p in doc.openingProblems) Warn("when opened: " + p);
        return found;
    }

    /// <summary>The message the game's level reader gives for this level, or null when it takes it.</summary>
    static string? GameRefusal(LevelFile level)
    {
        using var json = JsonDocument.Parse(Encoding.UTF8.GetBytes(level.ToJson()));
        try
        {
            LevelFile.Read(ContentNode.Root(level.path, json), terrainMustExist: false);
            return null;
        }
        catch (ContentException e) { return e.Message; }
    }

    /// <summary>The level files the play order lists, by file name; empty with a problem when it cannot be read.</summary>
    public static List<string> Order(LevelDocument doc, out string? problem)
    {
        problem = null;
        try { return LevelFile.ReadOrderNames(Path.GetDirectoryName(doc.levelPath)!).ToList(); }
        catch (ContentException e)
        {
            problem = e.Message;
            return [];
        }
    }

    /// <summary>Two things on the same ground; soldiers among soldiers and enemies among enemies stand in tight clusters by design.</summary>
    static void Overlaps(LevelDocument doc, Tuning tuning, Action<string> warn)
    {
        var things = doc.Things(tuning).ToList();
        for (int i = 0; i < things.Count; i++)
            for (int j = i + 1; j < things.Count; j++)
            {
                var (a, b) = (things[i], things[j]);
                bool units = a.thing.kind is LevelDocument.ThingKind.Soldier or LevelDocument.ThingKind.Enemy && b.thing.kind is LevelDocument.ThingKind.Soldier or LevelDocument.ThingKind.Enemy;
                if (!units && a.footprint.Overlaps(b.footprint)) warn($"{Name(a.thing)} overlaps {Name(b.thing)}");
            }
    }

    static void InSolidTerrain(LevelDocument doc, EditorTerrain terrain, Action<string> warn)
    {
        int soldiers = doc.soldiers.Count(terrain.IsSolid);
        if (soldiers > 0) warn($"{soldiers} soldier{(soldiers == 1 ? "" : "s")} stand in solid terrain: dig them a pocket");
        int enemies = doc.enemyGroups.Sum(g => g.Count(terrain.IsSolid));
        if (enemies > 0) warn($"{enemies} enem{(enemies == 1 ? "y stands" : "ies stand")} in solid terrain: dig them a pocket");
    }

    public static string Name(ThingRef t) => t.kind switch
    {
        LevelDocument.ThingKind.Enemy => $"enemy {t.member + 1} of group {t.index + 1}",
        LevelDocument.ThingKind.Castle => "the castle",
        LevelDocument.ThingKind.Tower => "the tower",
        LevelDocument.ThingKind.Pool => $"pool {t.index + 1}",
        _ => $"{t.kind.ToString().ToLowerInvariant()} {t.index + 1}",
    };
}
