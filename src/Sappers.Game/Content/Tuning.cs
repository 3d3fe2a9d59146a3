using System.Numerics;
using Sappers.Engine;

/// <summary>Every tuning value of the world's templates, read from content/tuning.json.</summary>
sealed class Tuning
{
    public const int Version = 1;

    public required LayerNames layers;
    public required GroundTuning ground;
    public required FieldTuning field;
    public required DigTuning dig;
    public required CameraTuning camera;
    public required SoldierTuning soldier;
    public required EnemyTuning enemy;
    public required GateTuning gate;
    public required TowerTuning tower;
    public required CastleTuning castle;
    public required TerrainChunkSettings terrainChunk;

    public static Tuning Load(string path)
    {
        using var doc = ContentFiles.Open(path);
        var root = ContentNode.Root(path, doc);
        root.ExpectVersion(Version);
        var layers = LayerNames.Read(root["layers"]);
        return new Tuning
        {
            layers = layers,
            ground = GroundTuning.Read(root["ground"], layers),
            field = FieldTuning.Read(root["field"], layers),
            dig = DigTuning.Read(root["dig"], layers),
            camera = CameraTuning.Read(root["camera"]),
            soldier = SoldierTuning.Read(root["soldier"], layers),
            enemy = EnemyTuning.Read(root["enemy"], layers),
            gate = GateTuning.Read(root["gate"], layers),
            tower = TowerTuning.Read(root["tower"], layers),
            castle = CastleTuning.Read(root["castle"], layers),
            terrainChunk = TerrainChunk(root["terrainChunk"], layers),
        };
    }

    static TerrainChunkSettings TerrainChunk(ContentNode n, LayerNames layers) => new()
    {
        wallLayer = layers.Layer(n["wallLayer"]),
        neighbourWallCount = n["neighbourWallCount"].Int(min: 0),
        smoothIteration = n["smoothIteration"].Int(min: 0),
        topColor = n["topColor"].Color(),
        wallColor = n["wallColor"].Color(),
    };
}

sealed record GroundTuning(int layer, float top, float thickness, float margin, Color color)
{
    public static GroundTuning Read(ContentNode n, LayerNames layers) =>
        new(layers.Layer(n["layer"]), n["top"].Number(), n["thickness"].Positive(), n["margin"].NonNegative(), n["color"].Color());
}

/// <summary>The invisible walls that hold the units on the field, and when a unit counts as off it.</summary>
sealed record FieldTuning(int layer, float wallHeight, float wallThickness, float outsideMargin, float fallDepth)
{
    public static FieldTuning Read(ContentNode n, LayerNames layers) =>
        new(layers.Layer(n["layer"]), n["wallHeight"].Positive(), n["wallThickness"].Positive(), n["outsideMargin"].NonNegative(), n["fallDepth"].Positive());
}

sealed record DigTuning(int raycasterMask, int holeRadius)
{
    public static DigTuning Read(ContentNode n, LayerNames layers) => new(layers.Mask(n["raycasterMask"]), n["holeRadius"].Int(min: 0));
}

sealed record CameraTuning(float moveSpeed, float x, float height, float startZ, float pitchDegrees, float fieldOfView)
{
    public static CameraTuning Read(ContentNode n) =>
        new(n["moveSpeed"].Between(0, 1), n["x"].Number(), n["height"].Number(), n["startZ"].Number(),
            n["pitchDegrees"].Between(0, 90), n["fieldOfView"].Between(1, 179));
}

/// <summary>What every unit's template has: its body, its look and its death effect.</summary>
sealed record UnitBody(int layer, float spawnHeight, float radius, float mass, float linearDamping)
{
    public static UnitBody Read(ContentNode n, LayerNames layers) =>
        new(layers.Layer(n["layer"]), n["spawnHeight"].Number(), n["radius"].Positive(), n["mass"].Positive(), n["linearDamping"].NonNegative());
}

sealed record UnitLook(string figure, Color color, float scale)
{
    public static UnitLook Read(ContentNode n) => new(n["figure"].Text(), n["color"].Color(), n["scale"].Positive());
}

sealed record Burst(int burstCount, Color color, float lifetime, float speed, string style)
{
    public static Burst Read(ContentNode n) =>
        new(n["burstCount"].Int(min: 0), n["color"].Color(), n["lifetime"].Positive(), n["speed"].NonNegative(), n["style"].Text());
}

sealed record SoldierTuning(UnitBody body, UnitLook look, Burst splash, float forwardForce, float sideForce, int terrainMask,
    float minDistanceToAttack, int enemiesMask, float detectionRadius, float attackSpeed)
{
    public static SoldierTuning Read(ContentNode n, LayerNames layers) =>
        new(UnitBody.Read(n["body"], layers), UnitLook.Read(n["look"]), Burst.Read(n["splash"]), n["forwardForce"].Positive(),
            n["sideForce"].Number(), layers.Mask(n["terrainMask"]), n["minDistanceToAttack"].Positive(), layers.Mask(n["enemiesMask"]),
            n["detectionRadius"].Positive(), n["attackSpeed"].NonNegative());
}

sealed record EnemyTuning(UnitBody body, UnitLook look, Burst splash, float moveSpeed, float minDistanceToAttack, int soldiersMask,
    float detectionRadius, float attackSpeed)
{
    public static EnemyTuning Read(ContentNode n, LayerNames layers) =>
        new(UnitBody.Read(n["body"], layers), UnitLook.Read(n["look"]), Burst.Read(n["splash"]), n["moveSpeed"].Positive(),
            n["minDistanceToAttack"].Positive(), layers.Mask(n["soldiersMask"]), n["detectionRadius"].Positive(), n["attackSpeed"].NonNegative());
}

sealed record GateTuning(int layer, float baseHeight, float panelThickness, float labelHeight, float labelSize, Color labelColor)
{
    public static GateTuning Read(ContentNode n, LayerNames layers) =>
        new(layers.Layer(n["layer"]), n["baseHeight"].Number(), n["panelThickness"].Positive(), n["labelHeight"].Number(),
            n["labelSize"].Positive(), n["labelColor"].Color());
}

sealed record TowerTuning(int layer, float baseHeight, Vector3 triggerSize, float segmentRadius, float segmentHeight, int segmentSides, Burst confetti)
{
    public static TowerTuning Read(ContentNode n, LayerNames layers) =>
        new(layers.Layer(n["layer"]), n["baseHeight"].Number(), n["triggerSize"].Size(), n["segmentRadius"].Positive(), n["segmentHeight"].Positive(),
            n["segmentSides"].Int(min: 3), Burst.Read(n["confetti"]));
}

sealed record CastleTuning(int layer, float baseHeight, float width, float wallHeight, float wallDepth, float gateWidth, float doorThickness,
    Color wallColor, Color doorColor)
{
    public static CastleTuning Read(ContentNode n, LayerNames layers)
    {
        var t = new CastleTuning(layers.Layer(n["layer"]), n["baseHeight"].Number(), n["width"].Positive(), n["wallHeight"].Positive(),
            n["wallDepth"].Positive(), n["gateWidth"].Positive(), n["doorThickness"].Positive(), n["wallColor"].Color(), n["doorColor"].Color());
        if (t.gateWidth >= t.width) throw n["gateWidth"].Error("must be narrower than the castle's width");
        return t;
    }
}
