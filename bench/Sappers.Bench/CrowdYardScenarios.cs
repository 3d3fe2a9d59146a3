using System.Diagnostics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Bench;

/// <summary>
/// The window's crowd scenario without the window: the crowd yard (content/measure/crowd.level.json) filled with a
/// crowd by the same fill as <c>--crowd N</c>, played by the real game with deterministic physics as the window plays
/// it. The yard's front is undug, so from the first second on the crowd stands pressed against it: this measures a
/// crowd held up by a wall, not a crowd running (that is <c>crowd-N</c>).
/// </summary>
static class CrowdYardScenarios
{
    const float Frame = 1f / 60;
    /// <summary>The frames the window's measurement leaves out (the first ten, and the crowd's first second), then the ones it counts.</summary>
    const int WarmupFrames = 60, TimedFrames = 240;

    [Scenario("crowd-yard-1000")]
    static Result CrowdYard1000() => CrowdYard("crowd-yard-1000", 1000);

    [Scenario("crowd-yard-2000")]
    static Result CrowdYard2000() => CrowdYard("crowd-yard-2000", 2000);

    /// <summary>
    /// Beside the frame: how much of it is the physics library's own step and how much is ours (the components' frame
    /// and step hooks, the queries, handing bodies to the library and back, putting squeezed bodies back outside the
    /// terrain), how many contacts a step solves, and how many soldiers stand on others once the crowd is pressed
    /// together. The frames in which no physics step falls (one in six, at 60 frames a second) are the components'
    /// frame hooks and little else: their median is the crowd's own cost of a frame. The run fails unless the whole asked crowd is alive at the end: a smaller crowd measures less than it says.
    /// A first, untimed play lets the JIT finish compiling the game's code optimised.
    /// </summary>
    static Result CrowdYard(string name, int soldiers)
    {
        Play(soldiers, new YardFigures());
        var figures = new YardFigures();
        var (runtime, crowd) = Play(soldiers, figures);
        var frames = figures.frames.Order().ToArray();
        double libraryPerFrame = figures.libraryMs / TimedFrames;
        var (onOthers, highest) = Heap(runtime, crowd);
        var result = new Result(name, "ms", Measure.Percentile(frames, 0.5), Measure.Percentile(frames, 0.99), frames.Length, figures.bytes / (double)TimedFrames, new()
        {
            ["soldiers"] = crowd.ChildCount,
            ["libraryStepMsPerFrame"] = Math.Round(libraryPerFrame, 2),
            ["oursMsPerFrame"] = Math.Round(frames.Average() - libraryPerFrame, 2),
            ["stepsPerFrame"] = Math.Round(figures.steps / (double)TimedFrames, 2),
            ["frameWithoutStepMs"] = figures.framesWithoutStep.Count == 0 ? 0 : Math.Round(Measure.Percentile(figures.framesWithoutStep.Order().ToArray(), 0.5), 3),
            ["contactsPerStep"] = figures.steps == 0 ? 0 : figures.contacts / figures.steps,
            ["libraryStepBytesPerFrame"] = Math.Round(figures.libraryBytes / (double)TimedFrames, 1),
            ["workerThreadBytesPerFrame"] = Math.Round(figures.otherThreadBytes / (double)TimedFrames, 1),
            ["soldiersOnOthers"] = onOthers,
            ["highestAboveGround"] = Math.Round(highest, 2),
        });
        return result.FailIf(crowd.ChildCount != soldiers, $"{crowd.ChildCount} of {soldiers} soldiers are alive at the end");
    }

    /// <summary>
    /// The components' frame hooks alone, once 2,000 soldiers stand pressed against the yard's front (after the plays
    /// of <c>crowd-yard-2000</c>): the crowd's own work of a frame, without the physics step or the drawing. Each timed
    /// call runs every hook once more over the same scene, as a frame without a physics step does. It fails unless the
    /// whole crowd is alive at the end and takes part: a smaller or idle crowd measures less than it says.
    /// </summary>
    [Scenario("crowd-yard-hooks-2000")]
    static Result CrowdYardHooks2000()
    {
        const int soldiers = 2000;
        Play(soldiers, new YardFigures());
        var (runtime, crowd) = Play(soldiers, new YardFigures());
        var extra = new Dictionary<string, object>();
        var result = Measure.Run("crowd-yard-hooks-2000", "ms", warmup: 20, n: 200, runtime.Scene.RunFrameHooks, extra: extra);
        int running = 0;
        for (int i = 0; i < crowd.ChildCount; i++)
            if (crowd.GetChild(i).SceneObject.GetComponent<Soldier>()?.soldierState == Soldier.SoldierState.Running) running++;
        extra["soldiers"] = crowd.ChildCount;
        extra["running"] = running;
        return result.FailIf(crowd.ChildCount != soldiers || running != soldiers, $"{running} of {crowd.ChildCount} soldiers alive are running, of {soldiers}");
    }

    sealed class YardFigures
    {
        public readonly List<double> frames = new(TimedFrames), framesWithoutStep = new(TimedFrames);
        public double libraryMs;
        public long bytes, libraryBytes, otherThreadBytes, steps, contacts;
    }

    /// <summary>The game on content/measure/<paramref name="level"/>, played as the window plays it, its crowd filled up to <paramref name="soldiers"/>.</summary>
    public static Runtime FilledMeasureLevel(string level, int soldiers)
    {
        var content = GameBootstrap.FindContentDirectory();
        GameClassWideState.Reset();
        Log.SetSinks();
        var (session, problem) = GameBootstrap.Start(new RuntimeOptions { Input = new ScriptedInput(), Store = new MemoryStore(), DeterministicPhysics = true },
            content, levelFile: Path.Combine(content, "measure", level));
        if (problem != null) throw new InvalidOperationException(problem);
        GameBootstrap.FillCrowd(session.Runtime, content, soldiers);
        return session.Runtime;
    }

    static (Runtime runtime, SceneNode crowd) Play(int soldiers, YardFigures figures)
    {
        var runtime = FilledMeasureLevel("crowd.level.json", soldiers);
        bool timing = false;
        long stepStart = 0, stepBytesStart = 0;
        // A scene loaded afresh steps in a fresh library world: the runtime's own step events outlive it.
        runtime.Physics.PreStep += () =>
        {
            stepStart = Stopwatch.GetTimestamp();
            stepBytesStart = GC.GetAllocatedBytesForCurrentThread();
        };
        runtime.Physics.PostStep += () =>
        {
            if (!timing) return;
            figures.libraryMs += Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
            figures.libraryBytes += GC.GetAllocatedBytesForCurrentThread() - stepBytesStart;
            figures.steps++;
            figures.contacts += runtime.Physics.Library.RawData.ActiveContacts.Length;
        };
        for (int i = 0; i < WarmupFrames; i++) runtime.Tick(Frame);
        timing = true;
        for (int i = 0; i < TimedFrames; i++)
        {
            long steps0 = figures.steps, b0 = Measure.AllocatedBytes(), own0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            runtime.Tick(Frame);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            figures.frames.Add(ms);
            if (figures.steps == steps0) figures.framesWithoutStep.Add(ms);
            long bytes = Measure.AllocatedBytes() - b0;
            figures.bytes += bytes;
            figures.otherThreadBytes += bytes - (GC.GetAllocatedBytesForCurrentThread() - own0);
        }
        return (runtime, runtime.Scene.FindObjectOfType<SoldiersParent>()!.Node);
    }

    /// <summary>How many soldiers stand raised by more than half a body above the lowest ones (on others' shoulders), and how high the highest stands above them, in metres.</summary>
    static (int onOthers, double highest) Heap(Runtime runtime, SceneNode crowd)
    {
        float ground = float.MaxValue;
        for (int i = 0; i < crowd.ChildCount; i++) ground = MathF.Min(ground, crowd.GetChild(i).Position.Y);
        int onOthers = 0;
        float highest = 0, across = 2 * runtime.Scene.FindObjectOfType<Soldier>()!.SceneObject.RequireComponent<SphereCollider>().radius;
        for (int i = 0; i < crowd.ChildCount; i++)
        {
            float above = crowd.GetChild(i).Position.Y - ground;
            if (above > across * 0.5f) onOthers++;
            highest = MathF.Max(highest, above);
        }
        return (onOthers, highest);
    }
}
