using Sappers.Engine;
using System.Numerics;

/// <summary>
/// One authored level as read from content/levels/NN.level.json: its terrain asset, the starting soldiers, the gates,
/// the enemy groups, the rocks, the castle and the tower. Reading checks every field and names the file and field that is
/// wrong.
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
    /// <summary>Solid rocks in the terrain; a level written before they existed has none.</summary>
    public required ObstaclePlacement[] obstacles;
    /// <summary>Pools on the ground under the earth that take every unit walking into them; none unless the file lists them.</summary>
    public HazardPlacement[] hazards = [];
    /// <summary>Turrets that strike the soldiers in their range; none unless the file lists them.</summary>
    public TurretPlacement[] turrets = [];
    /// <summary>Bombs in the earth; none unless the file lists them.</summary>
    public BombPlacement[] bombs = [];
    /// <summary>Coins and gems in the ground; none unless the file lists them.</summary>
    public PickupPlacement[] pickups = [];
    /// <summary>Square units of earth the finger may dig; none: as much as it likes.</summary>
    public float? digBudget;
    public required CastlePlacement castle;
    public required TowerPlacement tower;

    public static LevelFile Read(string path)
    {
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        return Read(ContentNode.Root(path, doc), terrainMustExist: true);
    }

    /// <summary>
    /// The level in <paramref name="root"/>, whose version was checked as the file was read; without
    /// <paramref name="terrainMustExist"/> the terrain asset is only named, as in a level that is still being made and
    /// whose asset is written when it is saved.
    /// </summary>
    public static LevelFile Read(ContentNode root, bool terrainMustExist)
    {
        var path = root.File;
        var terrain = root["terrain"];
        var terrainPath = terrain.FileInItsFolder();
        if (terrainMustExist && !Path.Exists(terrainPath)) throw terrain.Error($"names a terrain asset that does not exist ({terrainPath})");
        return new LevelFile
        {
            path = path,
            name = root["name"].Text(),
            terrainPath = terrainPath,
            soldiers = root["soldiers"].Items(1, ContentLimits.Soldiers).Select(s => s.GroundPoint()).ToArray(),
            gates = root["gates"].Items(0, ContentLimits.Gates).Select(GatePlacement.Read).ToArray(),
            enemyGroups = EnemyGroups(root["enemyGroups"]),
            obstacles = root.Has("obstacles") ? root["obstacles"].Items(0, ContentLimits.Obstacles).Select(ObstaclePlacement.Read).ToArray() : [],
            hazards = Optional(root, "hazards", ContentLimits.Hazards, HazardPlacement.Read),
            turrets = Optional(root, "turrets", ContentLimits.Turrets, TurretPlacement.Read),
            bombs = Optional(root, "bombs", ContentLimits.Bombs, BombPlacement.Read),
            pickups = Optional(root, "pickups", ContentLimits.Pickups, PickupPlacement.Read),
            digBudget = root.Has("digBudget") ? root["digBudget"].Positive(MaxDigBudget) : null,
            castle = CastlePlacement.Read(root["castle"]),
            tower = TowerPlacement.Read(root["tower"]),
        };
    }

    /// <summary>The level as its file holds it, in the field order of content/levels; the terrain is named relative to the file.</summary>
    public string ToJson()
    {
        const string In = "  ";
        var fields = new List<(string, string)>
        {
            ("version", Version.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("name", ContentText.Quoted(name)),
            ("terrain", ContentText.Quoted(Path.GetRelativePath(Path.GetDirectoryName(path)!, terrainPath))),
            ("soldiers", ContentText.List(soldiers.Select(ContentText.Point))),
            ("gates", ContentText.Lines(gates.Select(g => g.ToJson()), In)),
            ("enemyGroups", ContentText.Lines(enemyGroups.Select(g => ContentText.Inline(("enemies", ContentText.List(g.Select(ContentText.Point))))), In)),
            ("obstacles", ContentText.Lines(obstacles.Select(o => o.ToJson()), In)),
        };
        // The fields of later mechanics are written only when the level has them, so older levels keep their files.
        if (hazards.Length > 0) fields.Add(("hazards", ContentText.Lines(hazards.Select(h => h.ToJson()), In)));
        if (turrets.Length > 0) fields.Add(("turrets", ContentText.Lines(turrets.Select(t => t.ToJson()), In)));
        if (bombs.Length > 0) fields.Add(("bombs", ContentText.Lines(bombs.Select(b => b.ToJson()), In)));
        if (pickups.Length > 0) fields.Add(("pickups", ContentText.Lines(pickups.Select(p => p.ToJson()), In)));
        if (digBudget is float budget) fields.Add(("digBudget", ContentText.Number(budget)));
        fields.Add(("castle", ContentText.Inline(("place", ContentText.Point(castle.place)), ("doorHeight", ContentText.Number(castle.doorHeight)))));
        fields.Add(("tower", ContentText.Inline(("place", ContentText.Point(tower.place)), ("segments", tower.segments.ToString(System.Globalization.CultureInfo.InvariantCulture)))));
        return ContentText.Object(fields.ToArray());
    }

    /// <summary>The most earth a dig budget may allow, square units: far more than any slab holds.</summary>
    public const float MaxDigBudget = 1_000_000;

    /// <summary>A list a level may leave out: none when the file has no such field.</summary>
    static T[] Optional<T>(ContentNode root, string field, int max, Func<ContentNode, T> read) =>
        root.Has(field) ? root[field].Items(0, max).Select(read).ToArray() : [];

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
        return OrderEntries(ContentNode.Root(path, doc)).Select(e =>
        {
            var file = e.FileInItsFolder();
            return Path.Exists(file) ? file : throw e.Error($"names a level file that does not exist ({file})");
        }).ToArray();
    }

    /// <summary>The file names the play order lists, whether or not the files are there.</summary>
    public static string[] ReadOrderNames(string levelsDirectory)
    {
        var path = Path.Combine(levelsDirectory, OrderFileName);
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        return OrderEntries(ContentNode.Root(path, doc)).Select(e => e.Text()).ToArray();
    }

    static IEnumerable<ContentNode> OrderEntries(ContentNode root) => root["order"].Items(1, ContentLimits.Levels);

    /// <summary>The play order's text for these level files of the folder.</summary>
    public static string OrderJson(IEnumerable<string> levelFileNames) =>
        ContentText.Object(("version", Version.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("order", ContentText.Lines(levelFileNames.Select(ContentText.Quoted), "  ")));
}

/// <summary>A gate: what it does, its tint, where it stands and its size; with a track, where it slides to and back.</summary>
sealed record GatePlacement(AmountEffector.Effect effect, int amount, Sappers.Engine.Color color, Vector2 place, Vector3 size, GateTrackPlacement? track = null)
{
    public static GatePlacement Read(ContentNode n) =>
        new(n["effect"].Enum<AmountEffector.Effect>(), n["amount"].Int(0, MaxAmount), n["color"].Color(), n["place"].GroundPoint(), n["size"].Size(MaxSide),
            n.Has("track") ? GateTrackPlacement.Read(n["track"]) : null);

    /// <summary>A multiplier copies every touching soldier this many times at most: more would flood the world.</summary>
    public const int MaxAmount = 100;
    public const float MaxSide = 100;

    public string ToJson()
    {
        var fields = new List<(string, string)>
        {
            ("effect", ContentText.Quoted(effect.ToString())), ("amount", amount.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("color", ContentText.Quoted(color.ToHex())), ("place", ContentText.Point(place)), ("size", ContentText.Size(size)),
        };
        if (track != null) fields.Add(("track", track.ToJson()));
        return ContentText.Inline(fields.ToArray());
    }
}

/// <summary>A moving gate's track: the far end it slides to from its place, and back, at a steady speed.</summary>
sealed record GateTrackPlacement(Vector2 to, float speed)
{
    public const float MinSpeed = 0.1f, MaxSpeed = 20f;

    public static GateTrackPlacement Read(ContentNode n) => new(n["to"].GroundPoint(), n["speed"].Between(MinSpeed, MaxSpeed));

    public string ToJson() => ContentText.Inline(("to", ContentText.Point(to)), ("speed", ContentText.Number(speed)));
}

/// <summary>A coin, or a rarer gem worth more, in the ground: the first soldier to walk over it collects it.</summary>
sealed record PickupPlacement(PickupPlacement.Kind kind, Vector2 place)
{
    public enum Kind { Coin, Gem }

    public static PickupPlacement Read(ContentNode n) => new(n["kind"].Enum<Kind>(), n["place"].GroundPoint());

    public string ToJson() => ContentText.Inline(("kind", ContentText.Quoted(kind.ToString())), ("place", ContentText.Point(place)));
}

sealed record CastlePlacement(Vector2 place, float doorHeight)
{
    public static CastlePlacement Read(ContentNode n) => new(n["place"].GroundPoint(), n["doorHeight"].NonNegative(100));

    /// <summary>
    /// How wide the castle's wall stands: the tuning's width, or wider where the slab is wide or the castle stands off the
    /// middle, so that the wall always reaches the field's side walls and nobody walks around it to the tower.
    /// </summary>
    public float Width(Tuning tuning, float slabHalfWidth) =>
        MathF.Max(tuning.castle.width, 2 * (slabHalfWidth + MathF.Abs(place.X) + tuning.field.wallThickness));
}

sealed record TowerPlacement(Vector2 place, int segments)
{
    public static TowerPlacement Read(ContentNode n) => new(n["place"].GroundPoint(), n["segments"].Int(1, ContentLimits.Soldiers));
}

/// <summary>
/// A solid rock standing on the ground through the terrain: a box, or a low upright cylinder. Digging goes on under
/// it but never removes it, and every body goes around it.
/// </summary>
sealed record ObstaclePlacement(ObstaclePlacement.Shape shape, Vector2 place, Vector3 size)
{
    public enum Shape { Box, Cylinder }

    public const float MinSide = 0.2f, MaxSide = 20f, MinHeight = 0.5f, MaxHeight = 5f;

    /// <summary>A cylinder's radius: half of its width (and of its depth).</summary>
    public float Radius => size.X * 0.5f;

    public static ObstaclePlacement Cylinder(Vector2 place, float radius, float height) => new(Shape.Cylinder, place, new Vector3(radius * 2, height, radius * 2));

    public static ObstaclePlacement Read(ContentNode n)
    {
        var shape = n["shape"].Enum<Shape>();
        var place = n["place"].GroundPoint();
        if (shape == Shape.Cylinder)
            return Cylinder(place, n["radius"].Between(MinSide * 0.5f, MaxSide * 0.5f), n["height"].Between(MinHeight, MaxHeight));
        var size = n["size"];
        if (size.Length != 3) throw size.Error("must be a size [width, height, depth]");
        return new(shape, place, new Vector3(size.At(0).Between(MinSide, MaxSide), size.At(1).Between(MinHeight, MaxHeight), size.At(2).Between(MinSide, MaxSide)));
    }

    public string ToJson() => shape == Shape.Box
        ? ContentText.Inline(("shape", ContentText.Quoted(shape.ToString())), ("place", ContentText.Point(place)), ("size", ContentText.Size(size)))
        : ContentText.Inline(("shape", ContentText.Quoted(shape.ToString())), ("place", ContentText.Point(place)),
            ("radius", ContentText.Number(Radius)), ("height", ContentText.Number(size.Y)));
}

/// <summary>A pool on the ground under the earth: an upright-sided box or a round pool, seen from above.</summary>
sealed record HazardPlacement(HazardPlacement.Shape shape, Vector2 place, Vector2 size)
{
    public enum Shape { Box, Circle }

    public const float MinSide = 0.2f, MaxSide = 40f;

    public float Radius => size.X * 0.5f;

    public Footprint Footprint => shape == Shape.Box ? Footprint.Box(place, size) : Footprint.Round(place, Radius);

    public static HazardPlacement Circle(Vector2 place, float radius) => new(Shape.Circle, place, new Vector2(radius * 2));

    public static HazardPlacement Read(ContentNode n)
    {
        var shape = n["shape"].Enum<Shape>();
        var place = n["place"].GroundPoint();
        if (shape == Shape.Circle) return Circle(place, n["radius"].Between(MinSide * 0.5f, MaxSide * 0.5f));
        var size = n["size"];
        if (size.Length != 2) throw size.Error("must be a size [width, depth]");
        return new(shape, place, new Vector2(size.At(0).Between(MinSide, MaxSide), size.At(1).Between(MinSide, MaxSide)));
    }

    public string ToJson() => shape == Shape.Box
        ? ContentText.Inline(("shape", ContentText.Quoted(shape.ToString())), ("place", ContentText.Point(place)), ("size", ContentText.Point(size)))
        : ContentText.Inline(("shape", ContentText.Quoted(shape.ToString())), ("place", ContentText.Point(place)), ("radius", ContentText.Number(Radius)));
}

/// <summary>A turret: where it stands, how far it reaches and how many seconds pass between its shots.</summary>
sealed record TurretPlacement(Vector2 place, float range, float interval)
{
    public const float MinRange = 0.5f, MinInterval = 0.05f, MaxInterval = 60f;

    public static TurretPlacement Read(ContentNode n) =>
        new(n["place"].GroundPoint(), n["range"].Between(MinRange, SoldierTuning.Reach), n["interval"].Between(MinInterval, MaxInterval));

    public string ToJson() => ContentText.Inline(("place", ContentText.Point(place)), ("range", ContentText.Number(range)), ("interval", ContentText.Number(interval)));
}

/// <summary>A bomb in the earth: where it lies and how far its blast reaches.</summary>
sealed record BombPlacement(Vector2 place, float radius)
{
    public const float MinRadius = 0.5f, MaxRadius = 8f;

    public static BombPlacement Read(ContentNode n) => new(n["place"].GroundPoint(), n["radius"].Between(MinRadius, MaxRadius));

    public string ToJson() => ContentText.Inline(("place", ContentText.Point(place)), ("radius", ContentText.Number(radius)));
}
