/*
 * Covers a best run from being won to being watched, and the rules for storing it. The long test
 * replays a recorded solution through a session, lets the win write its run to in-memory files,
 * then opens the map and plays that run back in a watch with a runtime of its own. Play and watch
 * are compared by a text fingerprint, so a difference in timing or position fails. The short test
 * writes runs directly and checks the round trip, the ranking and a damaged file.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Levels;

/// <summary>A level's best run is kept as it was played and watched again from the map exactly so, at every speed.</summary>
public class BestRunTests
{
    /// <summary>What the player sees of the play: state, frame, and every soldier's and enemy's exact place.</summary>
    static string Fingerprint(Runtime r)
    {
        var places = new List<string>();
        var soldiers = new List<Soldier>();
        r.Scene.FindObjectsOfType(soldiers);
        var enemies = new List<Enemy>();
        r.Scene.FindObjectsOfType(enemies);
        // The R format keeps full precision, so positions that differ in the last bit give
        // different text. Objects are listed in the order the scene finds them, which must
        // therefore match too.
        static string At(Vector3 p) => $"{p.X:R},{p.Y:R},{p.Z:R}";
        places.AddRange(soldiers.Select(s => "s" + At(s.Node.Position)));
        places.AddRange(enemies.Select(e => "e" + At(e.Node.Position)));
        return $"{UIManager.gameState} {r.Clock.FrameCount} {r.Clock.TimeAsDouble:R} {string.Join(' ', places)}";
    }

    /// <summary>
    /// The fifth level's recorded solution is won and kept as its best run. Watched from the map, at x4 and then x1, it
    /// reaches its level-complete screen at the very frame and with every soldier where the play had them, writes
    /// nothing to the save, and Esc comes back to the map.
    /// </summary>
    [LongFact]
    public void A_won_level_is_kept_as_its_best_run_and_watched_from_the_map_exactly_as_it_was_played()
    {
        var log = InputLog.Read(Path.Combine(TestWorld.ContentDirectory, "levels", "05.solution.json"));
        var input = log.ToScriptedInput();
        var store = new MemoryStore();
        // Static state left by earlier tests is cleared first; only then are the store and state
        // set to where the recording began.
        GameClassWideState.Reset();
        GameBootstrap.StartReplayAt(log, store);
        var files = new MemoryDataFiles();
        var options = TestWorld.Options(input, store, log.Seed, log.DebugInputs);
        options.Files = files;
        var (session, problem) = GameBootstrap.Start(options, TestWorld.ContentDirectory);
        Assert.Null(problem);
        while (input.Pending > 0 && !UIManager.IsLevelComplete()) session.Frame(TestWorld.Frame);
        Assert.True(UIManager.IsLevelComplete());
        var won = Fingerprint(session.Runtime);
        // Levels are counted from zero, so the fifth level's run is under 4.
        var run = BestRun.Load(files, 4)!;
        Assert.Equal(session.Runtime.Scene.FindObjectOfType<LevelResults>()!.Play, run.result);
        // Taken before the run is watched, to be compared with the save after the watch has
        // closed.
        var saved = store.Snapshot();

        // On to the menu, the map, and the level's watch control.
        while (input.Pending > 0) input.Read();
        // What remained of the recording has been drained, so an idle frame is queued for the
        // session to read. The loops below top up the input in the same way.
        input.Idle();
        UIManager.instance!.NextLevelButtonCallback();
        session.Frame(TestWorld.Frame);
        var map = session.Runtime.Scene.FindObjectOfType<LevelMap>()!;
        map.Open();
        var node = map.nodes[4];
        Assert.True(node.watch.ActiveSelf);
        node.watch.RequireComponent<Button>().Press();
        input.Idle();
        session.Frame(TestWorld.Frame);
        var watch = session.Watch!;
        Assert.NotNull(watch);

        // Two presses raise the speed to x4, and the third one further down returns it to x1.
        input.Key(Key.F).Key(Key.F);
        // Stops short of the end because a x4 step can play four frames: from 5 before the end it
        // reaches at most 1 before it, which leaves something to play at x1.
        while (watch.Played < run.frames.Length - 4)
        {
            if (input.Pending == 0) input.Idle();
            session.Frame(TestWorld.Frame);
        }
        input.Key(Key.F);
        while (watch.Played < run.frames.Length)
        {
            if (input.Pending == 0) input.Idle();
            session.Frame(TestWorld.Frame);
        }
        Assert.Equal(won, Fingerprint(watch.Runtime));
        Assert.Equal(run.result, watch.Runtime.Scene.FindObjectOfType<LevelResults>()!.Play);

        input.Key(Key.Escape);
        // One frame closes the watch and the next brings the map back, so the two are checked in
        // turn.
        session.Frame(TestWorld.Frame);
        Assert.Null(session.Watch);
        session.Frame(TestWorld.Frame);
        Assert.True(session.Runtime.Scene.FindObjectOfType<LevelMap>()!.IsOpen);
        var after = store.Snapshot();
        // Moving on with the next-level button came after the first snapshot and concerns this
        // key, so it is left out on both sides. All other entries must be unchanged.
        after.Remove("LEVEL");
        saved.Remove("LEVEL");
        Assert.Equal(saved, after);
    }

    [Fact]
    public void A_run_is_replaced_only_by_a_better_one_and_a_broken_file_is_no_run()
    {
        var files = new MemoryDataFiles();
        var start = new AttemptStart(RuntimeMoment.Fresh(3), new Dictionary<string, int> { ["LEVEL"] = 2, ["COINS"] = 70 }, 1, false);
        // The frames use fractional positions, differing screen sizes, an uneven time step and
        // pressed keys, so that a field lost or rounded in storage shows up.
        PlayedFrame[] frames =
        [
            new(new InputFrame { x = 1.5f, y = 2.25f, screenWidth = 540, screenHeight = 960 }, 1 / 60f),
            new(new InputFrame { down = true, held = true, x = 1.5f, y = 2.25f, screenWidth = 540, screenHeight = 960 }, 1 / 60f),
            new(new InputFrame { up = true, x = 300.125f, y = 2.25f, screenWidth = 360, screenHeight = 640, keys = [Key.F, Key.Undo] }, 0.0175f),
        ];
        var first = new BestRun(2, new LevelResult(5, 6, 1, 4), false, start, frames);
        Assert.True(BestRun.KeepIfBest(files, first));
        var read = BestRun.Load(files, 2)!;
        Assert.Equal((first.level, first.result, first.debugInputs), (read.level, read.result, read.debugInputs));
        Assert.Equal((start.moment, start.adCounter, start.hintAfterLoss), (read.start.moment, read.start.adCounter, read.start.hintAfterLoss));
        Assert.Equal(start.store, read.start.store);
        Assert.Equal(frames.Select(f => (f.input.down, f.input.held, f.input.up, f.input.x, f.input.y, f.input.screenWidth, f.input.screenHeight, f.dt)),
            read.frames.Select(f => (f.input.down, f.input.held, f.input.up, f.input.x, f.input.y, f.input.screenWidth, f.input.screenHeight, f.dt)));
        // Compared apart from the tuples above, since an array inside a tuple would be compared by
        // reference and not by content.
        Assert.Equal([Key.F, Key.Undo], read.frames[2].input.keys);

        // Against the stored 5, 6, 1, 4, raising only the last number to 9 is no improvement. With
        // 2 pickups found the run replaces it even with that 9, so pickups outrank the last
        // number.
        Assert.False(BestRun.KeepIfBest(files, first with { result = new LevelResult(5, 6, 1, 9) }));
        Assert.True(BestRun.KeepIfBest(files, first with { result = new LevelResult(5, 6, 2, 9) }));
        Assert.Equal(2, BestRun.Load(files, 2)!.result.pickupsFound);

        using var log = new LogCapture();
        // The JSON breaks off before its closing brace. Loading it must give null and a warning
        // that names the file, not an exception.
        files.Write(BestRun.FileName(2), "{\"format\":\"sappers-best-run\",\"version\":1"u8.ToArray());
        Assert.Null(BestRun.Load(files, 2));
        Assert.Contains(log.sink.lines, l => l.level == LogLevel.Warning && l.message.Contains(BestRun.FileName(2)));
    }
}
