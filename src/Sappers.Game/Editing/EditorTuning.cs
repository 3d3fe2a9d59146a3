using Sappers.Engine;

/// <summary>The level editor's limits, defaults and colours, read from content/editor.json.</summary>
sealed class EditorTuning
{
    public const int Version = 1;
    public const string FileName = "editor.json";

    public required NewLevelTuning newLevel;
    public required Limits brushRadius;
    public required float brushPointSpacing;
    public required Limits cluster;
    public required float soldierSpacing;
    public required Limits gateAmount;
    public required LimitsF gateWidth;
    public required float gateHeight, gateDepth;
    public required Color multiplierColor, subtractorColor;
    public required LimitsF rockSize;
    public required float rockSizeStep, rockHeight;
    public required float doorHeight, castleAfterSlab;
    public required Limits towerSegments;
    public required float towerAfterCastle;
    public required float pickRadius;
    public required ViewTuning view;
    public required EditorColours colours;

    public static EditorTuning Load(string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, FileName);
        using var doc = ContentFiles.Open(path);
        var root = ContentNode.Root(path, doc);
        root.ExpectVersion(Version);
        var brush = root["brush"];
        var soldiers = root["soldiers"];
        var gate = root["gate"];
        var rock = root["rock"];
        var castle = root["castle"];
        var tower = root["tower"];
        var view = root["view"];
        return new EditorTuning
        {
            newLevel = NewLevelTuning.Read(root["newLevel"]),
            brushRadius = new Limits(brush["radius"].Int(min: 0), brush["minRadius"].Int(min: 0), brush["maxRadius"].Int(min: 0)),
            brushPointSpacing = brush["pointSpacing"].Positive(),
            cluster = new Limits(soldiers["cluster"].Int(min: 1), 1, soldiers["maxCluster"].Int(min: 1)),
            soldierSpacing = soldiers["spacing"].Positive(),
            gateAmount = new Limits(gate["amount"].Int(min: 0), 0, gate["maxAmount"].Int(min: 0)),
            gateWidth = new LimitsF(gate["width"].Positive(), gate["minWidth"].Positive(), gate["maxWidth"].Positive()),
            gateHeight = gate["height"].Positive(),
            gateDepth = gate["depth"].Positive(),
            multiplierColor = gate["multiplierColor"].Color(),
            subtractorColor = gate["subtractorColor"].Color(),
            rockSize = new LimitsF(rock["size"].Positive(), rock["minSize"].Positive(), rock["maxSize"].Positive()),
            rockSizeStep = rock["sizeStep"].Positive(),
            rockHeight = rock["height"].Between(ObstaclePlacement.MinHeight, ObstaclePlacement.MaxHeight),
            doorHeight = castle["doorHeight"].Number(),
            castleAfterSlab = castle["afterSlab"].NonNegative(),
            towerSegments = new Limits(tower["segments"].Int(min: 1), 1, tower["maxSegments"].Int(min: 1)),
            towerAfterCastle = tower["afterCastle"].NonNegative(),
            pickRadius = root["pickRadius"].Positive(),
            view = new ViewTuning(view["pixelsPerUnit"].Positive(), view["minPixelsPerUnit"].Positive(), view["maxPixelsPerUnit"].Positive(),
                view["zoomStep"].Between(1.01f, 4), view["panPixelsPerSecond"].Positive()),
            colours = EditorColours.Read(root["colours"]),
        };
    }
}

/// <summary>A whole-number setting: where it starts and the range it is kept in.</summary>
readonly record struct Limits(int start, int min, int max)
{
    public int Clamp(int v) => Math.Clamp(v, min, max);
}

readonly record struct LimitsF(float start, float min, float max)
{
    public float Clamp(float v) => Math.Clamp(v, min, max);
}

/// <summary>What a level made from nothing starts with: the chunk's tiles and the most chunks either way.</summary>
sealed record NewLevelTuning(int gridSize, float gridScale, int maxChunksAcross, int maxChunksAlong, int pocketRadius)
{
    public static NewLevelTuning Read(ContentNode n) => new(n["gridSize"].Int(min: 2), n["gridScale"].Positive(),
        n["maxChunksAcross"].Int(min: 1), n["maxChunksAlong"].Int(min: 1), n["pocketRadius"].Int(min: 0));
}

sealed record ViewTuning(float pixelsPerUnit, float minPixelsPerUnit, float maxPixelsPerUnit, float zoomStep, float panPixelsPerSecond);

sealed record EditorColours(Color background, Color solid, Color dug, Color chunkLine, Color ground, Color soldier, Color enemy, Color rock,
    Color castle, Color tower, Color selection, Color brush, Color panel, Color button, Color activeButton, Color text, Color mutedText,
    Color blocking, Color warning)
{
    public static EditorColours Read(ContentNode n) => new(n["background"].Color(), n["solid"].Color(), n["dug"].Color(), n["chunkLine"].Color(),
        n["ground"].Color(), n["soldier"].Color(), n["enemy"].Color(), n["rock"].Color(), n["castle"].Color(), n["tower"].Color(),
        n["selection"].Color(), n["brush"].Color(), n["panel"].Color(), n["button"].Color(), n["activeButton"].Color(), n["text"].Color(),
        n["mutedText"].Color(), n["blocking"].Color(), n["warning"].Color());
}
