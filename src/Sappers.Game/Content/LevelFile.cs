using Sappers.Engine;
using System.Numerics;

/// <summary>
/// One authored level as read from content/levels/NN.level.json: its terrain asset, the starting soldiers, the gates,
/// the enemy groups, the castle and the tower. Reading checks every field and names the file and field that is wrong.
/// </summary>
sealed class LevelFile
{
    public const int Version = 1;
    public const string OrderFileName = "levels.json";

    public required string path;
    public required string name;
    public required string terrainPath;
    public required Vector2[] soldiers;
    public required GatePlacement[] gates;
    public required Vector2[][] enemyGroups;
    public required CastlePlacement castle;
    public required TowerPlacement tower;

    public static LevelFile Read(string path)
    {
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        var root = ContentNode.Root(path, doc);
        var terrain = root["terrain"];
        var terrainPath = Path.Combine(Path.GetDirectoryName(path)!, terrain.Text());
        if (!File.Exists(terrainPath)) throw terrain.Error($"names a terrain asset that does not exist ({terrainPath})");
        return new LevelFile
        {
            path = path,
            name = root["name"].Text(),
            terrainPath = terrainPath,
            soldiers = root["soldiers"].Items(1, ContentLimits.Soldiers).Select(s => s.GroundPoint()).ToArray(),
            gates = root["gates"].Items(0, ContentLimits.Gates).Select(GatePlacement.Read).ToArray(),
            enemyGroups = EnemyGroups(root["enemyGroups"]),
            castle = CastlePlacement.Read(root["castle"]),
            tower = TowerPlacement.Read(root["tower"]),
        };
    }

    static Vector2[][] EnemyGroups(ContentNode groups)
    {
        var read = groups.Items(0, ContentLimits.EnemyGroups).Select(g => g["enemies"].Items(1, ContentLimits.Enemies).Select(e => e.GroundPoint()).ToArray()).ToArray();
        int total = read.Sum(g => g.Length);
        if (total > ContentLimits.Enemies) throw groups.Error($"must hold at most {ContentLimits.Enemies} enemies in all (holds {total})");
        return read;
    }

    /// <summary>The level files in play order, as content/levels/levels.json lists them.</summary>
    public static string[] ReadOrder(string levelsDirectory)
    {
        var path = Path.Combine(levelsDirectory, OrderFileName);
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        var root = ContentNode.Root(path, doc);
        return root["order"].Items(1, ContentLimits.Levels).Select(e =>
        {
            var file = Path.Combine(levelsDirectory, e.Text());
            return File.Exists(file) ? file : throw e.Error($"names a level file that does not exist ({file})");
        }).ToArray();
    }
}

sealed record GatePlacement(AmountEffector.Effect effect, int amount, Sappers.Engine.Color color, Vector2 place, Vector3 size)
{
    public static GatePlacement Read(ContentNode n) =>
        new(n["effect"].Enum<AmountEffector.Effect>(), n["amount"].Int(0, MaxAmount), n["color"].Color(), n["place"].GroundPoint(), n["size"].Size(MaxSide));

    /// <summary>A multiplier copies every touching soldier this many times at most: more would flood the world.</summary>
    public const int MaxAmount = 100;
    public const float MaxSide = 100;
}

sealed record CastlePlacement(Vector2 place, float doorHeight)
{
    public static CastlePlacement Read(ContentNode n) => new(n["place"].GroundPoint(), n["doorHeight"].NonNegative(100));
}

sealed record TowerPlacement(Vector2 place, int segments)
{
    public static TowerPlacement Read(ContentNode n) => new(n["place"].GroundPoint(), n["segments"].Int(1, ContentLimits.Soldiers));
}
