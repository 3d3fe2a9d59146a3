using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Solving;

/// <summary>What the search knows of a level: the ways its rules propose through each kind of thing, on a small slab of one thing.</summary>
public class WaypointRulesTests
{
    static readonly WaypointTuning Tuning = new(clearance: 1.5f, solidMargin: 0.3f, approaches: [2f], doorApproach: 1.5f);
    static readonly GatePlacement Gate = new(AmountEffector.Effect.Multiplier, 3, Color.White, new Vector2(-3, 6), new Vector3(3, 1.2f, 0.4f));

    static SolverMap MapOf(GatePlacement[]? gates = null, ObstaclePlacement[]? rocks = null, Vector2[][]? camps = null, Action<LevelFile>? more = null)
    {
        var file = new LevelFile
        {
            path = "fixture.level.json", name = "fixture", terrainPath = "fixture.terrain.json",
            soldiers = [new(-1, -2), new(1, -2)], gates = gates ?? [], enemyGroups = camps ?? [], obstacles = rocks ?? [],
            castle = new CastlePlacement(new Vector2(0, 30), 2.5f), tower = new TowerPlacement(new Vector2(0, 33), 8),
        };
        more?.Invoke(file);
        var field = new FieldBounds { minX = -7, maxX = 7, backZ = -3.5f };
        return SolverMap.Of(file, field, new TerrainSettings(2, 4, 36, 0.2f), Tuning);
    }

    static string Paths(SolverMap map) => string.Join(" | ", map.waypoints.Select(w => $"{w.kind} " + string.Join(" ", w.path.Select(p => $"{p.X:0.##},{p.Y:0.##}"))));

    static readonly Dictionary<string, (Func<SolverMap> map, string ways)> Cases = new()
    {
        // Straight through the middle of a multiplier, from before it to after it (approach plus half its depth).
        ["a multiplier"] = (() => MapOf(gates: [Gate]), "Gain -3,3.8 -3,8.2"),
        // Past either side of a subtractor, its half width and the clearance out; and through it, at a price.
        ["a subtractor"] = (() => MapOf(gates: [Gate with { effect = AmountEffector.Effect.Subtractor }]), "Toll -3,3.8 -3,8.2 | Detour -6,3.8 -6,8.2 | Detour 0,3.8 0,8.2"),
        // Beside a rock, along its whole depth; the rock is a footprint no way goes through.
        ["a rock"] = (() => MapOf(rocks: [new ObstaclePlacement(ObstaclePlacement.Shape.Box, new Vector2(2, 10), new Vector3(4, 1, 2))]), "Detour -1.5,7 -1.5,13 | Detour 5.5,7 5.5,13"),
        // Into the middle of a camp from straight in front of it.
        ["a camp"] = (() => MapOf(camps: [[new(-1, 20), new(1, 20), new(0, 21)]]), "Goal 0,18 0,20.33"),
        // The way right of the subtractor would run through the rock beside it, and the one left of it off the slab.
        ["a subtractor beside a rock at the edge"] = (() => MapOf(gates: [new(AmountEffector.Effect.Subtractor, 5, Color.White, new Vector2(-5, 6), new Vector3(2, 1.2f, 0.4f))],
            rocks: [new ObstaclePlacement(ObstaclePlacement.Shape.Box, new Vector2(-1.5f, 6), new Vector3(2, 1, 1))]), "Detour -4,3.5 -4,8.5 | Detour 1,3.5 1,8.5 | Toll -5,3.8 -5,8.2"),
        // Two rocks side by side with a gap too narrow for the ways beside them: a way through the middle of the gap.
        ["a narrow gap between rocks"] = (() => MapOf(rocks: [new ObstaclePlacement(ObstaclePlacement.Shape.Box, new Vector2(-3, 10), new Vector3(4, 1, 1)),
            new ObstaclePlacement(ObstaclePlacement.Shape.Box, new Vector2(2, 10), new Vector3(4, 1, 1))]), "Detour -6.5,7.5 -6.5,12.5 | Detour 5.5,7.5 5.5,12.5 | Detour -0.5,7.5 -0.5,12.5"),
        // A pool is an outline no way goes through, with a way past either side of it, as a rock.
        ["a pool"] = (() => MapOf(more: l => l.hazards = [new HazardPlacement(HazardPlacement.Shape.Box, new Vector2(2, 10), new Vector2(4, 2))]), "Detour -1.5,7 -1.5,13 | Detour 5.5,7 5.5,13"),
        // The way through a multiplier just past a pool would run through the pool: only the ways past the pool are left.
        ["a multiplier behind a pool"] = (() => MapOf(gates: [Gate with { place = new Vector2(2, 11.5f) }],
            more: l => l.hazards = [HazardPlacement.Circle(new Vector2(2, 10), 1)]), "Detour -0.5,7 -0.5,13 | Detour 4.5,7 4.5,13"),
        // Past either side of a turret's ring, a clearance outside it, along the whole ring.
        ["a turret"] = (() => MapOf(more: l => l.turrets = [new TurretPlacement(new Vector2(0, 10), 3, 1)]), "Detour -4.5,5 -4.5,15 | Detour 4.5,5 4.5,15"),
        // Down to a bomb from in front of it, onto it from afar, and past either side of its blast.
        ["a bomb"] = (() => MapOf(more: l => l.bombs = [new BombPlacement(new Vector2(2, 12), 2)]), "Gain 2,10 2,12 | Gain 2,11.5 2,12 | Detour -1.5,8 -1.5,16 | Detour 5.5,8 5.5,16"),
        // A gate on a track is met where it starts, halfway along and where the track ends.
        // A second crowd in a pocket of its own is a stretch through its middle, which picks it up; the way starts at
        // the larger crowd.
        ["a second crowd"] = (() => MapOf(more: l => l.soldiers = [new(4, 8), new(4.6f, 8), new(-1, -2), new(-0.4f, -2), new(0.2f, -2)]), "Gain 4.3,6 4.3,10"),
        // A crowd behind the larger one can only walk forward to it: a stroke from the start down to it, dug apart.
        ["a second crowd behind"] = (() => MapOf(more: l => l.soldiers = [new(4, -3), new(-1, 2), new(-0.4f, 2), new(0.2f, 2)]), "Gain -0.4,2 4,-3"),
        ["a multiplier on a track"] = (() => MapOf(gates: [Gate with { track = new GateTrackPlacement(new Vector2(3, 6), 1) }]), "Gain -3,3.8 -3,8.2 | Gain 0,3.8 0,8.2 | Gain 3,3.8 3,8.2"),
    };

    public static TheoryData<string> Levels => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_kind_of_thing_proposes_its_ways_past_or_through_it(string what)
    {
        var (map, ways) = Cases[what];
        Assert.Equal(ways, Paths(map()));
    }

    [Fact]
    public void A_bomb_set_off_from_afar_is_dug_on_its_own_and_the_way_goes_on_from_where_the_crowd_stands()
    {
        var map = MapOf(camps: [[new(0, 20)]], more: l => l.bombs = [new BombPlacement(new Vector2(4, 8), 2)]);
        var afar = map.waypoints.Single(w => w.detached);
        var camp = map.waypoints.Single(w => w.kind == SolverMap.WaypointKind.Goal);
        var strokes = RouteSearch.Through(map, [afar, camp]).strokes;
        Assert.Equal([afar.path, [map.start, .. camp.path, map.Finish]], strokes);
        Assert.Equal([afar.path, [map.start, map.Finish]], RouteSearch.Through(map, [afar]).strokes);
    }

    [Fact]
    public void A_tunnel_the_shape_file_digs_is_a_way_along_it_from_its_end_nearer_the_start()
    {
        using var folder = new TemporaryFolder();
        var shape = new LevelShape
        {
            assetPath = Path.Combine(folder.path, "t.terrain.json"), layout = new TerrainSettings(2, 4, 36, 0.2f),
            strokes = [new DigStroke(7, [new(0, -3), new(0, -1.5f)]), new DigStroke(5, [new(3, 12), new(3, 6), new(-2, 4)])],
        };
        var levelPath = Path.Combine(folder.path, "t.level.json");
        AtomicFile.WriteText(LevelShape.PathFor(levelPath), shape.ToJson(LevelShape.PathFor(levelPath)));
        var map = MapOf(more: l => l.path = levelPath);
        var tunnel = Assert.Single(map.waypoints);
        Assert.Equal([new(-2, 4), new(3, 6), new(3, 12)], tunnel.path);
    }

    [Fact]
    public void Every_route_starts_at_the_crowd_and_ends_before_the_door()
    {
        var map = MapOf();
        Assert.Equal(new Vector2(0, -2), map.start);
        Assert.Equal(new Vector2(0, 28.5f), map.Finish);
        Assert.Equal([map.start, map.Finish], RouteSearch.Through(map, []).strokes.Single());
    }

    /// <summary>Of soldiers in two pockets the way starts in the middle of the larger one, not between them in the earth; of two as large, the one listed first.</summary>
    public static TheoryData<Vector2[], Vector2> Pockets => new()
    {
        { [new(5, 10), new(-1, -2), new(-0.4f, -2), new(0.2f, -2)], new(-0.4f, -2) },
        { [new(-1, -2), new(1, -2), new(5, 10), new(5.5f, 10)], new(0, -2) },
    };

    [Theory]
    [MemberData(nameof(Pockets))]
    public void With_the_crowd_in_two_pockets_the_way_starts_at_the_larger(Vector2[] soldiers, Vector2 start)
    {
        var map = MapOf(more: l => l.soldiers = soldiers);
        Assert.Equal(start.X, map.start.X, 4);
        Assert.Equal(start.Y, map.start.Y, 4);
        Assert.Single(map.waypoints, w => w.kind == SolverMap.WaypointKind.Gain);
    }
}
