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
/// Bombs: a stroke down to each from in front of it, which sets it off and opens its crater (the finger digs ahead of
/// the crowd, so the crowd comes up after the blast), and a way past either side of its blast.
/// </summary>
sealed class BombWaypoints : IWaypointRule
{
    public void Propose(LevelFile level, SolverMap map)
    {
        foreach (var b in level.bombs)
        {
            var thing = $"the bomb at {b.place.X:0.#}, {b.place.Y:0.#}";
            foreach (float approach in map.tuning.approaches)
                map.waypoints.Add(new Waypoint(thing, $"down to {thing}, from {approach:0.#} before it", SolverMap.WaypointKind.Gain, [new(b.place.X, b.place.Y - approach), b.place]));
            RockWaypoints.Beside(map, thing, TurretWaypoints.Around(b.place, b.radius));
        }
    }
}
