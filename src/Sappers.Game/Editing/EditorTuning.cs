/*
 * Turns the level editor's JSON settings into one typed object. Load is the way in: it opens the
 * file, walks its sections as ContentNodes and fills the required fields, passing the reader a
 * bound for each number, mostly a constant of the engine's placement and terrain types.
 * NewLevelTuning and EditorColours read their own sections, while the view section is read in Load
 * itself. A setting that can be adjusted becomes a Limits or LimitsF, which carries its starting
 * value with its range and clamps new values to that range.
 */
using Sappers.Engine;

/// <summary>The level editor's limits, defaults and colours, read from content/editor.json.</summary>
sealed class EditorTuning
{
    public const int Version = 1;
    public const string FileName = "editor.json";

    /// <summary>
    /// Required fields make the compiler check Load's initializer: a setting added here does not
    /// build until Load gives it a value.
    /// </summary>
    public required NewLevelTuning newLevel;
    public required Limits brushRadius;
    public required float brushPointSpacing;
    /// <summary>
    /// Only the start and the most come from the file; Load fixes the least at 1, as it does for
    /// towerSegments, while gateAmount has a fixed least of 0.
    /// </summary>
    public required Limits cluster;
    public required float soldierSpacing;
    public required Limits gateAmount;
    public required LimitsF gateWidth;
    public required float gateHeight, gateDepth;
    public required Color multiplierColor, subtractorColor;
    public required LimitsF rockSize;
    public required float rockSizeStep, rockHeight;
    public required float doorHeight;
    public required Limits towerSegments;
    /// <summary>
    /// Width and depth have starts of their own but share one range, the file's minSide and
    /// maxSide, and one step.
    /// </summary>
    public required LimitsF poolWidth, poolDepth;
    public required float poolStep;
    public required LimitsF turretRange, turretInterval;
    public required float turretRangeStep, turretIntervalStep;
    public required LimitsF bombRadius;
    public required float bombRadiusStep;
    /// <summary>
    /// These fit the step and max of LevelDocument.StepDigBudget, where a budget under one step
    /// turns into none: with a step of 5, one step down from 5 gives 0 and so null.
    /// </summary>
    public required float budgetStep, maxBudget;
    public required LimitsF trackSpeed;
    public required float trackSpeedStep;
    public required float pickRadius;
    public required ViewTuning view;
    public required EditorColours colours;

    /// <summary>
    /// Throws ContentException when the file is not there, before anything is read. The path goes
    /// into that message and into the root node.
    /// </summary>
    public static EditorTuning Load(string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, FileName);
        // The installable build leaves the developer's content out.
        if (!Path.Exists(path)) throw new ContentException($"the level editor works in the game's source tree: this build has no {path}");
        // The document is disposed when Load returns, so each setting is read out into a plain
        // value before then and no ContentNode is kept.
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        var root = ContentNode.Root(path, doc);
        var brush = root["brush"];
        var soldiers = root["soldiers"];
        var gate = root["gate"];
        var rock = root["rock"];
        var castle = root["castle"];
        var tower = root["tower"];
        var pool = root["pool"];
        var turret = root["turret"];
        var bomb = root["bomb"];
        var view = root["view"];
        return new EditorTuning
        {
            newLevel = NewLevelTuning.Read(root["newLevel"]),
            brushRadius = new Limits(brush["radius"].Int(0, LevelShape.MaxRadius), brush["minRadius"].Int(0, LevelShape.MaxRadius), brush["maxRadius"].Int(0, LevelShape.MaxRadius)),
            brushPointSpacing = brush["pointSpacing"].Positive(10),
            cluster = new Limits(soldiers["cluster"].Int(1, ContentLimits.Soldiers), 1, soldiers["maxCluster"].Int(1, ContentLimits.Soldiers)),
            soldierSpacing = soldiers["spacing"].Positive(10),
            gateAmount = new Limits(gate["amount"].Int(0, GatePlacement.MaxAmount), 0, gate["maxAmount"].Int(0, GatePlacement.MaxAmount)),
            gateWidth = new LimitsF(gate["width"].Positive(GatePlacement.MaxSide), gate["minWidth"].Positive(GatePlacement.MaxSide), gate["maxWidth"].Positive(GatePlacement.MaxSide)),
            gateHeight = gate["height"].Positive(GatePlacement.MaxSide),
            gateDepth = gate["depth"].Positive(GatePlacement.MaxSide),
            multiplierColor = gate["multiplierColor"].Color(),
            subtractorColor = gate["subtractorColor"].Color(),
            rockSize = new LimitsF(Side(rock["size"]), Side(rock["minSize"]), Side(rock["maxSize"])),
            rockSizeStep = rock["sizeStep"].Positive(ObstaclePlacement.MaxSide),
            rockHeight = rock["height"].Between(ObstaclePlacement.MinHeight, ObstaclePlacement.MaxHeight),
            doorHeight = castle["doorHeight"].NonNegative(100),
            towerSegments = new Limits(tower["segments"].Int(1, ContentLimits.Soldiers), 1, tower["maxSegments"].Int(1, ContentLimits.Soldiers)),
            poolWidth = new LimitsF(PoolSide(pool["width"]), PoolSide(pool["minSide"]), PoolSide(pool["maxSide"])),
            poolDepth = new LimitsF(PoolSide(pool["depth"]), PoolSide(pool["minSide"]), PoolSide(pool["maxSide"])),
            poolStep = pool["step"].Positive(HazardPlacement.MaxSide),
            turretRange = Within(turret, "range", TurretPlacement.MinRange, SoldierTuning.Reach),
            turretRangeStep = turret["rangeStep"].Positive(SoldierTuning.Reach),
            turretInterval = Within(turret, "interval", TurretPlacement.MinInterval, TurretPlacement.MaxInterval),
            turretIntervalStep = turret["intervalStep"].Positive(TurretPlacement.MaxInterval),
            bombRadius = Within(bomb, "radius", BombPlacement.MinRadius, BombPlacement.MaxRadius),
            bombRadiusStep = bomb["radiusStep"].Positive(BombPlacement.MaxRadius),
            budgetStep = root["digBudget"]["step"].Positive(LevelFile.MaxDigBudget),
            maxBudget = root["digBudget"]["max"].Positive(LevelFile.MaxDigBudget),
            trackSpeed = Within(root["track"], "speed", GateTrackPlacement.MinSpeed, GateTrackPlacement.MaxSpeed),
            trackSpeedStep = root["track"]["speedStep"].Positive(GateTrackPlacement.MaxSpeed),
            pickRadius = root["pickRadius"].Positive(10),
            view = new ViewTuning(view["pixelsPerUnit"].Positive(1000), view["minPixelsPerUnit"].Positive(1000), view["maxPixelsPerUnit"].Positive(1000),
                view["zoomStep"].Between(1.01f, 4), view["panPixelsPerSecond"].Positive(10000)),
            colours = EditorColours.Read(root["colours"]),
        };
    }

    /// <summary>
    /// One helper reads the start, least and most of a rock's size, so all three are held to the
    /// same engine bounds.
    /// </summary>
    static float Side(ContentNode n) => n.Between(ObstaclePlacement.MinSide, ObstaclePlacement.MaxSide);
    static float PoolSide(ContentNode n) => n.Between(HazardPlacement.MinSide, HazardPlacement.MaxSide);

    /// <summary>A setting's start, least and most, under "name", "minName" and "maxName", each within [min, max].</summary>
    static LimitsF Within(ContentNode n, string name, float min, float max)
    {
        // Builds the key's tail, so "interval" gives "minInterval" and "maxInterval". The
        // invariant upper case matters: under a Turkish culture the "i" would become a dotted
        // capital and the keys would not match. The name must not be empty, since its first
        // character is taken.
        var capital = char.ToUpperInvariant(name[0]) + name[1..];
        return new LimitsF(n[name].Between(min, max), n["min" + capital].Between(min, max), n["max" + capital].Between(min, max));
    }
}

/// <summary>A whole-number setting: where it starts and the range it is kept in.</summary>
readonly record struct Limits(int start, int min, int max)
{
    /// <summary>
    /// Math.Clamp throws when min is greater than max, so the pair has to be in order. With a range
    /// of 1 to 20, 0 gives 1 and 25 gives 20.
    /// </summary>
    public int Clamp(int v) => Math.Clamp(v, min, max);
}

/// <summary>
/// The counterpart of Limits for fractional settings. The start comes first, before min and max,
/// and all three are floats, so a swapped argument still compiles.
/// </summary>
readonly record struct LimitsF(float start, float min, float max)
{
    public float Clamp(float v) => Math.Clamp(v, min, max);
}

/// <summary>What a level made from nothing starts with: the chunk's tiles, and the most chunks either way.</summary>
sealed record NewLevelTuning(int gridSize, float gridScale, int maxChunksAcross, int maxChunksAlong)
{
    /// <summary>
    /// A grid needs at least 2 tiles a side because LevelDocument.Slab measures between tile
    /// centres, gridScale * (gridSize - 1): 11 tiles at 0.5 span 5 units, while a single tile would
    /// span 0.
    /// </summary>
    public static NewLevelTuning Read(ContentNode n) => new(n["gridSize"].Int(2, TerrainAssetFile.MaxGridSize), n["gridScale"].Positive(TerrainAssetFile.MaxGridScale),
        n["maxChunksAcross"].Int(1, TerrainAssetFile.MaxSubdivisions), n["maxChunksAlong"].Int(1, TerrainAssetFile.MaxSubdivisions));
}

/// <summary>
/// Load keeps zoomStep between 1.01 and 4; being above 1, it enlarges a scale multiplied by it and
/// shrinks one divided by it.
/// </summary>
sealed record ViewTuning(float pixelsPerUnit, float minPixelsPerUnit, float maxPixelsPerUnit, float zoomStep, float panPixelsPerSecond);

sealed record EditorColours(Color background, Color solid, Color dug, Color chunkLine, Color ground, Color soldier, Color enemy, Color rock,
    Color castle, Color tower, Color selection, Color brush, Color panel, Color button, Color activeButton, Color text, Color mutedText,
    Color blocking, Color warning, Color pool, Color route)
{
    /// <summary>
    /// Arguments are matched by position and all are Color, so the compiler cannot catch two in the
    /// wrong order. A new colour must take the same place here as in the record's parameter list.
    /// </summary>
    public static EditorColours Read(ContentNode n) => new(n["background"].Color(), n["solid"].Color(), n["dug"].Color(), n["chunkLine"].Color(),
        n["ground"].Color(), n["soldier"].Color(), n["enemy"].Color(), n["rock"].Color(), n["castle"].Color(), n["tower"].Color(),
        n["selection"].Color(), n["brush"].Color(), n["panel"].Color(), n["button"].Color(), n["activeButton"].Color(), n["text"].Color(),
        n["mutedText"].Color(), n["blocking"].Color(), n["warning"].Color(), n["pool"].Color(), n["route"].Color());
}
