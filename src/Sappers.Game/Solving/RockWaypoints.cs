using System.Numerics;

/// <summary>
/// Rocks: their footprints; a stretch of channel past either side of each, from before it to after it; and one
/// through the middle of a gap between two rocks side by side that is too narrow for the ways beside them.
/// </summary>
sealed class RockWaypoints : IWaypointRule
{
    public void Propose(LevelFile level, SolverMap map)
    {
        var t = map.tuning;
        var rocks = level.obstacles.Select(o => (o, solid: Footprint(o))).ToArray();
        foreach (var (o, solid) in rocks)
        {
            map.solids.Add(solid);
            Beside(map, $"the rock at {o.place.X:0.#}, {o.place.Y:0.#}", solid);
        }
        foreach (var (left, a) in rocks)
            foreach (var (right, b) in rocks)
            {
                float gap = b.min.X - a.max.X, fromZ = MathF.Max(a.min.Y, b.min.Y), toZ = MathF.Min(a.max.Y, b.max.Y);
                if (gap <= 0 || gap >= 2 * t.clearance || fromZ > toZ) continue;
                var thing = $"the gap between the rocks at {left.place.X:0.#}, {left.place.Y:0.#} and {right.place.X:0.#}, {right.place.Y:0.#}";
                foreach (float approach in t.approaches)
                    map.waypoints.Add(new Waypoint(thing, $"through {thing}, {approach:0.#} each way", SolverMap.WaypointKind.Detour,
                        GateWaypoints.Stretch((a.max.X + b.min.X) * 0.5f, (fromZ + toZ) * 0.5f, (toZ - fromZ) * 0.5f + approach)));
            }
    }

    /// <summary>
    /// A stretch of channel past either side of <paramref name="area"/> (a rock, a pool, a turret's ring, a bomb's
    /// blast), a clearance off it, from before it to after it.
    /// </summary>
    public static void Beside(SolverMap map, string thing, Solid area)
    {
        var t = map.tuning;
        float z = (area.min.Y + area.max.Y) * 0.5f;
        foreach (float approach in t.approaches)
        {
            float along = (area.max.Y - area.min.Y) * 0.5f + approach;
            map.waypoints.Add(new Waypoint(thing, $"left of {thing}, {approach:0.#} each way", SolverMap.WaypointKind.Detour, GateWaypoints.Stretch(area.min.X - t.clearance, z, along)));
            map.waypoints.Add(new Waypoint(thing, $"right of {thing}, {approach:0.#} each way", SolverMap.WaypointKind.Detour, GateWaypoints.Stretch(area.max.X + t.clearance, z, along)));
        }
    }

    static Solid Footprint(ObstaclePlacement o)
    {
        var half = new Vector2(o.size.X, o.size.Z) * 0.5f;
        return new Solid(o.place - half, o.place + half);
    }
}
