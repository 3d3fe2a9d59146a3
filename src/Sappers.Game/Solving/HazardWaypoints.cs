using System.Numerics;

/// <summary>Pools: their outlines, which no channel may cross (the crowd would walk in), and a way past either side of each.</summary>
sealed class PoolWaypoints : IWaypointRule
{
    public void Propose(LevelFile level, SolverMap map)
    {
        foreach (var h in level.hazards)
        {
            var half = h.shape == HazardPlacement.Shape.Box ? h.size * 0.5f : new Vector2(h.Radius);
            var outline = new Solid(h.place - half, h.place + half);
            map.solids.Add(outline);
            RockWaypoints.Beside(map, $"the pool at {h.place.X:0.#}, {h.place.Y:0.#}", outline);
        }
    }
}

/// <summary>Turrets: a way past either side of each one's ring, a clearance outside it; a route may also pass through the ring and pay.</summary>
sealed class TurretWaypoints : IWaypointRule
{
    public void Propose(LevelFile level, SolverMap map)
    {
        foreach (var t in level.turrets)
            RockWaypoints.Beside(map, $"the turret at {t.place.X:0.#}, {t.place.Y:0.#}", Around(t.place, t.range));
    }

    public static Solid Around(Vector2 place, float radius) => new(place - new Vector2(radius), place + new Vector2(radius));
}

/// <summary>
/// Bombs: a stroke down to each from in front of it, which sets it off and opens its crater on the way (the finger digs
/// ahead of the crowd, so the crowd comes up after the blast); a short drag onto it apart from the way, which sets it
/// off while the crowd stays where it is; and a way past either side of its blast.
/// </summary>
sealed class BombWaypoints : IWaypointRule
{
    /// <summary>How long the drag onto a bomb set off from afar is, world units.</summary>
    const float Tap = 0.5f;

    public void Propose(LevelFile level, SolverMap map)
    {
        foreach (var b in level.bombs)
        {
            var thing = $"the bomb at {b.place.X:0.#}, {b.place.Y:0.#}";
            foreach (float approach in map.tuning.approaches)
                map.waypoints.Add(new Waypoint(thing, $"down to {thing}, from {approach:0.#} before it", SolverMap.WaypointKind.Gain, [new(b.place.X, b.place.Y - approach), b.place]));
            map.waypoints.Add(new Waypoint(thing, $"{thing} set off from afar", SolverMap.WaypointKind.Gain, [new(b.place.X, b.place.Y - Tap), b.place], detached: true));
            RockWaypoints.Beside(map, thing, TurretWaypoints.Around(b.place, b.radius));
        }
    }
}

/// <summary>
/// Old tunnels: a channel the level's shape file digs before play is a way the crowd may be led along, from its end
/// nearer the start to its far end. Short strokes (the crowd's pocket, a camp's) are not tunnels.
/// </summary>
sealed class TunnelWaypoints : IWaypointRule
{
    /// <summary>The shortest stroke that counts as a tunnel, world units.</summary>
    const float Shortest = 3;

    public void Propose(LevelFile level, SolverMap map)
    {
        var path = LevelShape.PathFor(level.path);
        if (!File.Exists(path)) return;
        int n = 0;
        foreach (var stroke in LevelShape.Read(path).strokes)
        {
            n++;
            var points = stroke.points;
            float length = 0;
            for (int i = 1; i < points.Length; i++) length += Vector2.Distance(points[i - 1], points[i]);
            if (length < Shortest) continue;
            var along = points[0].Y <= points[^1].Y ? points : points.Reverse().ToArray();
            map.waypoints.Add(new Waypoint($"tunnel {n}", $"along tunnel {n}", SolverMap.WaypointKind.Detour, along));
        }
    }
}
