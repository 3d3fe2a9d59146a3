/*
 * Tests the pieces of a runner game: the road built from chunks, the timer service, the race
 * leaderboard and the object placer. Each test assembles its objects outside the scene or in a new
 * runtime, then ticks so that they start up, and reads the result from child nodes or static
 * members. Several of these services are reached through static events or instances that outlive
 * one runtime, so tests check that listeners are removed or reset the instance themselves. Frame
 * counts matter most for the timers, whose counting starts a frame after they are added.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Kit;

public class RoadManagerTests
{
    /// <summary>
    /// The piece is never added to the scene; it serves as a template, and the road lays copies
    /// that keep its name.
    /// </summary>
    static RoadChunk Piece(float length, string name)
    {
        var c = new SceneObject(name).AddComponent<RoadChunk>();
        c.length = length;
        return c;
    }

    /// <summary>
    /// The saved level must be in the store, and the sequences set, before the road joins the
    /// scene, since the tick that follows picks a sequence and lays it.
    /// </summary>
    static (Runtime r, RoadManager road, MemoryStore store) Road(int savedLevel, params RoadChunk[][] sequences)
    {
        var store = new MemoryStore();
        store.values["LEVEL"] = savedLevel;
        var r = TestWorld.New(store: store);
        var road = new SceneObject("road").AddComponent<RoadManager>();
        road.finishChunk = Piece(5, "finish");
        road.levelSequences = sequences.Select(s => new LevelSequence { chunks = s }).ToArray();
        r.Scene.Add(road.SceneObject);
        r.Tick(TestWorld.Frame);
        return (r, road, store);
    }

    /// <summary>
    /// Lists name and z of each child in order, so a comparison covers which pieces were laid,
    /// their sequence and their spacing.
    /// </summary>
    static (string, float)[] Laid(RoadManager road) =>
        Enumerable.Range(0, road.Node.ChildCount).Select(i => (road.Node.GetChild(i).SceneObject.name, road.Node.GetChild(i).Position.Z)).ToArray();

    [Fact]
    public void Pieces_are_laid_end_to_end_with_the_finish_last_and_retry_rebuilds_them_in_place()
    {
        // Saved level 1 selects the second sequence. Each piece starts where the lengths before it
        // end: 0, 10, 10 + 20 = 30, and the finish at 30 + 15 = 45.
        var (r, road, _) = Road(1, new[] { Piece(1, "x") }, new[] { Piece(10, "a"), Piece(20, "b"), Piece(15, "c") });
        var expected = new[] { ("a", 0f), ("b", 10f), ("c", 30f), ("finish", 45f) };
        Assert.Equal(expected, Laid(road));
        Assert.Equal(45f, road.GetFinishLineZ());
        road.RetryLevel();
        // The tick lets the rebuild settle before the children are read; leftover pieces from the
        // first build would show up as extra entries.
        r.Tick(TestWorld.Frame);
        Assert.Equal(expected, Laid(road));
        Assert.Equal(new Vector3(0, 0, 45), RoadManager.GetFinishPosition());
    }

    [Fact]
    public void An_empty_sequence_lays_only_the_finish()
    {
        var (_, road, _) = Road(0, Array.Empty<RoadChunk>());
        Assert.Equal(new[] { ("finish", 0f) }, Laid(road));
    }

    /// <summary>
    /// Reports which sequence was chosen by the name of its single piece. The seed fixes the
    /// runtime's random numbers, so the same arguments give the same pick.
    /// </summary>
    static string FirstPiece(int savedLevel, ulong seed, bool debug = false, int levelToPlay = 0)
    {
        var store = new MemoryStore();
        store.values["LEVEL"] = savedLevel;
        var r = TestWorld.New(store: store, seed: seed);
        var road = new SceneObject("road").AddComponent<RoadManager>();
        road.finishChunk = Piece(5, "finish");
        road.levelSequences = new[] { "a", "b", "c" }.Select(n => new LevelSequence { chunks = new[] { Piece(10, n) } }).ToArray();
        (road.DEBUG, road.levelToPlay) = (debug, levelToPlay);
        r.Scene.Add(road.SceneObject);
        r.Tick(TestWorld.Frame);
        return road.Node.GetChild(0).SceneObject.name;
    }

    [Fact]
    public void A_level_beyond_the_authored_ones_is_a_random_pick_not_the_next_in_a_cycle()
    {
        // A cycle would lay sequence 4 mod 3 = "b" every time.
        var picks = Enumerable.Range(1, 24).Select(seed => FirstPiece(4, (ulong)seed)).ToHashSet();
        Assert.Equal(new[] { "a", "b", "c" }, picks.Order());
    }

    /// <summary>
    /// The saved level is 1, which would give "b" outside debug; neither case expects it, so the
    /// result can only come from levelToPlay.
    /// </summary>
    [Theory]
    [InlineData(2, "c")]
    [InlineData(0, "a")]
    public void In_debug_the_level_to_play_chooses_the_sequence_whatever_the_saved_level(int levelToPlay, string first)
    {
        Assert.Equal(first, FirstPiece(1, 1, debug: true, levelToPlay: levelToPlay));
    }

    [Fact]
    public void Entering_level_complete_advances_the_saved_level_and_a_destroyed_builder_stops_listening()
    {
        var (r, road, store) = Road(0, new[] { Piece(1, "a") });
        // The saved level goes from 0 to 1: it is raised by one, not set from the event's
        // argument.
        UIManager.onLevelCompleteSet.Invoke(3);
        Assert.Equal(1, store.values["LEVEL"]);
        SceneObject.DestroyNow(road.SceneObject);
        // The events are static and would keep a destroyed road reachable and reacting, so all
        // three listener lists must be empty.
        Assert.Equal(0, UIManager.onLevelCompleteSet.Count);
        Assert.Equal(0, UIManager.onNextLevelButtonPressed.Count);
        Assert.Equal(0, UIManager.onRetryButtonPressed.Count);
    }
}

/// <summary>
/// Tests the timer service, which takes timers through a static method and runs them from the one
/// instance in the scene. A timer's time counts from the first frame after it was added, and it
/// fires only once the clock has gone past its end.
/// </summary>
public class PomodoroTests
{
    [Fact]
    public void A_timer_does_not_fire_in_the_frame_whose_time_equals_its_end()
    {
        var r = TestWorld.New();
        r.Scene.Create("timers").AddComponent<Pomodoro>();
        // Quarter seconds are exact in floats, so one frame's time lands exactly on the timer's end.
        r.Tick(0.25f);
        int fired = 0;
        // Added at 0.25, the timer starts counting in the next frame at 0.5 and ends at 1.0. The
        // clock stands at exactly 1.0 after three more ticks, which is not yet past the end, so it
        // fires at 1.25.
        Pomodoro.AddTimer(0.5f, () => fired++);
        r.Tick(0.25f);
        r.Tick(0.25f);
        r.Tick(0.25f);
        Assert.Equal(1.0f, r.Clock.Time);
        Assert.Equal(0, fired);
        r.Tick(0.25f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_second_timer_service_removes_itself_and_timers_go_to_the_first()
    {
        var r = TestWorld.New();
        var first = r.Scene.Create("timers").AddComponent<Pomodoro>();
        var second = r.Scene.Create("more timers").AddComponent<Pomodoro>();
        r.Tick(TestWorld.Frame);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, Pomodoro.instance);
        // A null callback is accepted. After one tick the timer has only begun to count, so it is
        // still active and shows which service took it.
        Pomodoro.AddTimer(0, null);
        r.Tick(TestWorld.Frame);
        Assert.Equal(1, first.ActiveCount);
    }

    [Fact]
    public void Timers_fire_once_in_the_first_frame_past_their_end_in_the_order_added()
    {
        var r = TestWorld.New();
        r.Scene.Create("timers").AddComponent<Pomodoro>();
        r.Tick(TestWorld.Frame);
        var fired = new List<string>();
        Action shared = () => fired.Add("shared");
        Pomodoro.AddTimer(0.5f, shared);
        Pomodoro.AddTimer(0.5f, shared);
        // A timer of zero seconds still needs two frames, one to start and one to pass its end.
        // The one added from inside a callback follows the same rule, so it fires two frames after
        // "zero".
        Pomodoro.AddTimer(0f, () => { fired.Add("zero"); Pomodoro.AddTimer(0f, () => fired.Add("chained")); });
        r.Tick(TestWorld.Frame);
        Assert.Empty(fired);
        r.Tick(TestWorld.Frame);
        Assert.Equal(new[] { "zero" }, fired);
        r.Run(2);
        Assert.Equal(new[] { "zero", "chained" }, fired);
        r.Run(30);
        // Adding the same delegate twice makes two separate timers. Both outlast "zero" although
        // they were added before it, because order of adding only decides among timers due in the
        // same frame.
        Assert.Equal(new[] { "zero", "chained", "shared", "shared" }, fired);
        Assert.Equal(0, Pomodoro.instance!.ActiveCount);
    }
}

public class LeaderboardAndPlacerTests
{
    /// <summary>
    /// The kind and the position are set before the racer enters the scene, so the board never sees
    /// it at a default place.
    /// </summary>
    static LeaderboardCharacter Racer(Runtime r, float z, OrvoCharacter.CharacterType type)
    {
        var o = new SceneObject("racer");
        o.AddComponent<OrvoCharacter>().characterType = type;
        var c = o.AddComponent<LeaderboardCharacter>();
        o.Node.Position = new Vector3(0, 0, z);
        r.Scene.Add(o);
        return c;
    }

    /// <summary>
    /// The player stands at 5 and the place is one more than the number of racers beyond that. Two
    /// racers level with each other both count, so 9, 8, 7, 6 and 6 make the player 6th.
    /// </summary>
    [Theory]
    [InlineData(new[] { 9f, 2f }, "2nd")]
    [InlineData(new[] { 1f, 2f }, "1st")]
    [InlineData(new[] { 9f, 8f, 2f }, "3rd")]
    [InlineData(new[] { 9f, 8f, 7f, 6f, 6f }, "6th")]
    public void The_player_s_place_counts_the_characters_further_along(float[] others, string place)
    {
        var r = TestWorld.New();
        // The instance is static, so it is cleared before this case makes its own board.
        Leaderboard.instance = null;
        var board = new SceneObject("board").AddComponent<Leaderboard>();
        board.characters = others.Select(z => Racer(r, z, OrvoCharacter.CharacterType.Bot)).Append(Racer(r, 5, OrvoCharacter.CharacterType.Player)).ToArray();
        r.Scene.Add(board.SceneObject);
        r.Run(2);
        Assert.Equal(place, board.GetPlayerPositionString());
    }

    [Fact]
    public void The_leaderboard_orders_its_own_characters_furthest_first()
    {
        var r = TestWorld.New();
        var board = new SceneObject("board").AddComponent<Leaderboard>();
        var player = Racer(r, 5, OrvoCharacter.CharacterType.Player);
        var ahead = Racer(r, 9, OrvoCharacter.CharacterType.Bot);
        var behind = Racer(r, 2, OrvoCharacter.CharacterType.Bot);
        board.characters = new[] { behind, player, ahead };
        r.Scene.Add(board.SceneObject);
        r.Run(2);
        // The board sorts the array it was given, and does so again as racers move: the second
        // check needs just one more tick after the last racer jumps to 12.
        Assert.Equal(new[] { ahead, player, behind }, board.characters);
        behind.Node.Position = new Vector3(0, 0, 12);
        r.Tick(TestWorld.Frame);
        Assert.Equal(new[] { behind, ahead, player }, board.characters);
        Assert.Equal("3rd", board.GetPlayerPositionString());
    }

    /// <summary>
    /// The placer lays its copies while its object is still being authored; in play it switches itself off before its
    /// first frame, so a copy of the authored object carries the copies and nothing re-lays them.
    /// </summary>
    [Fact]
    public void Copies_placed_while_authoring_stay_as_placed_in_play()
    {
        var r = TestWorld.New();
        var piece = new SceneObject("piece");
        var placer = new SceneObject("coins", piece.Node).AddComponent<ObjectPlacer>();
        (placer.rows, placer.columns, placer.spacing) = (2, 3, new Vector2(1, 2));
        placer.objectToPlace = new SceneObject("coin");
        placer.PlaceObjects();
        Assert.Equal(6, placer.Node.ChildCount);

        var copy = r.Scene.Instantiate(piece, new Vector3(0, 0, 10), Quaternion.Identity);
        var placed = copy.Node.GetChild(0).SceneObject.RequireComponent<ObjectPlacer>();
        r.Tick(TestWorld.Frame);
        Assert.False(placed.Enabled);
        // With one of six copies gone and rows raised to 5, a placer that laid its grid again
        // would show 15 children instead of 5.
        SceneObject.Destroy(placed.Node.GetChild(0).SceneObject);
        placed.rows = 5;
        r.Run(2);
        Assert.Equal(5, placed.Node.ChildCount);
        // Two rows give x of -0.5 and 0.5, three columns give z of -2, 0 and 2. With the first
        // copy removed, child 4 is the former sixth at (0.5, 2), shifted by the 10 at which the
        // copy was made.
        Assert.Equal(new Vector3(0.5f, 0, 12), placed.Node.GetChild(4).Position);
    }

    /// <summary>
    /// Rows run along x and columns along z, with x changing fastest: three rows 2 apart give -2, 0
    /// and 2, and two columns 4 apart give -2 and 2. The circle sets four copies a quarter turn
    /// apart, starting on +X.
    /// </summary>
    [Theory]
    [InlineData(ObjectPlacer.PlacementType.Grid, new[] { -2f, -2, 0, -2, 2, -2, -2, 2, 0, 2, 2, 2 })]
    [InlineData(ObjectPlacer.PlacementType.Circle, new[] { 1f, 0, 0, 1, -1, 0, 0, -1 })]
    public void The_placer_lays_copies_on_a_centred_grid_or_around_a_circle(ObjectPlacer.PlacementType type, float[] xz)
    {
        var r = TestWorld.New();
        var placer = r.Scene.Create("placer").AddComponent<ObjectPlacer>();
        placer.placementType = type;
        (placer.rows, placer.columns, placer.spacing) = (3, 2, new Vector2(2, 4));
        (placer.amount, placer.radius) = (4, 1);
        placer.objectToPlace = new SceneObject("cube");
        placer.PlaceObjects();
        var placed = Enumerable.Range(0, placer.Node.ChildCount).SelectMany(i => { var p = placer.Node.GetChild(i).Position; return new[] { p.X, p.Z }; });
        // Rounding removes the small remainders of sine and cosine, and adding 0f turns a negative
        // zero into a plain one.
        Assert.Equal(xz, placed.Select(v => MathF.Round(v, 4) + 0f));
    }
}
