using System.Numerics;
using Sappers.Engine;

/// <summary>One placed thing: its kind, its index in its list, and for an enemy its place in its group.</summary>
readonly record struct ThingRef(LevelDocument.ThingKind kind, int index, int member = 0);

/// <summary>
/// A level while it is being made: everything its level file and shape file hold, in lists that the editor changes,
/// and the recorded solution kept for it. Places are kept to hundredths of a unit, as a person would write them.
/// <see cref="Changes"/> counts every edit, so a view or a problem list knows when to look again.
/// </summary>
sealed class LevelDocument
{
    /// <summary>The kinds of thing a level places on its ground.</summary>
    public enum ThingKind { Soldier, Gate, Enemy, Rock, Castle, Tower, Pool, Turret, Bomb, Pickup }

    public required string levelPath;
    /// <summary>The terrain asset the level names, beside its file.</summary>
    public required string terrainPath;
    public string name = "";
    /// <summary>The terrain asset's own name, written into it when the level is saved.</summary>
    public string terrainName = TerrainGeneratorData.DefaultName;
    public required TerrainSettings layout;
    public readonly List<DigStroke> strokes = new();
    public readonly List<Vector2> soldiers = new();
    public readonly List<GatePlacement> gates = new();
    public readonly List<List<Vector2>> enemyGroups = new();
    public readonly List<ObstaclePlacement> obstacles = new();
    public readonly List<HazardPlacement> hazards = new();
    public readonly List<TurretPlacement> turrets = new();
    public readonly List<BombPlacement> bombs = new();
    public readonly List<PickupPlacement> pickups = new();
    /// <summary>Square units of earth the finger may dig in play; none: as much as it likes.</summary>
    public float? digBudget;
    public CastlePlacement? castle;
    public TowerPlacement? tower;
    /// <summary>
    /// The stroke file is there but could not be read: its strokes are not in the terrain shown, and saving would
    /// replace them, so saving waits until the file is mended or taken away.
    /// </summary>
    public bool shapeUnreadable;
    /// <summary>What was wrong with the files when they were opened; cleared once the level is saved.</summary>
    public readonly List<string> openingProblems = new();
    /// <summary>The kept solution, and whether it was recorded on the level as it is now.</summary>
    public InputLog? solution;
    public bool solutionCurrent;
    /// <summary>The solver's route the kept solution plays, when the solver found it (a play-test has none): saved beside it, for the hint.</summary>
    public Route? route;
    /// <summary>The group that new enemies join.</summary>
    public int currentGroup;

    public int Changes { get; private set; }

    public string ShapePath => LevelShape.PathFor(levelPath);
    public string SolutionPath => LevelShape.SolutionPathFor(levelPath);
    public string RoutePath => LevelShape.RoutePathFor(levelPath);
    public string FileName => Path.GetFileName(levelPath);

    /// <summary>A blank slab of solid terrain, <paramref name="across"/> × <paramref name="along"/> chunks, with nothing on it.</summary>
    public static LevelDocument New(string levelPath, int across, int along, NewLevelTuning t) => new()
    {
        levelPath = levelPath,
        terrainPath = LevelShape.TerrainPathFor(levelPath),
        name = Path.GetFileName(levelPath).Split('.')[0],
        layout = new TerrainSettings(across, along, t.gridSize, t.gridScale),
    };

    /// <summary>Records an edit: the kept solution no longer belongs to the level as it is.</summary>
    public void Changed()
    {
        Changes++;
        solutionCurrent = false;
    }

    /// <summary>A new name changes nothing of the play, so the kept solution still belongs to the level.</summary>
    public void Rename(string newName)
    {
        name = newName;
        Changes++;
    }

    /// <summary>The same for the terrain asset's name.</summary>
    public void RenameTerrain(string newName)
    {
        terrainName = newName;
        Changes++;
    }

    /// <summary>Keeps a won play (a play-test's, or the solver's with its route) as the level's solution: it was recorded on the level as it is now.</summary>
    public void KeepSolution(InputLog play, Route? by = null)
    {
        solution = play;
        route = by;
        solutionCurrent = true;
    }

    public static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X * 100) / 100, MathF.Round(p.Y * 100) / 100);

    /// <summary>The slab's extent on the ground: min and max X, min and max Z, through the outermost tile centres.</summary>
    public (float minX, float maxX, float minZ, float maxZ) Slab()
    {
        float span = layout.gridScale * (layout.gridSize - 1);
        return (-span * layout.xSubdivisions * 0.5f, span * layout.xSubdivisions * 0.5f, -span * 0.5f, span * (layout.ySubdivisions - 0.5f));
    }

    public bool OnSlab(Vector2 p)
    {
        var (minX, maxX, minZ, maxZ) = Slab();
        return p.X >= minX && p.X <= maxX && p.Y >= minZ && p.Y <= maxZ;
    }

    // ---- digging

    public void AddStroke(DigStroke stroke)
    {
        strokes.Add(stroke);
        Changed();
    }

    /// <summary>Takes the last stroke back; false when there is none.</summary>
    public bool UndoStroke()
    {
        if (strokes.Count == 0) return false;
        strokes.RemoveAt(strokes.Count - 1);
        Changed();
        return true;
    }

    // ---- placing

    /// <summary>A cluster of <paramref name="count"/> soldiers in rows around <paramref name="centre"/>, <paramref name="spacing"/> apart.</summary>
    public void AddSoldiers(Vector2 centre, int count, float spacing)
    {
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count));
        int rows = (count + columns - 1) / columns;
        for (int i = 0; i < count; i++)
        {
            int row = i / columns, column = i % columns;
            int inRow = row == rows - 1 ? count - row * columns : columns;
            soldiers.Add(Snap(centre + new Vector2((column - (inRow - 1) * 0.5f) * spacing, (row - (rows - 1) * 0.5f) * spacing)));
        }
        Changed();
    }

    public void AddGate(Vector2 place, AmountEffector.Effect effect, int amount, Vector3 size, Color color)
    {
        gates.Add(new GatePlacement(effect, amount, color, Snap(place), size));
        Changed();
    }

    public void AddEnemy(Vector2 place)
    {
        if (enemyGroups.Count == 0) StartEnemyGroup();
        enemyGroups[currentGroup].Add(Snap(place));
        Changed();
    }

    /// <summary>New enemies go into a new group from now on; an empty current group is reused rather than left empty.</summary>
    public void StartEnemyGroup()
    {
        if (enemyGroups.Count > 0 && enemyGroups[currentGroup].Count == 0) return;
        enemyGroups.Add(new List<Vector2>());
        currentGroup = enemyGroups.Count - 1;
    }

    public void AddRock(ObstaclePlacement rock)
    {
        obstacles.Add(rock with { place = Snap(rock.place) });
        Changed();
    }

    public void AddHazard(HazardPlacement pool)
    {
        hazards.Add(pool with { place = Snap(pool.place) });
        Changed();
    }

    public void AddTurret(TurretPlacement turret)
    {
        turrets.Add(turret with { place = Snap(turret.place) });
        Changed();
    }

    public void AddBomb(BombPlacement bomb)
    {
        bombs.Add(bomb with { place = Snap(bomb.place) });
        Changed();
    }

    public void AddPickup(PickupPlacement.Kind kind, Vector2 place)
    {
        pickups.Add(new PickupPlacement(kind, Snap(place)));
        Changed();
    }

    /// <summary>Gives gate <paramref name="index"/> a track to slide along, or takes its track away (null).</summary>
    public void SetTrack(int index, GateTrackPlacement? track)
    {
        gates[index] = gates[index] with { track = track == null ? null : track with { to = Snap(track.to) } };
        Changed();
    }

    /// <summary>Moves the dig budget by <paramref name="step"/> square units, within (0, <paramref name="max"/>]; below one step there is none.</summary>
    public void StepDigBudget(int direction, float step, float max)
    {
        float next = (digBudget ?? 0) + direction * step;
        digBudget = next < step ? null : MathF.Min(next, max);
        Changed();
    }

    public void PlaceCastle(Vector2 place, float doorHeight)
    {
        castle = new CastlePlacement(Snap(place), castle?.doorHeight ?? doorHeight);
        Changed();
    }

    public void PlaceTower(Vector2 place, int segments)
    {
        tower = new TowerPlacement(Snap(place), segments);
        Changed();
    }

    // ---- selecting, moving, deleting

    public Vector2 PlaceOf(ThingRef t) => t.kind switch
    {
        LevelDocument.ThingKind.Soldier => soldiers[t.index],
        LevelDocument.ThingKind.Gate => gates[t.index].place,
        LevelDocument.ThingKind.Enemy => enemyGroups[t.index][t.member],
        LevelDocument.ThingKind.Rock => obstacles[t.index].place,
        LevelDocument.ThingKind.Castle => castle!.place,
        LevelDocument.ThingKind.Pool => hazards[t.index].place,
        LevelDocument.ThingKind.Turret => turrets[t.index].place,
        LevelDocument.ThingKind.Bomb => bombs[t.index].place,
        LevelDocument.ThingKind.Pickup => pickups[t.index].place,
        _ => tower!.place,
    };

    public bool Exists(ThingRef t) => t.kind switch
    {
        LevelDocument.ThingKind.Soldier => t.index < soldiers.Count,
        LevelDocument.ThingKind.Gate => t.index < gates.Count,
        LevelDocument.ThingKind.Enemy => t.index < enemyGroups.Count && t.member < enemyGroups[t.index].Count,
        LevelDocument.ThingKind.Rock => t.index < obstacles.Count,
        LevelDocument.ThingKind.Castle => castle != null,
        LevelDocument.ThingKind.Pool => t.index < hazards.Count,
        LevelDocument.ThingKind.Turret => t.index < turrets.Count,
        LevelDocument.ThingKind.Bomb => t.index < bombs.Count,
        LevelDocument.ThingKind.Pickup => t.index < pickups.Count,
        _ => tower != null,
    };

    /// <summary>Every placed thing with its footprint on the ground, in the order a click looks for them (small things first).</summary>
    public IEnumerable<(ThingRef thing, Footprint footprint)> Things(Tuning tuning)
    {
        float unit = tuning.soldier.body.radius;
        for (int i = 0; i < soldiers.Count; i++) yield return (new(LevelDocument.ThingKind.Soldier, i), Footprint.Round(soldiers[i], unit));
        for (int i = 0; i < pickups.Count; i++) yield return (new(LevelDocument.ThingKind.Pickup, i), Footprint.Round(pickups[i].place, tuning.pickup.Of(pickups[i].kind).size * 0.5f));
        for (int g = 0; g < enemyGroups.Count; g++)
            for (int i = 0; i < enemyGroups[g].Count; i++) yield return (new(LevelDocument.ThingKind.Enemy, g, i), Footprint.Round(enemyGroups[g][i], tuning.enemy.body.radius));
        for (int i = 0; i < gates.Count; i++) yield return (new(LevelDocument.ThingKind.Gate, i), Footprint.Box(gates[i].place, new Vector2(gates[i].size.X, gates[i].size.Z)));
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            yield return (new(LevelDocument.ThingKind.Rock, i), o.shape == ObstaclePlacement.Shape.Box ? Footprint.Box(o.place, new Vector2(o.size.X, o.size.Z)) : Footprint.Round(o.place, o.Radius));
        }
        for (int i = 0; i < bombs.Count; i++) yield return (new(LevelDocument.ThingKind.Bomb, i), Footprint.Round(bombs[i].place, tuning.bomb.bodyRadius));
        for (int i = 0; i < turrets.Count; i++) yield return (new(LevelDocument.ThingKind.Turret, i), Footprint.Round(turrets[i].place, tuning.turret.radius));
        if (tower != null) yield return (new(LevelDocument.ThingKind.Tower, 0), Footprint.Round(tower.place, tuning.tower.segmentRadius));
        for (int i = 0; i < hazards.Count; i++) yield return (new(LevelDocument.ThingKind.Pool, i), hazards[i].Footprint);
        if (castle != null) yield return (new(LevelDocument.ThingKind.Castle, 0), Footprint.Box(castle.place, new Vector2(castle.Width(tuning, Slab().maxX), tuning.castle.wallDepth)));
    }

    /// <summary>The thing under a point, or the nearest within <paramref name="reach"/> of it; none when nothing is there.</summary>
    public ThingRef? Pick(Vector2 point, float reach, Tuning tuning)
    {
        ThingRef? best = null;
        float bestDistance = reach;
        foreach (var (thing, footprint) in Things(tuning))
        {
            float d = footprint.Distance(point);
            if (d <= 0) return thing;
            if (d < bestDistance) (best, bestDistance) = (thing, d);
        }
        return best;
    }

    public void MoveTo(ThingRef t, Vector2 place)
    {
        place = Snap(place);
        switch (t.kind)
        {
            case LevelDocument.ThingKind.Soldier: soldiers[t.index] = place; break;
            case LevelDocument.ThingKind.Gate: gates[t.index] = gates[t.index] with { place = place }; break;
            case LevelDocument.ThingKind.Enemy: enemyGroups[t.index][t.member] = place; break;
            case LevelDocument.ThingKind.Rock: obstacles[t.index] = obstacles[t.index] with { place = place }; break;
            case LevelDocument.ThingKind.Castle: castle = castle! with { place = place }; break;
            case LevelDocument.ThingKind.Tower: tower = tower! with { place = place }; break;
            case LevelDocument.ThingKind.Pool: hazards[t.index] = hazards[t.index] with { place = place }; break;
            case LevelDocument.ThingKind.Turret: turrets[t.index] = turrets[t.index] with { place = place }; break;
            case LevelDocument.ThingKind.Bomb: bombs[t.index] = bombs[t.index] with { place = place }; break;
            case LevelDocument.ThingKind.Pickup: pickups[t.index] = pickups[t.index] with { place = place }; break;
        }
        Changed();
    }

    public void Delete(ThingRef t)
    {
        switch (t.kind)
        {
            case LevelDocument.ThingKind.Soldier: soldiers.RemoveAt(t.index); break;
            case LevelDocument.ThingKind.Gate: gates.RemoveAt(t.index); break;
            case LevelDocument.ThingKind.Enemy: enemyGroups[t.index].RemoveAt(t.member); break;
            case LevelDocument.ThingKind.Rock: obstacles.RemoveAt(t.index); break;
            case LevelDocument.ThingKind.Castle: castle = null; break;
            case LevelDocument.ThingKind.Tower: tower = null; break;
            case LevelDocument.ThingKind.Pool: hazards.RemoveAt(t.index); break;
            case LevelDocument.ThingKind.Turret: turrets.RemoveAt(t.index); break;
            case LevelDocument.ThingKind.Bomb: bombs.RemoveAt(t.index); break;
            case LevelDocument.ThingKind.Pickup: pickups.RemoveAt(t.index); break;
        }
        Changed();
    }

    /// <summary>
    /// The level file this document saves as, written at <paramref name="path"/> and naming <paramref name="terrain"/>
    /// (its own paths unless given); empty enemy groups are left out. Null while the castle or the tower is missing.
    /// </summary>
    public LevelFile? ToLevelFile(string? path = null, string? terrain = null)
    {
        if (castle == null || tower == null) return null;
        return new LevelFile
        {
            path = path ?? levelPath,
            name = name,
            terrainPath = terrain ?? terrainPath,
            soldiers = soldiers.ToArray(),
            gates = gates.ToArray(),
            enemyGroups = enemyGroups.Where(g => g.Count > 0).Select(g => g.ToArray()).ToArray(),
            obstacles = obstacles.ToArray(),
            hazards = hazards.ToArray(),
            turrets = turrets.ToArray(),
            bombs = bombs.ToArray(),
            pickups = pickups.ToArray(),
            digBudget = digBudget,
            castle = castle,
            tower = tower,
        };
    }

    public LevelShape ToShape() => new() { assetPath = terrainPath, layout = layout, strokes = strokes.ToArray() };
}
