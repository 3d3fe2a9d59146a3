using System.Numerics;

/// <summary>
/// The editor's current tool and the values its next placement takes (brush radius, cluster size, the gate's effect,
/// amount and width, the rock's shape and size, the tower's segments, the pool's shape and size, coin or gem), each kept within the
/// limits of content/editor.json.
/// </summary>
sealed class EditorSettings(EditorTuning t)
{
    /// <summary>What a click on the level does.</summary>
    public enum EditorTool { Dig, Select, Soldiers, Gate, Enemy, Rock, Castle, Tower, Pool, Turret, Bomb, Pickup, Budget, Track }

    public EditorSettings.EditorTool tool = EditorSettings.EditorTool.Dig;
    public int BrushRadius { get; private set; } = t.brushRadius.start;
    public int Cluster { get; private set; } = t.cluster.start;
    public AmountEffector.Effect GateEffect { get; private set; } = AmountEffector.Effect.Multiplier;
    public int GateAmount { get; private set; } = t.gateAmount.start;
    public float GateWidth { get; private set; } = t.gateWidth.start;
    public ObstaclePlacement.Shape RockShape { get; private set; } = ObstaclePlacement.Shape.Box;
    public float RockSize { get; private set; } = t.rockSize.start;
    public int TowerSegments { get; private set; } = t.towerSegments.start;
    public HazardPlacement.Shape PoolShape { get; private set; } = HazardPlacement.Shape.Box;
    /// <summary>A box pool's width and depth; a round pool is as wide as <see cref="PoolWidth"/> across.</summary>
    public float PoolWidth { get; private set; } = t.poolWidth.start;
    public float PoolDepth { get; private set; } = t.poolDepth.start;
    public float TurretRange { get; private set; } = t.turretRange.start;
    public float TurretInterval { get; private set; } = t.turretInterval.start;
    public float BombRadius { get; private set; } = t.bombRadius.start;
    /// <summary>The speed a gate's new track is given, units per second.</summary>
    public float TrackSpeed { get; private set; } = t.trackSpeed.start;
    public PickupPlacement.Kind PickupKind { get; private set; } = PickupPlacement.Kind.Coin;

    /// <summary>Moves the current tool's main number one step up or down (+1 or -1).</summary>
    public void Step(int direction)
    {
        switch (tool)
        {
            case EditorSettings.EditorTool.Dig: BrushRadius = t.brushRadius.Clamp(BrushRadius + direction); break;
            case EditorSettings.EditorTool.Soldiers: Cluster = t.cluster.Clamp(Cluster + direction); break;
            case EditorSettings.EditorTool.Gate: GateAmount = t.gateAmount.Clamp(GateAmount + direction); break;
            case EditorSettings.EditorTool.Rock: RockSize = t.rockSize.Clamp(MathF.Round((RockSize + direction * t.rockSizeStep) * 100) / 100); break;
            case EditorSettings.EditorTool.Tower: TowerSegments = t.towerSegments.Clamp(TowerSegments + direction); break;
            case EditorSettings.EditorTool.Pool when PoolShape == HazardPlacement.Shape.Box: PoolDepth = StepSide(t.poolDepth, PoolDepth, direction); break;
            case EditorSettings.EditorTool.Pool: PoolWidth = StepSide(t.poolWidth, PoolWidth, direction); break;
            case EditorSettings.EditorTool.Turret: TurretRange = Stepped(t.turretRange, TurretRange, direction * t.turretRangeStep); break;
            case EditorSettings.EditorTool.Bomb: BombRadius = Stepped(t.bombRadius, BombRadius, direction * t.bombRadiusStep); break;
            case EditorSettings.EditorTool.Track: TrackSpeed = Stepped(t.trackSpeed, TrackSpeed, direction * t.trackSpeedStep); break;
        }
    }

    /// <summary>The tool's second number: the width of the gate (half a unit a step) or of the pool, the turret's interval.</summary>
    public void StepWidth(int direction)
    {
        switch (tool)
        {
            case EditorSettings.EditorTool.Pool: PoolWidth = StepSide(t.poolWidth, PoolWidth, direction); break;
            case EditorSettings.EditorTool.Turret: TurretInterval = Stepped(t.turretInterval, TurretInterval, direction * t.turretIntervalStep); break;
            default: GateWidth = t.gateWidth.Clamp(GateWidth + direction * 0.5f); break;
        }
    }

    float StepSide(LimitsF limits, float value, int direction) => Stepped(limits, value, direction * t.poolStep);

    /// <summary>A value moved by <paramref name="by"/> within its limits, kept to hundredths as a person would write it.</summary>
    static float Stepped(LimitsF limits, float value, float by) => limits.Clamp(MathF.Round((value + by) * 100) / 100);

    /// <summary>Switches the current tool's kind: multiplying or subtracting gate, box or cylinder rock, coin or gem.</summary>
    public void Flip()
    {
        if (tool == EditorSettings.EditorTool.Gate) GateEffect = GateEffect == AmountEffector.Effect.Multiplier ? AmountEffector.Effect.Subtractor : AmountEffector.Effect.Multiplier;
        if (tool == EditorSettings.EditorTool.Rock) RockShape = RockShape == ObstaclePlacement.Shape.Box ? ObstaclePlacement.Shape.Cylinder : ObstaclePlacement.Shape.Box;
        if (tool == EditorSettings.EditorTool.Pool) PoolShape = PoolShape == HazardPlacement.Shape.Box ? HazardPlacement.Shape.Circle : HazardPlacement.Shape.Box;
        if (tool == EditorSettings.EditorTool.Pickup) PickupKind = PickupKind == PickupPlacement.Kind.Coin ? PickupPlacement.Kind.Gem : PickupPlacement.Kind.Coin;
    }

    /// <summary>The current tool's values as a line of text for the toolbar, such as "x3, 3 wide".</summary>
    public string Describe() => tool switch
    {
        EditorSettings.EditorTool.Dig => $"brush radius {BrushRadius} tiles",
        EditorSettings.EditorTool.Soldiers => $"{Cluster} soldier{(Cluster == 1 ? "" : "s")}",
        EditorSettings.EditorTool.Gate => $"{AmountEffector.Label(GateEffect, GateAmount)}, {GateWidth:0.#} wide",
        EditorSettings.EditorTool.Rock => $"{RockShape.ToString().ToLowerInvariant()}, {RockSize:0.##} across",
        EditorSettings.EditorTool.Tower => $"{TowerSegments} segments",
        EditorSettings.EditorTool.Bomb => $"blast reaches {BombRadius:0.##}",
        EditorSettings.EditorTool.Track => $"selected gate slides to a click and back, {TrackSpeed:0.##}/s (-/=)",
        EditorSettings.EditorTool.Turret => $"reaches {TurretRange:0.##} (-/=), a shot every {TurretInterval:0.##} s ([/])",
        EditorSettings.EditorTool.Pool => PoolShape == HazardPlacement.Shape.Box ? $"pool, {PoolWidth:0.##} wide, {PoolDepth:0.##} deep" : $"round pool, {PoolWidth:0.##} across",
        EditorSettings.EditorTool.Pickup => PickupKind.ToString().ToLowerInvariant(),
        _ => "",
    };

    /// <summary>Places the current tool's thing at <paramref name="at"/>: what a click with a placing tool does.</summary>
    public void Place(LevelDocument doc, Vector2 at)
    {
        switch (tool)
        {
            case EditorSettings.EditorTool.Soldiers: doc.AddSoldiers(at, Cluster, t.soldierSpacing); break;
            case EditorSettings.EditorTool.Gate:
                doc.AddGate(at, GateEffect, GateAmount, new Vector3(GateWidth, t.gateHeight, t.gateDepth),
                    GateEffect == AmountEffector.Effect.Multiplier ? t.multiplierColor : t.subtractorColor);
                break;
            case EditorSettings.EditorTool.Enemy: doc.AddEnemy(at); break;
            case EditorSettings.EditorTool.Rock:
                doc.AddRock(RockShape == ObstaclePlacement.Shape.Box
                    ? new ObstaclePlacement(RockShape, at, new Vector3(RockSize, t.rockHeight, RockSize))
                    : ObstaclePlacement.Cylinder(at, RockSize * 0.5f, t.rockHeight));
                break;
            case EditorSettings.EditorTool.Castle: doc.PlaceCastle(at, t.doorHeight); break;
            case EditorSettings.EditorTool.Tower: doc.PlaceTower(at, TowerSegments); break;
            case EditorSettings.EditorTool.Bomb: doc.AddBomb(new BombPlacement(at, BombRadius)); break;
            case EditorSettings.EditorTool.Turret: doc.AddTurret(new TurretPlacement(at, TurretRange, TurretInterval)); break;
            case EditorSettings.EditorTool.Pool:
                doc.AddHazard(PoolShape == HazardPlacement.Shape.Box ? new HazardPlacement(PoolShape, at, new Vector2(PoolWidth, PoolDepth)) : HazardPlacement.Circle(at, PoolWidth * 0.5f));
                break;
            case EditorSettings.EditorTool.Pickup: doc.AddPickup(PickupKind, at); break;
        }
    }
}
