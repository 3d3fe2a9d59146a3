/// <summary>
/// One kind of thing a level holds, as the solver sees it: the waypoints worth leading the crowd through (and the
/// footprints it cannot dig through). A new kind of thing in the levels gets a rule of its own, added to
/// <see cref="WaypointRules.All"/>.
/// </summary>
interface IWaypointRule
{
    void Propose(LevelFile level, SolverMap map);
}

/// <summary>Every rule the solver knows, in the order they look at a level.</summary>
static class WaypointRules
{
    public static readonly IWaypointRule[] All = [new PocketWaypoints(), new RockWaypoints(), new PoolWaypoints(), new TurretWaypoints(), new BombWaypoints(), new TunnelWaypoints(), new GateWaypoints(), new CampWaypoints()];
}
