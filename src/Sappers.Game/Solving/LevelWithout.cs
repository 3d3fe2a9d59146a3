using Sappers.Engine;

/// <summary>
/// A level with one kind of its elements taken out, written into a folder of its own as a stand-in for the level
/// (its terrain and shape copied beside it), so that the solver can measure what that kind of element does to it.
/// </summary>
static class LevelWithout
{
    /// <summary>The kinds of element a level can do without.</summary>
    public enum Element { Hazards, Turrets, Bombs, DigBudget, Track, Gates, Rocks, Camps, Pickups }

    /// <summary>The element named <paramref name="name"/> (in any case); null for any other text, a number too.</summary>
    public static Element? Parse(string name) =>
        Enum.GetValues<Element>().Where(e => string.Equals(Name(e), name, StringComparison.OrdinalIgnoreCase)).Select(e => (Element?)e).FirstOrDefault();

    /// <summary>The element's name on the command line: hazards, digBudget, ...</summary>
    public static string Name(Element e) => char.ToLowerInvariant(e.ToString()[0]) + e.ToString()[1..];

    public static string Names => string.Join("|", Enum.GetValues<Element>().Select(Name));

    /// <summary>
    /// Writes <paramref name="levelPath"/> without <paramref name="element"/> into <paramref name="folder"/>; throws a
    /// <see cref="ContentException"/> when the level has none of it.
    /// </summary>
    public static LevelStandIn Write(string levelPath, Element element, string folder)
    {
        var level = LevelFile.Read(levelPath);
        if (!Take(level, element)) throw new ContentException($"--without {Name(element)}: {Path.GetFileName(levelPath)} has none to take out");
        var copy = Path.Combine(folder, Path.GetFileName(levelPath));
        var terrain = Path.Combine(folder, Path.GetFileName(level.terrainPath));
        File.Copy(level.terrainPath, terrain, overwrite: true);
        if (File.Exists(LevelShape.PathFor(levelPath))) File.Copy(LevelShape.PathFor(levelPath), LevelShape.PathFor(copy), overwrite: true);
        (level.path, level.terrainPath) = (copy, terrain);
        AtomicFile.WriteText(copy, level.ToJson());
        return new LevelStandIn(levelPath, copy);
    }

    /// <summary>Takes <paramref name="element"/> out of <paramref name="level"/>; false when it had none.</summary>
    static bool Take(LevelFile level, Element element)
    {
        bool had;
        switch (element)
        {
            case Element.Hazards: (had, level.hazards) = (level.hazards.Length > 0, []); break;
            case Element.Turrets: (had, level.turrets) = (level.turrets.Length > 0, []); break;
            case Element.Bombs: (had, level.bombs) = (level.bombs.Length > 0, []); break;
            case Element.DigBudget: (had, level.digBudget) = (level.digBudget != null, null); break;
            case Element.Track: (had, level.gates) = (level.gates.Any(g => g.track != null), level.gates.Select(g => g with { track = null }).ToArray()); break;
            case Element.Gates: (had, level.gates) = (level.gates.Length > 0, []); break;
            case Element.Rocks: (had, level.obstacles) = (level.obstacles.Length > 0, []); break;
            case Element.Camps: (had, level.enemyGroups) = (level.enemyGroups.Length > 0, []); break;
            case Element.Pickups: (had, level.pickups) = (level.pickups.Length > 0, []); break;
            default: throw new ArgumentOutOfRangeException(nameof(element));
        }
        return had;
    }
}
