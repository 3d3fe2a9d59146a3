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
        using var doc = ContentFiles.Open(path);
        var root = ContentNode.Root(path, doc);
        root.ExpectVersion(Version);
        var terrain = root["terrain"];
        var terrainPath = Path.Combine(Path.GetDirectoryName(path)!, terrain.Text());
        if (!File.Exists(terrainPath)) throw terrain.Error($"names a terrain asset that does not exist ({terrainPath})");
        return new LevelFile
        {
            path = path,
            name = root["name"].Text(),
            terrainPath = terrainPath,
            soldiers = root["soldiers"].Items(min: 1).Select(s => s.GroundPoint()).ToArray(),
            gates = root["gates"].Items().Select(GatePlacement.Read).ToArray(),
            enemyGroups = root["enemyGroups"].Items().Select(g => g["enemies"].Items(min: 1).Select(e => e.GroundPoint()).ToArray()).ToArray(),
            castle = CastlePlacement.Read(root["castle"]),
            tower = TowerPlacement.Read(root["tower"]),
        };
    }

    /// <summary>The level files in play order, as content/levels/levels.json lists them.</summary>
    public static string[] ReadOrder(string levelsDirectory)
    {
        var path = Path.Combine(levelsDirectory, OrderFileName);
        using var doc = ContentFiles.Open(path);
        var root = ContentNode.Root(path, doc);
        root.ExpectVersion(Version);
        return root["order"].Items(min: 1).Select(e =>
        {
            var file = Path.Combine(levelsDirectory, e.Text());
            return File.Exists(file) ? file : throw e.Error($"names a level file that does not exist ({file})");
        }).ToArray();
    }
}

sealed record GatePlacement(AmountEffector.Effect effect, int amount, Sappers.Engine.Color color, Vector2 place, Vector3 size)
{
    public static GatePlacement Read(ContentNode n) =>
        new(n["effect"].Enum<AmountEffector.Effect>(), n["amount"].Int(min: 0), n["color"].Color(), n["place"].GroundPoint(), n["size"].Size());
}

sealed record CastlePlacement(Vector2 place, float doorHeight)
{
    public static CastlePlacement Read(ContentNode n) => new(n["place"].GroundPoint(), n["doorHeight"].Number());
}

sealed record TowerPlacement(Vector2 place, int segments)
{
    public static TowerPlacement Read(ContentNode n) => new(n["place"].GroundPoint(), n["segments"].Int(min: 1));
}
