using System.Numerics;
using OrvoSystems;
using Sappers.Engine;
using Sappers.Tests.GameFlow;

namespace Sappers.Tests.Levels;

/// <summary>
/// Undo and fast-forward against the recorded plays: an undone stroke leaves the game exactly where the same play
/// without that stroke is, frame for frame; x4 ends a play exactly as x1 does.
/// </summary>
public class UndoTests
{
    const int FramesAfterUndo = 240;

    static InputLog Log(string file) => InputLog.Read(Path.Combine(TestWorld.ContentDirectory, WorldContent.LevelsFolderName, file));

    /// <summary>A play of <paramref name="log"/>'s seed, from its starting level, with the developer's keys acting as they did when it was recorded.</summary>
    static PlaySession Start(ScriptedInput input, InputLog log)
    {
        var store = new MemoryStore();
        GameBootstrap.StartReplayAt(log, store);
        return Start(input, store, log.Seed, log.DebugInputs);
    }

    static PlaySession Start(ScriptedInput input, MemoryStore store, ulong seed = 1, bool debugInputs = false)
    {
        GameClassWideState.Reset();
        var options = TestWorld.Options(input, store, seed, debugInputs);
        var (session, problem) = GameBootstrap.Start(options, TestWorld.ContentDirectory);
        Assert.Null(problem);
        return session;
    }

    /// <summary>What the player sees of the play: state, frame, and every soldier's and enemy's exact place.</summary>
    static string Fingerprint(Runtime r)
    {
        var places = new List<string>();
        var soldiers = new List<Soldier>();
        r.Scene.FindObjectsOfType(soldiers);
        var enemies = new List<Enemy>();
        r.Scene.FindObjectsOfType(enemies);
        static string At(Vector3 p) => $"{p.X:R},{p.Y:R},{p.Z:R}";
        places.AddRange(soldiers.Select(s => "s" + At(s.Node.Position)));
        places.AddRange(enemies.Select(e => "e" + At(e.Node.Position)));
        return $"{UIManager.gameState} {r.Clock.FrameCount} {r.Clock.TimeAsDouble:R} {string.Join(' ', places)}";
    }

    /// <summary>A tap on the menu's PLAY: the attempt starts in the scene it builds.</summary>
    static void PressPlay(Runtime r, ScriptedInput input)
    {
        var at = TapTests.ScreenCentre(r, UIManager.instance!.MENU.SceneObject.GetComponentInChildren<Button>()!.GetComponent<UiRect>()!);
        input.Tap(at.X, at.Y);
        r.Run(3);
        Assert.True(UIManager.IsGame());
    }

    static InputFrame Idle(InputFrame last) => last with { down = false, held = false, up = false, keys = null };

    /// <summary>
    /// Level 3's losing play digs its crowd into the subtracting gate after the reload from level 2. Its two strokes
    /// undone one after the other (a tap on the game-over screen's control, then Ctrl+Z), the crowd is whole again and goes on exactly as the same
    /// play without them does.
    /// </summary>
    [LongFact]
    public void A_stroke_taken_back_leaves_the_game_where_the_play_without_it_is_frame_for_frame()
    {
        // The losing play up to its game over, and the release of the finger that is still down then.
        var log = Log("03.losing.json");
        var input = log.ToScriptedInput();
        var session = Start(input, log);
        while (input.Pending > 0 && !UIManager.IsGameover()) session.Frame(TestWorld.Frame);
        Assert.True(UIManager.IsGameover());
        var played = log.Frames.Take(log.Frames.Count - input.Pending).ToList();
        var idle = Idle(played[^1]);
        while (input.Pending > 0) input.Read();
        input.Enqueue(idle);
        session.Frame(TestWorld.Frame);
        played.Add(idle);
        var journal = session.Runtime.Scene.FindObjectOfType<AttemptJournal>()!;
        var strokes = journal.Strokes.ToArray();
        Assert.Equal(2, strokes.Length);
        Assert.True(journal.gameOverUndo!.ActiveInHierarchy, "the game-over screen offers no undo");
        int attemptStart = played.Count - journal.Frames.Count;

        // The same play without both strokes (the pointer never pressed in their frames), then idle frames.
        var without = new ScriptedInput();
        for (int i = 0; i < played.Count; i++)
            without.Enqueue(strokes.Any(s => i - attemptStart >= s.first && i - attemptStart <= s.last) ? played[i].WithoutPointer() : played[i]);
        for (int i = 0; i < 2 + FramesAfterUndo; i++) without.Enqueue(idle);
        var plain = Start(without, log);
        while (without.Pending > FramesAfterUndo) plain.Frame(TestWorld.Frame);
        Assert.True(UIManager.IsGame());
        int wholeCrowd = plain.Runtime.Scene.FindObjectOfType<SoldiersParent>()!.Node.ChildCount;
        var expected = new List<string>();
        while (without.Pending > 0)
        {
            plain.Frame(TestWorld.Frame);
            expected.Add(Fingerprint(plain.Runtime));
        }

        // The play with the strokes, undone one after the other.
        var with = new ScriptedInput();
        foreach (var f in played) with.Enqueue(f);
        session = Start(with, log);
        while (with.Pending > 0) session.Frame(TestWorld.Frame);
        for (int undo = 1; undo <= 2; undo++)
        {
            // The first by a same-frame tap on the game-over screen's control, the second with Ctrl+Z.
            var button = session.Runtime.Scene.FindObjectOfType<AttemptJournal>()!.gameOverUndo!;
            var at = TapTests.ScreenCentre(session.Runtime, button.GetComponent<UiRect>()!);
            with.Enqueue(undo == 1 ? idle with { down = true, up = true, x = at.X, y = at.Y } : idle with { keys = [Key.Undo] });
            session.Frame(TestWorld.Frame);
            Assert.NotNull(session.RebuildProgress);
            session.FinishRebuild();
            // The strokes left are the earlier ones (counted in the rebuilt attempt, which no longer holds the frames the
            // last level's interstitial covered).
            Assert.Equal(strokes.Take(2 - undo).Select(s => s.last - s.first), session.Runtime.Scene.FindObjectOfType<AttemptJournal>()!.Strokes.Select(s => s.last - s.first));
        }
        Assert.True(UIManager.IsGame());
        Assert.Equal(wholeCrowd, session.Runtime.Scene.FindObjectOfType<SoldiersParent>()!.Node.ChildCount);
        for (int i = 0; i < FramesAfterUndo; i++) with.Enqueue(idle);
        var actual = new List<string>();
        while (with.Pending > 0)
        {
            session.Frame(TestWorld.Frame);
            actual.Add(Fingerprint(session.Runtime));
        }
        for (int i = 0; i < expected.Count; i++) Assert.True(expected[i] == actual[i], $"frame {i} after the undo differs");
        Assert.False(session.Runtime.Scene.FindObjectOfType<AttemptJournal>()!.gameOverUndo!.ActiveSelf, "an undo is offered with no stroke left");
    }

    /// <summary>
    /// Level 4 as a player played it: PLAY, a drag, R, the same drag, three seconds, Ctrl+Z. The restarted attempt is
    /// played again in play without its drag (not on the menu, where a rebuild of the scene alone would leave it), and
    /// goes on exactly as the same play without the second drag does.
    /// </summary>
    [LongFact]
    public void An_undo_after_a_restart_takes_back_the_restarted_attempts_stroke_and_stays_in_play()
    {
        // Window pixels of the 540 x 960 window, y up: PLAY at the middle 420 up, the drag from (250, 540) to (130, 810).
        var frames = new List<(InputFrame frame, bool secondDrag)>();
        void Add(InputFrame f, int times = 1, bool second = false)
        {
            for (int i = 0; i < times; i++) frames.Add((f with { screenWidth = 540, screenHeight = 960 }, second));
        }
        void Drag(bool second)
        {
            const int steps = 20;
            Add(new InputFrame { down = true, held = true, x = 250, y = 540 }, second: second);
            for (int i = 1; i <= steps; i++) Add(new InputFrame { held = true, x = 250 - 120f * i / steps, y = 540 + 270f * i / steps }, second: second);
            Add(new InputFrame { up = true, x = 130, y = 810 }, second: second);
        }
        var rest = new InputFrame { x = 130, y = 810 };
        Add(new InputFrame { x = 270, y = 420 }, 5);
        Add(new InputFrame { down = true, held = true, x = 270, y = 420 });
        Add(new InputFrame { up = true, x = 270, y = 420 });
        Add(rest, 30);
        Drag(second: false);
        Add(rest, 60);
        Add(rest with { keys = [Key.R] });
        Add(rest, 30);
        Drag(second: true);
        Add(rest, 180);
        Add(rest with { keys = [Key.Undo] });
        Add(rest, FramesAfterUndo);

        List<string> Play(bool withSecondDrag, out PlaySession session)
        {
            var input = new ScriptedInput();
            foreach (var (frame, second) in frames) input.Enqueue(second && !withSecondDrag ? frame.WithoutPointer() : frame);
            var store = new MemoryStore();
            store.SetInt(PlayerPrefsManager.LEVELKEY, 3);
            session = Start(input, store);
            while (input.Pending > FramesAfterUndo + 1) session.Frame(TestWorld.Frame);
            if (withSecondDrag) Assert.Single(session.Runtime.Scene.FindObjectOfType<AttemptJournal>()!.Strokes);
            session.Frame(TestWorld.Frame);
            if (withSecondDrag)
            {
                session.FinishRebuild();
                Assert.Empty(session.Runtime.Scene.FindObjectOfType<AttemptJournal>()!.Strokes);
            }
            Assert.True(UIManager.IsGame(), $"the game is at {UIManager.gameState} after the undo");
            var seen = new List<string>();
            while (input.Pending > 0)
            {
                session.Frame(TestWorld.Frame);
                seen.Add(Fingerprint(session.Runtime));
            }
            return seen;
        }
        var expected = Play(withSecondDrag: false, out _);
        var actual = Play(withSecondDrag: true, out var undone);
        Assert.Equal(3, PlayerPrefsManager.GetLevel(undone.Runtime.Store));
        for (int i = 0; i < expected.Count; i++) Assert.True(expected[i] == actual[i], $"frame {i} after the undo differs");
    }

    /// <summary>
    /// The menu records nothing, however long it stays up: the journal after 10,000 menu frames is what it was after
    /// 10. PLAY then starts the attempt in a scene of its own, so the journal holds the attempt's frames alone and an
    /// undo plays those again, not the menu's.
    /// </summary>
    [LongFact]
    public void The_menu_records_nothing_and_an_undo_plays_only_the_attempt_again()
    {
        var input = new ScriptedInput();
        var session = Start(input, new MemoryStore());
        var r = session.Runtime;
        r.Run(10);
        int afterTen = r.Scene.FindObjectOfType<AttemptJournal>()!.Frames.Count;
        r.Run(10_000 - 10);
        Assert.Equal(afterTen, r.Scene.FindObjectOfType<AttemptJournal>()!.Frames.Count);

        PressPlay(r, input);
        input.Press(270, 300).Hold(270, 330).Hold(270, 360).Release(270, 360).Idle(30).Key(Key.Undo);
        while (input.Pending > 0) session.Frame(TestWorld.Frame);
        var journal = r.Scene.FindObjectOfType<AttemptJournal>()!;
        Assert.Single(journal.Strokes);
        Assert.True(journal.Frames.Count < 60, $"the attempt's journal holds {journal.Frames.Count} frames");
        session.FinishRebuild();
        Assert.NotSame(r, session.Runtime);
        Assert.Equal(journal.Frames.Count, session.Runtime.Scene.FindObjectOfType<AttemptJournal>()!.Frames.Count);
        Assert.True(UIManager.IsGame());
    }

    /// <summary>
    /// Level 2's crowd stays in its pocket whatever these two short strokes dig. Stuck once the second is the set time
    /// old, an undo of it leaves the first, older than that, as the last dig: the wait starts over at the undo, so the
    /// message goes and comes back only after the set time.
    /// </summary>
    [Fact]
    public void An_undo_starts_the_wait_for_progress_over()
    {
        var input = new ScriptedInput();
        var store = new MemoryStore();
        store.SetInt(PlayerPrefsManager.LEVELKEY, 1);
        var session = Start(input, store);
        session.Runtime.Run(1);
        PressPlay(session.Runtime, input);
        input.Press(270, 300).Hold(270, 290).Release(270, 290).Idle(60 * 4);
        input.Press(200, 300).Hold(200, 290).Release(200, 290).Idle(60 * 9);
        while (input.Pending > 0) session.Frame(TestWorld.Frame);
        Assert.True(session.Runtime.Scene.FindObjectOfType<ProgressWatch>()!.IsStuck);
        Assert.Equal(2, session.Runtime.Scene.FindObjectOfType<AttemptJournal>()!.Strokes.Count);

        input.Key(Key.Undo);
        session.Frame(TestWorld.Frame);
        session.FinishRebuild();
        var watch = session.Runtime.Scene.FindObjectOfType<ProgressWatch>()!;
        Assert.Single(session.Runtime.Scene.FindObjectOfType<AttemptJournal>()!.Strokes);
        Assert.False(watch.IsStuck, "the stuck message is back at once after the undo");
        Assert.False(watch.stuckMessage.ActiveSelf);
        for (int i = 0; i < 60 * 6; i++) session.Frame(TestWorld.Frame);
        Assert.False(watch.IsStuck);
        for (int i = 0; i < 60 * 3; i++) session.Frame(TestWorld.Frame);
        Assert.True(watch.IsStuck);
    }

    /// <summary>
    /// The strokes undo can take back are the presses that dug: a drag and a tap whose press and release fall into one
    /// frame each count, as many frames as they lasted; a press on the fast-forward control (above the banner) is no
    /// stroke.
    /// </summary>
    [Fact]
    public void The_journal_keeps_the_presses_that_dug_a_same_frame_tap_among_them()
    {
        var input = new ScriptedInput();
        var r = TestWorld.New(input);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Tick(TestWorld.Frame);
        PressPlay(r, input);
        // Long enough for the test banner to come up at the bottom: the controls must stay clear of it.
        r.Run(90);
        var journal = r.Scene.FindObjectOfType<AttemptJournal>()!;
        var buttons = new List<Button>();
        r.Scene.FindObjectsOfType(buttons);
        var speed = TapTests.ScreenCentre(r, buttons.Single(b => b.SceneObject.name == "FastForward").GetComponent<UiRect>()!);

        input.Press(270, 300).Hold(270, 330).Hold(270, 360).Release(270, 360).Idle(2);
        r.Run(6);
        input.Enqueue(new InputFrame { down = true, up = true, x = 200, y = 320 }).Idle(2);
        r.Run(3);
        input.Press(speed.X, speed.Y).Hold(speed.X, speed.Y).Release(speed.X, speed.Y).Idle(2);
        r.Run(5);

        Assert.Equal([3, 0], journal.Strokes.Select(s => s.last - s.first));
        Assert.Equal(2, r.Scene.FindObjectOfType<FastForward>()!.Speed);
    }

    /// <summary>
    /// Level 2's recorded play with fast-forward at x4 whenever the finger is up ends exactly as at x1, in a quarter
    /// of the drawn frames while it runs fast.
    /// </summary>
    [LongFact]
    public void A_play_fast_forwarded_at_x4_ends_exactly_as_at_x1()
    {
        (string end, int drawn, int fastFrames) Play(bool fast)
        {
            var log = Log("02.solution.json");
            var input = log.ToScriptedInput();
            var session = Start(input, log);
            int drawn = 0, fastFrames = 0;
            while (input.Pending > 0)
            {
                var forward = session.Runtime.Scene.FindObjectOfType<FastForward>()!;
                while (fast && forward.Speed < 4 && UIManager.IsGame() && !session.Runtime.Input.PointerHeld) forward.Next();
                if (forward.Speed == 4) fastFrames++;
                session.Frame(TestWorld.Frame, () => drawn++);
            }
            return (Fingerprint(session.Runtime) + " " + GameBootstrap.Summary(session.Runtime), drawn, fastFrames);
        }
        var normal = Play(fast: false);
        var fast = Play(fast: true);
        Assert.Equal(normal.end, fast.end);
        Assert.Equal(0, normal.fastFrames);
        Assert.True(fast.fastFrames > 50, $"only {fast.fastFrames} drawn frames ran at x4");
        Assert.True(fast.drawn < normal.drawn - 3 * fast.fastFrames + 10, $"{fast.drawn} drawn frames at x4 against {normal.drawn} at x1");
    }
}
