using System.Numerics;

/// <summary>Rocks: their footprints, and a stretch of channel past either side of each, from before it to after it.</summary>
sealed class RockWaypoints : IWaypointRule
{
    public void Propose(LevelFile level, LevelMap map)
    {
        var t = map.tuning;
        foreach (var o in level.obstacles)
        {
            var half = new Vector2(o.size.X, o.size.Z) * 0.5f;
            var solid = new Solid(o.place - half, o.place + half);
            map.solids.Add(solid);
            var thing = $"the rock at {o.place.X:0.#}, {o.place.Y:0.#}";
            foreach (float approach in t.approaches)
            {
                float along = half.Y + approach;
                map.waypoints.Add(new Waypoint(thing, $"left of {thing}, {approach:0.#} each way", WaypointKind.Detour, GateWaypoints.Stretch(solid.min.X - t.clearance, o.place.Y, along)));
                map.waypoints.Add(new Waypoint(thing, $"right of {thing}, {approach:0.#} each way", WaypointKind.Detour, GateWaypoints.Stretch(solid.max.X + t.clearance, o.place.Y, along)));
            }
        }
    }
}
