using System.Numerics;
using Sappers.Engine;

/// <summary>Every tuning value of the world's templates, read from content/tuning.json.</summary>
sealed class Tuning
{
    public const int Version = 1;

    public required GroundTuning ground;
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
        DefineLayers(root["layers"]);
        return new Tuning
        {
            ground = GroundTuning.Read(root["ground"]),
            dig = DigTuning.Read(root["dig"]),
            camera = CameraTuning.Read(root["camera"]),
            soldier = SoldierTuning.Read(root["soldier"]),
            enemy = EnemyTuning.Read(root["enemy"]),
            gate = GateTuning.Read(root["gate"]),
            tower = TowerTuning.Read(root["tower"]),
            castle = CastleTuning.Read(root["castle"]),
            terrainChunk = TerrainChunk(root["terrainChunk"]),
        };
    }

    static TerrainChunkSettings TerrainChunk(ContentNode n) => new()
    {
        wallLayer = n["wallLayer"].Layer(),
        neighbourWallCount = n["neighbourWallCount"].Int(min: 0),
        smoothIteration = n["smoothIteration"].Int(min: 0),
        topColor = n["topColor"].Color(),
        wallColor = n["wallColor"].Color(),
    };

    /// <summary>Names the collision layers the masks below refer to.</summary>
    static void DefineLayers(ContentNode layers)
    {
        foreach (var (name, value) in layers.Entries("layer names to numbers 0..31"))
        {
            int layer = value.Int(min: 0);
            if (layer > 31) throw value.Error("must be a layer number 0..31");
            Layers.Define(layer, name);
        }
    }
}

sealed record GroundTuning(int layer, float top, float thickness, float margin, Color color)
{
    public static GroundTuning Read(ContentNode n) =>
        new(n["layer"].Layer(), n["top"].Number(), n["thickness"].Positive(), n["margin"].NonNegative(), n["color"].Color());
}

sealed record DigTuning(int raycasterMask, int holeRadius)
{
    public static DigTuning Read(ContentNode n) => new(n["raycasterMask"].LayerMask(), n["holeRadius"].Int(min: 0));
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
    public static UnitBody Read(ContentNode n) =>
        new(n["layer"].Layer(), n["spawnHeight"].Number(), n["radius"].Positive(), n["mass"].Positive(), n["linearDamping"].NonNegative());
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
    public static SoldierTuning Read(ContentNode n) =>
        new(UnitBody.Read(n["body"]), UnitLook.Read(n["look"]), Burst.Read(n["splash"]), n["forwardForce"].Positive(),
            n["sideForce"].Number(), n["terrainMask"].LayerMask(), n["minDistanceToAttack"].Positive(), n["enemiesMask"].LayerMask(),
            n["detectionRadius"].Positive(), n["attackSpeed"].NonNegative());
}

sealed record EnemyTuning(UnitBody body, UnitLook look, Burst splash, float moveSpeed, float minDistanceToAttack, int soldiersMask,
    float detectionRadius, float attackSpeed)
{
    public static EnemyTuning Read(ContentNode n) =>
        new(UnitBody.Read(n["body"]), UnitLook.Read(n["look"]), Burst.Read(n["splash"]), n["moveSpeed"].Positive(),
            n["minDistanceToAttack"].Positive(), n["soldiersMask"].LayerMask(), n["detectionRadius"].Positive(), n["attackSpeed"].NonNegative());
}

sealed record GateTuning(int layer, float baseHeight, float panelThickness, float labelHeight, float labelSize, Color labelColor, GateExitTuning exit)
{
    public static GateTuning Read(ContentNode n) =>
        new(n["layer"].Layer(), n["baseHeight"].Number(), n["panelThickness"].Positive(), n["labelHeight"].Number(),
            n["labelSize"].Positive(), n["labelColor"].Color(), GateExitTuning.Read(n["exit"]));
}

/// <summary>Where a gate lets its copies out: the lattice of spots, what takes a spot, how far to look, how many a frame.</summary>
sealed record GateExitTuning(float spacing, int occupiedMask, int searchLimit, int perFrame)
{
    public static GateExitTuning Read(ContentNode n) =>
        new(n["spacing"].Positive(), n["occupiedBy"].LayerMask(), n["searchLimit"].Int(min: 1), n["perFrame"].Int(min: 1));
}

sealed record TowerTuning(int layer, float baseHeight, Vector3 triggerSize, float segmentRadius, float segmentHeight, int segmentSides, Burst confetti)
{
    public static TowerTuning Read(ContentNode n) =>
        new(n["layer"].Layer(), n["baseHeight"].Number(), n["triggerSize"].Size(), n["segmentRadius"].Positive(), n["segmentHeight"].Positive(),
            n["segmentSides"].Int(min: 3), Burst.Read(n["confetti"]));
}

sealed record CastleTuning(int layer, float baseHeight, float width, float wallHeight, float wallDepth, float gateWidth, float doorThickness,
    Color wallColor, Color doorColor)
{
    public static CastleTuning Read(ContentNode n)
    {
        var t = new CastleTuning(n["layer"].Layer(), n["baseHeight"].Number(), n["width"].Positive(), n["wallHeight"].Positive(),
            n["wallDepth"].Positive(), n["gateWidth"].Positive(), n["doorThickness"].Positive(), n["wallColor"].Color(), n["doorColor"].Color());
        if (t.gateWidth >= t.width) throw n["gateWidth"].Error("must be narrower than the castle's width");
        return t;
    }
}
