using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The game a host shows: the visible runtime, and the undo that replaces it. An undo plays the attempt again from
/// its start in a second runtime, with the same input and frame times except the last stroke's presses, up to the
/// frame the undo was asked in, and that runtime then becomes the visible one.
///
/// The rebuild runs on the game's own thread and takes the game's class-wide state over as it starts (reset, then what
/// the attempt's scene read of it as it was built): the visible game is not ticked again, only drawn as it stood, with the progress
/// over it while the rebuild takes more than one drawn frame. It plays with deterministic physics, no sound and no tap,
/// and a store seeded with the values the attempt started with, so the real save is never written by it. Exact
/// because the visible game runs deterministic physics too and the journal keeps every frame's duration.
/// </summary>
public sealed class PlaySession
{
    readonly RuntimeOptions options;
    readonly GameContent? content;
    Rebuild? rebuild;
    RunWatch? watch;

    internal PlaySession(Runtime runtime, RuntimeOptions options, GameContent? content)
    {
        Runtime = runtime;
        this.options = options;
        this.content = content;
    }

    public Runtime Runtime { get; private set; }
    /// <summary>How far an undo's rebuild has come (0..1), or null when none is under way.</summary>
    public float? RebuildProgress => rebuild?.Progress;

    /// <summary>One drawn frame: the game's frames at its speed, or the next part of a rebuild.</summary>
    public void Frame(float dt, Action? draw = null)
    {
        if (watch != null)
        {
            Watching();
            return;
        }
        if (rebuild == null)
        {
            Runtime.RunFrame(dt, draw);
            if (RunWatch.requested is int level && content != null)
            {
                RunWatch.requested = null;
                StartWatching(level);
                return;
            }
            var journal = Runtime.Scene.FindObjectOfType<AttemptJournal>();
            if (content == null || journal == null || !journal.UndoRequested) return;
            rebuild = new Rebuild(journal, content);
            Continue();
            return;
        }
        Continue();
        draw?.Invoke();
    }

    /// <summary>The best run being watched, or null.</summary>
    public RunWatch? Watch => watch;

    /// <summary>
    /// Shows level <paramref name="level"/>'s best run in place of the game, when one is kept: the game's own runtime is
    /// left, and a fresh one opens on the level map once the run ends.
    /// </summary>
    void StartWatching(int level)
    {
        var run = BestRun.Load(Runtime.Files, level);
        if (run == null) return;
        var name = content!.World.levels[level % content.World.levels.Length].name;
        watch = new RunWatch(run, content, Runtime, $"Best run · {LevelResults.LevelLabel(level)} · {name}");
        Runtime = watch.Runtime;
    }

    void Watching()
    {
        watch!.Frame(options.Input?.Read() ?? default);
        if (!watch.Done) return;
        watch = null;
        GameClassWideState.Reset();
        LevelMap.openAtStart = true;
        Runtime = new Runtime(options);
        GameBootstrap.Install(Runtime, content!);
    }

    /// <summary>Carries a requested undo out to its end at once (benchmarks, tests).</summary>
    public void FinishRebuild()
    {
        while (rebuild != null) Continue(double.PositiveInfinity);
    }

    void Continue(double? seconds = null)
    {
        if (!rebuild!.Advance(seconds ?? content!.PlaySpeed.rebuildSecondsPerFrame)) return;
        Runtime = rebuild.HandOver(Runtime, options);
        rebuild = null;
    }

    /// <summary>The attempt played again without its last stroke, in a runtime of its own.</summary>
    sealed class Rebuild
    {
        readonly PlayedFrame[] frames;
        readonly Runtime target;
        readonly ScriptedInput input = new();
        readonly RebuildStore store;
        int next;

        public Rebuild(AttemptJournal journal, GameContent content)
        {
            frames = journal.FramesWithoutLastStroke();
            var start = journal.start!;
            foreach (var f in frames) input.Enqueue(f.input);
            GameClassWideState.Reset();
            AdManager.counter = start.adCounter;
            OnboardingHand.hintAfterLoss = start.hintAfterLoss;
            store = new RebuildStore(start.store);
            target = new Runtime(new RuntimeOptions
            {
                StartAt = start.moment,
                Store = store,
                Input = input,
                Host = journal.Runtime.Host,
                DeterministicPhysics = true,
                PhysicsThreading = journal.Runtime.Physics.Threading,
                DebugInputs = journal.Runtime.DebugInputs,
                Files = journal.Runtime.Files,
            });
            GameBootstrap.Install(target, content, inPlay: true);
        }

        public float Progress => frames.Length == 0 ? 1 : next / (float)frames.Length;

        /// <summary>Plays frames for up to <paramref name="seconds"/> of real time; true once all are played.</summary>
        public bool Advance(double seconds)
        {
            long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)Math.Min(seconds * System.Diagnostics.Stopwatch.Frequency, long.MaxValue / 2);
            while (next < frames.Length)
            {
                target.Tick(frames[next++].dt);
                if (System.Diagnostics.Stopwatch.GetTimestamp() >= until) break;
            }
            return next == frames.Length;
        }

        /// <summary>The rebuilt game gets the visible one's devices and store and goes on where it stood.</summary>
        public Runtime HandOver(Runtime visible, RuntimeOptions options)
        {
            store.Join(visible.Store);
            // The coins a taken-back stroke picked up went back into the ground: the save holds the rebuilt balance.
            UIManager.AddCoins(0);
            target.InputSource = visible.InputSource;
            target.Audio.Backend = visible.Audio.Backend;
            target.Haptics.Device = options.Haptics;
            target.Scene.FindObjectOfType<AttemptJournal>()!.ClearUndoRequest();
            // The rebuilt crowd may have stood still for longer than the stuck time; the player has only just acted.
            target.Scene.FindObjectOfType<ProgressWatch>()?.StartWaitOver();
            GameSettings.ApplyAll(target);
            return target;
        }
    }
}
