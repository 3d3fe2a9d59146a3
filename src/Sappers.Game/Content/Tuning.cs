using System.Numerics;
using Sappers.Engine;

/// <summary>Every tuning value of the world's templates, read from content/tuning.json; the looks it names come from <see cref="GameArt"/>.</summary>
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
    public required RockTuning rock;
    public required HazardTuning hazard;
    public required TurretTuning turret;
    public required BombTuning bomb;
    public required GateTrackTuning gateTrack;
    public required PickupTuning pickup;
    public required TerrainChunkSettings terrainChunk;
    public required CrowdFillTuning crowdFill;

    public static Tuning Load(string path, GameArt art)
    {
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        var root = ContentNode.Root(path, doc);
        var layers = LayerNames.Read(root["layers"]);
        return new Tuning
        {
            layers = layers,
            ground = GroundTuning.Read(root["ground"], layers),
            field = FieldTuning.Read(root["field"], layers),
            dig = DigTuning.Read(root["dig"], layers, art),
            camera = CameraTuning.Read(root["camera"]),
            soldier = SoldierTuning.Read(root["soldier"], layers, art),
            enemy = EnemyTuning.Read(root["enemy"], layers, art),
            gate = GateTuning.Read(root["gate"], layers, art),
            tower = TowerTuning.Read(root["tower"], layers, art),
            castle = CastleTuning.Read(root["castle"], layers),
            rock = RockTuning.Read(root["rock"], layers),
            hazard = HazardTuning.Read(root["hazard"]),
            turret = TurretTuning.Read(root["turret"], layers),
            bomb = BombTuning.Read(root["bomb"], layers, art),
            gateTrack = GateTrackTuning.Read(root["gateTrack"]),
            pickup = PickupTuning.Read(root["pickup"], layers, art),
            terrainChunk = TerrainChunk(root["terrainChunk"], layers),
            crowdFill = CrowdFillTuning.Read(root["crowdFill"], layers),
        };
    }

    static TerrainChunkSettings TerrainChunk(ContentNode n, LayerNames layers) => new()
    {
        wallLayer = layers.Layer(n["wallLayer"]),
        // Of the eight neighbours of a tile.
        neighbourWallCount = n["neighbourWallCount"].Int(0, 8),
        smoothIteration = n["smoothIteration"].Int(0, 16),
        topColor = n["topColor"].Color(),
        wallColor = n["wallColor"].Color(),
    };
}

sealed record GroundTuning(int layer, float top, float thickness, float margin, Color color)
{
    public static GroundTuning Read(ContentNode n, LayerNames layers) =>
        new(layers.Layer(n["layer"]), n["top"].Coordinate(), n["thickness"].Positive(100), n["margin"].NonNegative(100), n["color"].Color());
}

/// <summary>The invisible walls that hold the units on the field, and when a unit counts as off it.</summary>
sealed record FieldTuning(int layer, float wallHeight, float wallThickness, float outsideMargin, float fallDepth)
{
    public static FieldTuning Read(ContentNode n, LayerNames layers) =>
        new(layers.Layer(n["layer"]), n["wallHeight"].Positive(100), n["wallThickness"].Positive(100), n["outsideMargin"].NonNegative(100), n["fallDepth"].Positive(100));
}

/// <summary>
/// How <c>--crowd</c> fills a level for measuring: the soldiers' spacing in the rows, the margin kept from the field's
/// walls, the dig radius (tiles) of the strokes that dig their yard, and how far a spot stays from the level's units and
/// things (<c>clearOf</c>, by layer), so that the filled crowd neither fights nor passes a gate before play.
/// </summary>
sealed record CrowdFillTuning(float spacing, float margin, int digRadius, float clearance, int clearOf)
{
    public static CrowdFillTuning Read(ContentNode n, LayerNames layers) =>
        new(n["spacing"].Positive(10), n["margin"].NonNegative(10), n["digRadius"].Int(1, 64), n["clearance"].NonNegative(10), layers.Mask(n["clearOf"]));
}

/// <summary>The finger's digging: what its ray hits, how wide it digs, and the earth it throws up while it digs.</summary>
sealed record DigTuning(int raycasterMask, int holeRadius, Burst dirt)
{
    public static DigTuning Read(ContentNode n, LayerNames layers, GameArt art) =>
        new(layers.Mask(n["raycasterMask"]), n["holeRadius"].Int(0, 64), Burst.Read(n["dirt"], art));
}

sealed record CameraTuning(float moveSpeed, float x, float height, float startZ, float pitchDegrees, float fieldOfView, float keepInside)
{
    public static CameraTuning Read(ContentNode n) =>
        new(n["moveSpeed"].Between(0, 1), n["x"].Coordinate(), n["height"].Coordinate(), n["startZ"].Coordinate(),
            n["pitchDegrees"].Between(0, 90), n["fieldOfView"].Between(1, 179), n["keepInside"].Between(0.1f, 1));
}

/// <summary>What every unit's template has: its body, its look and its death effect.</summary>
sealed record UnitBody(int layer, float spawnHeight, float radius, float mass, float linearDamping)
{
    public static UnitBody Read(ContentNode n, LayerNames layers) =>
        new(layers.Layer(n["layer"]), n["spawnHeight"].Coordinate(), n["radius"].Positive(10), n["mass"].Positive(1000), n["linearDamping"].NonNegative(100));
}

sealed record UnitLook(FigureModel figure, Color color, float scale)
{
    public static UnitLook Read(ContentNode n, GameArt art) => new(art.Figure(n["figure"]), n["color"].Color(), n["scale"].Positive(10));
}

/// <summary>A particle system's configured values.</summary>
sealed record Burst(int burstCount, Color color, float lifetime, float speed, ParticleStyle style)
{
    public static Burst Read(ContentNode n, GameArt art) =>
        new(n["burstCount"].Int(0, 1000), n["color"].Color(), n["lifetime"].Positive(60), n["speed"].NonNegative(100), art.ParticleStyle(n["style"]));
}

sealed record SoldierTuning(UnitBody body, UnitLook look, Burst splash, float forwardForce, float sideForce, int terrainMask,
    float minDistanceToAttack, int enemiesMask, float detectionRadius, float attackSpeed, int crowdCap)
{
    public static SoldierTuning Read(ContentNode n, LayerNames layers, GameArt art) =>
        new(UnitBody.Read(n["body"], layers), UnitLook.Read(n["look"], art), Burst.Read(n["splash"], art), n["forwardForce"].Positive(100),
            n["sideForce"].Between(-100, 100), layers.Mask(n["terrainMask"]), n["minDistanceToAttack"].Positive(Reach),
            layers.Mask(n["enemiesMask"]), n["detectionRadius"].Positive(Reach), n["attackSpeed"].NonNegative(60), n["crowdCap"].Int(1, MaxCrowdCap));

    /// <summary>
    /// The most a crowd's cap may be: the biggest crowd measured playing in time (bench crowd-4000, about 12 ms a frame);
    /// a level whose gates could grow the crowd past it would also outgrow the memory a level is given.
    /// </summary>
    public const int MaxCrowdCap = 4000;

    /// <summary>How far a unit looks and strikes; the crowd's queries cost grows with its square.</summary>
    public const float Reach = 20;
}

sealed record EnemyTuning(UnitBody body, UnitLook look, Burst splash, float moveSpeed, float minDistanceToAttack, int soldiersMask,
    float detectionRadius, float attackSpeed)
{
    public static EnemyTuning Read(ContentNode n, LayerNames layers, GameArt art) =>
        new(UnitBody.Read(n["body"], layers), UnitLook.Read(n["look"], art), Burst.Read(n["splash"], art), n["moveSpeed"].Positive(100),
            n["minDistanceToAttack"].Positive(SoldierTuning.Reach), layers.Mask(n["soldiersMask"]),
            n["detectionRadius"].Positive(SoldierTuning.Reach), n["attackSpeed"].NonNegative(60));
}

/// <summary>
/// A gate's build and look: its panel, the lighter frame around it (bar width, how far toward
/// white), the bold outlined label and the burst of "+N"/"-1" as a soldier passes.
/// </summary>
sealed record GateTuning(int layer, float baseHeight, float panelThickness, float panelHeight, float labelSize, Color labelColor,
    float labelOutline, float frameWidth, float frameLightness, Burst pass)
{
    public static GateTuning Read(ContentNode n, LayerNames layers, GameArt art) =>
        new(layers.Layer(n["layer"]), n["baseHeight"].Coordinate(), n["panelThickness"].Positive(10), n["panelHeight"].NonNegative(10),
            n["labelSize"].Between(0.05f, 1), n["labelColor"].Color(), n["labelOutline"].Between(0, 0.5f),
            n["frameWidth"].NonNegative(10), n["frameLightness"].Between(0, 1), Burst.Read(n["pass"], art));
}

sealed record TowerTuning(int layer, float baseHeight, Vector3 triggerSize, float segmentRadius, float segmentHeight, int segmentSides, Burst confetti,
    float popSeconds, float plusOneHeight)
{
    public static TowerTuning Read(ContentNode n, LayerNames layers, GameArt art) =>
        new(layers.Layer(n["layer"]), n["baseHeight"].Coordinate(), n["triggerSize"].Size(100), n["segmentRadius"].Positive(100),
            n["segmentHeight"].Positive(100), n["segmentSides"].Int(3, 64), Burst.Read(n["confetti"], art),
            n["popSeconds"].Positive(10), n["plusOneHeight"].NonNegative(20));
}

sealed record CastleTuning(int layer, float baseHeight, float width, float wallHeight, float wallDepth, float gateWidth, float doorThickness,
    Color wallColor, Color doorColor)
{
    public static CastleTuning Read(ContentNode n, LayerNames layers)
    {
        var t = new CastleTuning(layers.Layer(n["layer"]), n["baseHeight"].Coordinate(), n["width"].Positive(ContentLimits.World), n["wallHeight"].Positive(100),
            n["wallDepth"].Positive(100), n["gateWidth"].Positive(ContentLimits.World), n["doorThickness"].Positive(100), n["wallColor"].Color(), n["doorColor"].Color());
        if (t.gateWidth >= t.width) throw n["gateWidth"].Error("must be narrower than the castle's width");
        return t;
    }
}

/// <summary>How the levels' rocks stand and look; their places and sizes are level data.</summary>
sealed record RockTuning(int layer, float baseHeight, int cylinderSides, Color color)
{
    public static RockTuning Read(ContentNode n, LayerNames layers) =>
        new(layers.Layer(n["layer"]), n["baseHeight"].Coordinate(), n["cylinderSides"].Int(3, 64), n["color"].Color());
}

/// <summary>
/// How the levels' pools are drawn: the surface on the dug floor, and the bright rim over the earth that shows where a
/// pool lies before it is dug to.
/// </summary>
sealed record HazardTuning(float surfaceHeight, float rimHeight, float rimWidth, int circleSides, Color color, Color rimColor)
{
    public static HazardTuning Read(ContentNode n) =>
        new(n["surfaceHeight"].Coordinate(), n["rimHeight"].Coordinate(), n["rimWidth"].Positive(5), n["circleSides"].Int(3, 64), n["color"].Color(), n["rimColor"].Color());
}

/// <summary>
/// How the levels' turrets stand and look: a pillar through the earth (on its layer, so that bodies and the soldiers'
/// probes go around it) with a turning head, the ring on the ground that shows its reach, and the streak of a shot.
/// </summary>
sealed record TurretTuning(int layer, int soldiersMask, float baseHeight, float radius, float height, float headSize, int sides, Color color,
    Color headColor, float ringWidth, float ringHeight, Color ringColor, float beamWidth, float beamSeconds, Color beamColor)
{
    public static TurretTuning Read(ContentNode n, LayerNames layers) =>
        new(layers.Layer(n["layer"]), layers.Mask(n["soldiersMask"]), n["baseHeight"].Coordinate(), n["radius"].Positive(10), n["height"].Positive(10),
            n["headSize"].Positive(10), n["sides"].Int(3, 64), n["color"].Color(), n["headColor"].Color(), n["ringWidth"].Positive(5),
            n["ringHeight"].Coordinate(), n["ringColor"].Color(), n["beamWidth"].Positive(1), n["beamSeconds"].Positive(5), n["beamColor"].Color());
}

/// <summary>
/// How the levels' bombs behave and look: the fuses, how near a unit sets one off, whom the blast takes, the bomb poking
/// out of the earth (blinking while lit), the ring that shows its blast's reach and the blast itself.
/// </summary>
sealed record BombTuning(float fuseSeconds, float chainFuseSeconds, float touchRadius, int unitsMask, int turretsMask, float bodyRadius,
    float bodyHeight, Color color, Color litColor, float blinksPerSecond, float ringWidth, float ringHeight, Color ringColor, Burst blast)
{
    public static BombTuning Read(ContentNode n, LayerNames layers, GameArt art) =>
        new(n["fuseSeconds"].NonNegative(10), n["chainFuseSeconds"].NonNegative(10), n["touchRadius"].Positive(5), layers.Mask(n["unitsMask"]),
            layers.Mask(n["turretsMask"]), n["bodyRadius"].Positive(5), n["bodyHeight"].Coordinate(), n["color"].Color(), n["litColor"].Color(),
            n["blinksPerSecond"].Positive(60), n["ringWidth"].Positive(5), n["ringHeight"].Coordinate(), n["ringColor"].Color(), Burst.Read(n["blast"], art));
}

/// <summary>
/// The coins and gems in a level's ground: their layer, the height of their centre (a pickup in solid earth shows its
/// top above it), the reach of their trigger, how fast they turn, and each kind's worth and look; their places are
/// level data.
/// </summary>
sealed record PickupTuning(int layer, float height, float triggerRadius, float spinDegreesPerSecond, PickupKindTuning coin, PickupKindTuning gem)
{
    public static PickupTuning Read(ContentNode n, LayerNames layers, GameArt art) =>
        new(layers.Layer(n["layer"]), n["height"].Coordinate(), n["triggerRadius"].Positive(10), n["spinDegreesPerSecond"].Between(-3600, 3600),
            PickupKindTuning.Read(n["coin"], art), PickupKindTuning.Read(n["gem"], art));

    public PickupKindTuning Of(PickupPlacement.Kind kind) => kind == PickupPlacement.Kind.Gem ? gem : coin;
}

/// <summary>One kind of pickup: the coins it is worth, its size across, its colour and the burst it leaves.</summary>
sealed record PickupKindTuning(int value, float size, Color color, Burst burst)
{
    public static PickupKindTuning Read(ContentNode n, GameArt art) =>
        new(n["value"].Int(0, MaxValue), n["size"].Positive(10), n["color"].Color(), Burst.Read(n["burst"], art));

    /// <summary>A level's pickups together stay far below the balance's limit.</summary>
    public const int MaxValue = 10_000;
}

/// <summary>The rail a moving gate slides along, drawn over the earth.</summary>
sealed record GateTrackTuning(float width, float height, Color color)
{
    public static GateTrackTuning Read(ContentNode n) => new(n["width"].Positive(5), n["height"].Coordinate(), n["color"].Color());
}
