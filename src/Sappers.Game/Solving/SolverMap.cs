using System.Numerics;

/// <summary>
/// A place on the ground the search may lead a stroke through: the stretch of channel <see cref="path"/> (world X and
/// Z, entered at its first point), what it is for, and the thing it passes (<see cref="thing"/>: a route passes each
/// thing at most once, by one of the ways proposed for it). A <see cref="detached"/> one is dug on its own, away from
/// the way (a bomb set off from afar): the route goes on from where it was, and the crowd does not follow it there.
/// </summary>
sealed record Waypoint(string thing, string what, SolverMap.WaypointKind kind, Vector2[] path, bool detached = false)
{
    public Vector2 Entry => path[0];
    public Vector2 Exit => path[^1];
}

/// <summary>A footprint on the ground that a channel cannot go through (a rock): its corners in world X and Z.</summary>
readonly record struct Solid(Vector2 min, Vector2 max)
{
    public bool Contains(Vector2 p, float margin) =>
        p.X > min.X - margin && p.X < max.X + margin && p.Y > min.Y - margin && p.Y < max.Y + margin;
}

/// <summary>
/// What the solver knows of a level before it plays: the slab, where the crowd starts, where the way must end, the
/// solid footprints, and the waypoints the rules of <see cref="WaypointRules"/> propose, one rule per kind of thing a
/// level holds. Made from the level's file, the same one the game places.
/// </summary>
sealed class SolverMap
{
    /// <summary>What a waypoint is for, which decides in what order the search tries them.</summary>
    public enum WaypointKind
    {
        /// <summary>Through it the crowd grows (a multiplying gate).</summary>
        Gain = 0,
        /// <summary>The crowd must get there to finish the level (an enemy camp).</summary>
        Goal = 1,
        /// <summary>A way past something that costs soldiers or stops them (beside a subtracting gate or a rock, between two rocks).</summary>
        Detour = 2,
        /// <summary>Through something that costs soldiers, for when no way past it is left (a subtracting gate in a narrow pass).</summary>
        Toll = 3,
    }

    public required float minX, maxX, backZ, slabFrontZ;
    /// <summary>The middle of the crowd as it is placed (of its largest pocket, where a level has more than one): where the first stroke starts.</summary>
    public required Vector2 start;
    /// <summary>The castle's door, which the crowd walks through to the tower.</summary>
    public required Vector2 door;
    public required Vector2 tower;
    public required WaypointTuning tuning;
    public readonly List<Waypoint> waypoints = new();
    public readonly List<Solid> solids = new();

    /// <summary>Where every route ends: in front of the castle's door.</summary>
    public Vector2 Finish => new(door.X, door.Y - tuning.doorApproach);

    public float Width => maxX - minX;

    /// <summary>A channel may run through <paramref name="p"/>: on the slab, and not inside a solid.</summary>
    public bool IsClear(Vector2 p)
    {
        if (p.X < minX || p.X > maxX || p.Y < backZ) return false;
        foreach (var s in solids)
            if (s.Contains(p, tuning.solidMargin)) return false;
        return true;
    }

    /// <summary>The level at <paramref name="file"/>, with the slab and field the game builds for it, and its waypoints.</summary>
    public static SolverMap Of(LevelFile file, FieldBounds field, TerrainSettings terrain, WaypointTuning tuning)
    {
        float span = terrain.gridScale * terrain.gridSize - terrain.gridScale;
        var map = new SolverMap
        {
            minX = field.minX, maxX = field.maxX, backZ = field.backZ, slabFrontZ = span * (terrain.ySubdivisions - 0.5f),
            start = PocketWaypoints.Of(file.soldiers)[0].middle, door = file.castle.place, tower = file.tower.place, tuning = tuning,
        };
        foreach (var rule in WaypointRules.All) rule.Propose(file, map);
        map.waypoints.RemoveAll(w => !map.IsClear(w.path));
        return map;
    }

    /// <summary>How finely a stretch is looked along for a solid in its way (world units).</summary>
    const float ClearStep = 0.25f;

    /// <summary>A channel may run all along <paramref name="path"/>.</summary>
    public bool IsClear(Vector2[] path)
    {
        if (!IsClear(path[0])) return false;
        for (int i = 1; i < path.Length; i++)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(path[i - 1], path[i]) / ClearStep));
            for (int k = 1; k <= steps; k++)
                if (!IsClear(Vector2.Lerp(path[i - 1], path[i], k / (float)steps))) return false;
        }
        return true;
    }
}
