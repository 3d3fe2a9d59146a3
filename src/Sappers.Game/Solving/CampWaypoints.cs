using System.Numerics;

/// <summary>Enemy camps: a channel into each, from straight in front of it to its middle; every camp must be emptied.</summary>
sealed class CampWaypoints : IWaypointRule
{
    public void Propose(LevelFile level, SolverMap map)
    {
        for (int i = 0; i < level.enemyGroups.Length; i++)
        {
            var group = level.enemyGroups[i];
            var centre = Vector2.Zero;
            float front = float.MaxValue;
            foreach (var e in group)
            {
                centre += e;
                front = MathF.Min(front, e.Y);
            }
            centre /= group.Length;
            var thing = $"camp {i + 1} at {centre.X:0.#}, {centre.Y:0.#}";
            foreach (float approach in map.tuning.approaches)
                map.waypoints.Add(new Waypoint(thing, $"into {thing}, from {approach:0.#} before it", SolverMap.WaypointKind.Goal, [new(centre.X, front - approach), centre]));
        }
    }
}
