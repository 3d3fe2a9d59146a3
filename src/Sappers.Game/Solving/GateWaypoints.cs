using System.Numerics;

/// <summary>
/// Gates: a straight stretch of channel through a multiplier, so that the whole crowd crosses its width; one past
/// either side of a subtractor, clear of its width, and one through it, for a pass it guards. A gate on a track is met
/// where it starts, halfway along and at the track's end: where it is when the crowd comes is up to the play.
/// </summary>
sealed class GateWaypoints : IWaypointRule
{
    public void Propose(LevelFile level, SolverMap map)
    {
        var t = map.tuning;
        foreach (var placed in level.gates)
        foreach (var g in Stations(placed))
        {
            var thing = $"{AmountEffector.Label(g.effect, g.amount)} at {placed.place.X:0.#}, {placed.place.Y:0.#}";
            var met = g == placed ? thing : $"{thing}, met at {g.place.X:0.#}, {g.place.Y:0.#}";
            foreach (float approach in t.approaches)
            {
                float along = approach + g.size.Z * 0.5f;
                if (g.effect == AmountEffector.Effect.Multiplier)
                {
                    map.waypoints.Add(new Waypoint(thing, $"through {met}, {approach:0.#} each way", SolverMap.WaypointKind.Gain, Stretch(g.place.X, g.place.Y, along)));
                    continue;
                }
                map.waypoints.Add(new Waypoint(thing, $"through {met}, {approach:0.#} each way", SolverMap.WaypointKind.Toll, Stretch(g.place.X, g.place.Y, along)));
                foreach (int side in (ReadOnlySpan<int>)[-1, 1])
                {
                    float x = g.place.X + side * (g.size.X * 0.5f + t.clearance);
                    map.waypoints.Add(new Waypoint(thing, $"{(side < 0 ? "left" : "right")} of {met}, {approach:0.#} each way", SolverMap.WaypointKind.Detour, Stretch(x, g.place.Y, along)));
                }
            }
        }
    }

    /// <summary>Where a gate may be met: where it stands, or, on a track, also halfway along and at the track's end.</summary>
    static IEnumerable<GatePlacement> Stations(GatePlacement g)
    {
        yield return g;
        if (g.track is not { } track) yield break;
        yield return g with { place = (g.place + track.to) * 0.5f };
        yield return g with { place = track.to };
    }

    /// <summary>A stretch along the slab at <paramref name="x"/>, from <paramref name="along"/> before <paramref name="z"/> to as far after.</summary>
    public static Vector2[] Stretch(float x, float z, float along) => [new(x, z - along), new(x, z + along)];
}
