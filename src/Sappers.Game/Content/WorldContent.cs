using System.Numerics;
using Sappers.Engine;

/// <summary>
/// The play world's content: tuning, the levels in play order and a level template for each, read and checked at
/// start-up as part of <see cref="GameContent"/> and reused on every reload.
/// </summary>
sealed class WorldContent
{
    public const string TuningFileName = "tuning.json";
    public const string LevelsFolderName = "levels";

    public required Tuning tuning;
    public required Templates templates;
    public required LevelFile[] levels;
    public required Level[] levelTemplates;

    public static WorldContent Load(string contentDirectory, GameChannels channels, GameArt art)
    {
        var tuning = Tuning.Load(Path.Combine(contentDirectory, TuningFileName), art);
        var templates = new Templates(tuning, channels);
        var levels = LevelFile.ReadOrder(Path.Combine(contentDirectory, LevelsFolderName)).Select(LevelFile.Read).ToArray();
        return new WorldContent
        {
            tuning = tuning,
            templates = templates,
            levels = levels,
            levelTemplates = levels.Select(l => BuildLevel(l, templates)).ToArray(),
        };
    }

    /// <summary>A level's template: its ground, the crowd, the gates, the enemy groups, the castle and the tower.</summary>
    public static Level BuildLevel(LevelFile file, Templates templates)
    {
        var tuning = templates.Tuning;
        var root = new SceneObject(file.name);
        var level = root.AddComponent<Level>();
        level.levelData = TerrainAssetFile.Read(file.terrainPath);

        Ground(file, level.levelData.terrainSettings, tuning.ground, root.Node);

        var crowd = new SceneObject("Soldiers", root.Node);
        crowd.AddComponent<SoldiersParent>();
        foreach (var p in file.soldiers)
            templates.Soldier(crowd.Node).Node.LocalPosition = new Vector3(p.X, tuning.soldier.body.spawnHeight, p.Y);

        var gates = new SceneObject("Gates", root.Node);
        foreach (var g in file.gates) templates.Gate(g, gates.Node);

        level.enemyParentsThatTriggerLevelComplete = file.enemyGroups.Select((group, i) =>
        {
            var groupObject = new SceneObject("Enemies " + (i + 1), root.Node);
            foreach (var p in group)
                templates.Enemy(groupObject.Node).Node.LocalPosition = new Vector3(p.X, tuning.enemy.body.spawnHeight, p.Y);
            return groupObject.Node;
        }).ToArray();

        templates.Castle(file.castle, root.Node);
        templates.Tower(file.tower, root.Node);
        return level;
    }

    /// <summary>The floor of the dug channels and of the way to the tower: a static box under the terrain and beyond it.</summary>
    static void Ground(LevelFile file, TerrainSettings terrain, GroundTuning t, SceneNode parent)
    {
        float span = terrain.gridScale * terrain.gridSize - terrain.gridScale;
        float halfWidth = span * terrain.xSubdivisions * 0.5f + t.margin;
        float back = -span * 0.5f - t.margin;
        float front = MathF.Max(span * (terrain.ySubdivisions - 0.5f), MathF.Max(file.tower.place.Y, file.castle.place.Y)) + t.margin;
        var size = new Vector3(halfWidth * 2, t.thickness, front - back);
        var centre = new Vector3(0, t.top - t.thickness * 0.5f, (front + back) * 0.5f);
        Templates.Block("Ground", parent, size, centre, t.color, t.layer, material: "ground");
    }
}
