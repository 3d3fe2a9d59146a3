using System.Numerics;

/// <summary>
/// The crowd's pockets: soldiers standing near one another start as one crowd. A level may place soldiers in more than
/// one pocket; the way starts at the largest. A pocket ahead of it is a stretch through its middle that picks its crowd
/// up on the way; one behind it (whose crowd can only walk forward to the rest) a stroke from the start down to it, dug
/// apart before the way goes on, up which that crowd comes.
/// </summary>
sealed class PocketWaypoints : IWaypointRule
{
    /// <summary>
    /// Soldiers this near one another (world units) stand in one pocket: a level places a pocket's soldiers well under
    /// a unit apart, and two pockets with a wall of earth between them further apart than this.
    /// </summary>
    const float Reach = 2.5f;

    public void Propose(LevelFile level, SolverMap map)
    {
        var pockets = Of(level.soldiers);
        foreach (var (middle, count) in pockets.Skip(1))
        {
            var thing = $"the crowd of {count} at {middle.X:0.#}, {middle.Y:0.#}";
            if (middle.Y < map.start.Y)
            {
                map.waypoints.Add(new Waypoint(thing, $"down to {thing}", SolverMap.WaypointKind.Gain, [map.start, middle], detached: true));
                continue;
            }
            foreach (float approach in map.tuning.approaches)
                map.waypoints.Add(new Waypoint(thing, $"through {thing}, {approach:0.#} each way", SolverMap.WaypointKind.Gain, GateWaypoints.Stretch(middle.X, middle.Y, approach)));
        }
    }

    /// <summary>The pockets the soldiers stand in, each its middle and its number of soldiers, the largest first (of equal ones, the one listed first).</summary>
    public static List<(Vector2 middle, int count)> Of(Vector2[] soldiers)
    {
        var pocket = new int[soldiers.Length];
        Array.Fill(pocket, -1);
        int pockets = 0;
        for (int i = 0; i < soldiers.Length; i++)
        {
            if (pocket[i] >= 0) continue;
            // Everyone reachable from soldier i by steps of at most Reach stands in its pocket.
            var open = new Stack<int>([i]);
            pocket[i] = pockets;
            while (open.TryPop(out int k))
                for (int j = 0; j < soldiers.Length; j++)
                    if (pocket[j] < 0 && Vector2.Distance(soldiers[k], soldiers[j]) <= Reach)
                    {
                        pocket[j] = pockets;
                        open.Push(j);
                    }
            pockets++;
        }
        var found = new List<(Vector2 middle, int count)>(pockets);
        for (int p = 0; p < pockets; p++)
        {
            var sum = Vector2.Zero;
            int count = 0;
            for (int i = 0; i < soldiers.Length; i++)
                if (pocket[i] == p) (sum, count) = (sum + soldiers[i], count + 1);
            found.Add((sum / count, count));
        }
        // A stable sort: of pockets as large as one another, the one listed first comes first.
        return [.. found.OrderByDescending(f => f.count)];
    }
}
