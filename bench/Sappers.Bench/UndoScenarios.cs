using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Bench;

/// <summary>Taking a stroke back: the whole attempt played again without it.</summary>
static class UndoScenarios
{
    const int AttemptFrames = 60 * 60;
    const float Frame = 1f / 60;

    /// <summary>
    /// Level 3 as its recorded solution plays it (reached through levels 1 and 2) up to the end of the level's first
    /// stroke, the finger then resting, the crowd alive at its walls, until the level's attempt has lasted 60 seconds;
    /// Ctrl+Z in the frame after. One timed call is the whole undo: the rebuild
    /// of the 3,600 frames without the last stroke and the hand-over. Its correctness figure: the rebuilt attempt has
    /// one stroke less and as many frames as the visible one.
    /// </summary>
    [Scenario("undo-rebuild")]
    static Result UndoRebuild()
    {
        Log.SetSinks();
        PlaySession? session = null;
        int strokesBefore = 0, framesBefore = 0, strokeFrames = 0;
        var result = Measure.Run("undo-rebuild", "ms", warmup: 1, n: 5, () => session!.FinishRebuild(), setup: () =>
        {
            session = PlayUpToUndo();
            var journal = session.Runtime.Scene.FindObjectOfType<AttemptJournal>()!;
            (strokesBefore, framesBefore) = (journal.Strokes.Count, journal.Frames.Count);
            strokeFrames = journal.Strokes[^1].last - journal.Strokes[^1].first + 1;
            session.Frame(Frame);
            if (session.RebuildProgress == null) throw new InvalidOperationException("Ctrl+Z started no rebuild");
        });
        var rebuilt = session!.Runtime.Scene.FindObjectOfType<AttemptJournal>()!;
        int played = framesBefore + 1;
        if (rebuilt.Strokes.Count != strokesBefore - 1 || rebuilt.Frames.Count != played)
            throw new InvalidOperationException($"the rebuilt attempt has {rebuilt.Strokes.Count} strokes and {rebuilt.Frames.Count} frames, not {strokesBefore - 1} and {played}");
        return result with
        {
            extra = new()
            {
                ["attemptFrames"] = framesBefore + 1,
                ["strokesBefore"] = strokesBefore,
                ["undoneStrokeFrames"] = strokeFrames,
                ["stateAfter"] = UIManager.gameState.ToString(),
                ["msPerRebuiltFrame"] = Math.Round(result.median / (framesBefore + 1), 4),
            },
        };
    }

    static PlaySession PlayUpToUndo()
    {
        var contentDirectory = GameBootstrap.FindContentDirectory();
        var log = InputLog.Read(Path.Combine(contentDirectory, WorldContent.LevelsFolderName, "03.solution.json"));
        var input = log.ToScriptedInput();
        GameClassWideState.Reset();
        var store = new MemoryStore();
        GameBootstrap.StartReplayAt(log, store);
        var (session, problem) = GameBootstrap.Start(new RuntimeOptions { Input = input, Store = store, Seed = log.Seed, DeterministicPhysics = true, DebugInputs = log.DebugInputs }, contentDirectory);
        if (problem != null) throw new InvalidOperationException(problem);
        while (input.Pending > 0 && !(PlayerPrefsManager.GetLevel(session.Runtime.Store) == 2 && session.Runtime.Scene.FindObjectOfType<AttemptJournal>()!.Strokes.Count == 1))
            session.Frame(Frame);
        var last = log.Frames[log.Frames.Count - input.Pending - 1] with { down = false, held = false, up = false, keys = null };
        while (input.Pending > 0) input.Read();
        while (session.Runtime.Scene.FindObjectOfType<AttemptJournal>()!.Frames.Count < AttemptFrames)
        {
            input.Enqueue(last);
            session.Frame(Frame);
        }
        input.Enqueue(last with { keys = [Key.Undo] });
        return session;
    }
}
