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
    /// <summary>The worlds the play order is split into, with the looks each is drawn with.</summary>
    public required LevelWorlds worlds;

    /// <summary>
    /// The content folder whose levels folder holds <paramref name="levelFile"/>, or null when it lies anywhere else: a
    /// level of a content folder is played among that folder's levels, not among the copy built beside the program.
    /// </summary>
    public static string? ContentHolding(string levelFile)
    {
        var levels = Path.GetDirectoryName(Path.GetFullPath(levelFile));
        var content = Path.GetDirectoryName(levels);
        return content != null && Path.GetFileName(levels) == LevelsFolderName && File.Exists(Path.Combine(content, UiContent.FileName)) ? content : null;
    }

    public static WorldContent Load(string contentDirectory, GameChannels channels, GameArt art, SoundContent sounds, LevelStandIn? standIn = null)
    {
        var tuning = Tuning.Load(Path.Combine(contentDirectory, TuningFileName), art);
        var templates = new Templates(tuning, channels);
        var levelsDirectory = Path.Combine(contentDirectory, LevelsFolderName);
        var paths = LevelFile.ReadOrder(levelsDirectory).ToList();
        if (standIn != null)
        {
            int at = standIn.OrderIndex(paths);
            if (at == paths.Count) paths.Add(standIn.standInPath);
            else paths[at] = standIn.standInPath;
        }
        var levels = paths.Select(LevelFile.Read).ToArray();
        var worlds = LevelWorlds.Read(levelsDirectory, LevelFile.ReadOrderNames(levelsDirectory), levels.Length, art, sounds);
        return new WorldContent
        {
            tuning = tuning,
            templates = templates,
            levels = levels,
            levelTemplates = levels.Select((l, i) => BuildLevel(l, templates, art.LookOf(worlds.Of(i).look))).ToArray(),
            worlds = worlds,
        };
    }

    /// <summary>
    /// A level's template: its ground, the crowd, the gates, the enemy groups, the rocks, the pickups, the castle and the
    /// tower, with its world's look and props.
    /// </summary>
    public static Level BuildLevel(LevelFile file, Templates templates, WorldLook look)
    {
        var tuning = templates.Tuning;
        var root = new SceneObject(file.name);
        var level = root.AddComponent<Level>();
        level.levelData = TerrainAssetFile.Read(file.terrainPath);
        if (file.digBudget is float budget) root.AddComponent<DigBudget>().budget = budget;

        var extent = FieldExtent.Of(file, level.levelData.terrainSettings, tuning.ground);
        Ground(extent, tuning.ground, root.Node);
        root.AddComponent<WorldDressing>().dress = look.dress;
        WorldProps.Place(look.props, extent.halfWidth, extent.back, extent.front, tuning.ground, file.name, root.Node);

        var crowd = new SceneObject("Soldiers", root.Node);
        var soldiers = crowd.AddComponent<SoldiersParent>();
        // The crowd is the player's character to the kit's collectables: what a soldier walks over, the player picks up.
        crowd.AddComponent<OrvoSystems.OrvoCharacter>().characterType = OrvoSystems.OrvoCharacter.CharacterType.Player;
        foreach (var p in file.soldiers)
        {
            var soldier = templates.Soldier(crowd.Node);
            soldier.Node.LocalPosition = new Vector3(p.X, tuning.soldier.body.spawnHeight, p.Y);
            soldier.finishX = file.tower.place.X;
        }

        var gates = new SceneObject("Gates", root.Node);
        foreach (var g in file.gates) templates.Gate(g, gates.Node);

        level.enemyParentsThatTriggerLevelComplete = file.enemyGroups.Select((group, i) =>
        {
            var groupObject = new SceneObject("Enemies " + (i + 1), root.Node);
            foreach (var p in group)
                templates.Enemy(groupObject.Node).Node.LocalPosition = new Vector3(p.X, tuning.enemy.body.spawnHeight, p.Y);
            return groupObject.Node;
        }).ToArray();

        var rocks = new SceneObject("Rocks", root.Node);
        foreach (var o in file.obstacles) templates.Rock(o, rocks.Node);
        Hazards(file, templates, root.Node, soldiers, level.enemyParentsThatTriggerLevelComplete);
        var turrets = new SceneObject("Turrets", root.Node);
        foreach (var t in file.turrets) templates.Turret(t, turrets.Node);
        var bombs = new SceneObject("Bombs", root.Node);
        foreach (var b in file.bombs) templates.Bomb(b, bombs.Node);

        var pickups = new SceneObject("Pickups", root.Node);
        foreach (var p in file.pickups) templates.Pickup(p, pickups.Node);

        templates.Castle(file.castle, extent.halfWidth, root.Node);
        templates.Tower(file.tower, root.Node);
        Field(extent, tuning, root.Node, soldiers, level.enemyParentsThatTriggerLevelComplete);
        return level;
    }

    /// <summary>The level's pools, drawn, and the one watch that takes the units that walk into them.</summary>
    static void Hazards(LevelFile file, Templates templates, SceneNode parent, SoldiersParent crowd, SceneNode[] enemyGroups)
    {
        if (file.hazards.Length == 0) return;
        var o = new SceneObject("Hazards", parent);
        foreach (var h in file.hazards) templates.Hazard(h, o.Node);
        var pools = o.AddComponent<HazardPools>();
        pools.pools = file.hazards.Select(h => h.Footprint).ToArray();
        pools.crowd = crowd;
        pools.enemyGroups = enemyGroups;
    }

    /// <summary>The slab's edges and the ground's reach: where the field's walls stand and what the floor covers.</summary>
    readonly record struct FieldExtent(float halfWidth, float back, float front)
    {
        public static FieldExtent Of(LevelFile file, TerrainSettings terrain, GroundTuning ground)
        {
            float span = terrain.gridScale * terrain.gridSize - terrain.gridScale;
            float slabFront = span * (terrain.ySubdivisions - 0.5f);
            float front = MathF.Max(slabFront, MathF.Max(file.tower.place.Y, file.castle.place.Y)) + ground.margin;
            return new FieldExtent(span * terrain.xSubdivisions * 0.5f, -span * 0.5f, front);
        }
    }

    /// <summary>
    /// Walls along the slab's two sides, all the way to the ground's far end, and one behind its start edge; the field
    /// that notices a unit outside them all the same.
    /// </summary>
    static void Field(FieldExtent e, Tuning tuning, SceneNode parent, SoldiersParent crowd, SceneNode[] enemyGroups)
    {
        var t = tuning.field;
        var bounds = new SceneObject("Field", parent);
        float y = tuning.ground.top + t.wallHeight * 0.5f;
        float sideLength = e.front - e.back + t.wallThickness;
        float sideZ = (e.front + e.back - t.wallThickness) * 0.5f;
        float sideX = e.halfWidth + t.wallThickness * 0.5f;
        Wall(bounds, "Left", new Vector3(t.wallThickness, t.wallHeight, sideLength), new Vector3(-sideX, y, sideZ), t.layer);
        Wall(bounds, "Right", new Vector3(t.wallThickness, t.wallHeight, sideLength), new Vector3(sideX, y, sideZ), t.layer);
        Wall(bounds, "Back", new Vector3(e.halfWidth * 2, t.wallHeight, t.wallThickness), new Vector3(0, y, e.back - t.wallThickness * 0.5f), t.layer);

        var field = bounds.AddComponent<FieldBounds>();
        (field.minX, field.maxX, field.backZ) = (-e.halfWidth, e.halfWidth, e.back);
        field.fallY = tuning.ground.top - t.fallDepth;
        field.outsideMargin = t.outsideMargin;
        field.crowd = crowd;
        field.enemyGroups = enemyGroups;
    }

    /// <summary>An invisible static box: it stops bodies and the soldiers' probes see it as they see the terrain.</summary>
    static void Wall(SceneObject parent, string name, Vector3 size, Vector3 position, int layer)
    {
        var o = new SceneObject(name, parent.Node) { layer = layer };
        o.Node.LocalPosition = position;
        o.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>The floor of the dug channels and of the way to the tower: a static box under the terrain and beyond it.</summary>
    static void Ground(FieldExtent e, GroundTuning t, SceneNode parent)
    {
        float halfWidth = e.halfWidth + t.margin;
        float back = e.back - t.margin;
        float front = e.front;
        var size = new Vector3(halfWidth * 2, t.thickness, front - back);
        var centre = new Vector3(0, t.top - t.thickness * 0.5f, (front + back) * 0.5f);
        Templates.Block("Ground", parent, size, centre, t.color, t.layer, material: "ground");
    }
}

/// <summary>
/// A level being made, played in place of its saved file: at that file's place in the play order, or after the last
/// level when the order does not list it yet.
/// </summary>
sealed record LevelStandIn(string savedPath, string standInPath)
{
    public int OrderIndex(IReadOnlyList<string> orderedPaths)
    {
        var saved = Path.GetFullPath(savedPath);
        for (int i = 0; i < orderedPaths.Count; i++)
            if (Path.GetFullPath(orderedPaths[i]) == saved) return i;
        return orderedPaths.Count;
    }

    /// <summary>Its place in the play order of the content in <paramref name="contentDirectory"/>.</summary>
    public int OrderIndexIn(string contentDirectory) => OrderIndex(LevelFile.ReadOrder(Path.Combine(contentDirectory, WorldContent.LevelsFolderName)));
}
