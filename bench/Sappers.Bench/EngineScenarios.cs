using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Bench;

/// <summary>The frame of the menu, and copying an object shaped like a soldier.</summary>
static class EngineScenarios
{
    /// <summary>
    /// One frame of the menu, level 1's world idling under it (its crowd walks in its pocket). Beside every thread's
    /// bytes, the game's own (its thread's, less what the physics library allocated there inside its steps). Its
    /// correctness figures: after all those frames the menu still shows, the attempt's journal has recorded none of them
    /// (an attempt starts with PLAY) and the game's own code allocated nothing.
    /// </summary>
    [Scenario("frame-empty")]
    static Result FrameEmpty()
    {
        const int Warmup = 2000, Timed = 20000;
        var runtime = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        Log.SetSinks();
        GameBootstrap.Install(runtime, GameBootstrap.FindContentDirectory());
        runtime.Tick(1f / 60);
        // The library's steps begin and end on the game's thread; what it allocates there is its own.
        long libraryBytes = 0, stepStart = 0;
        runtime.Physics.PreStep += () => stepStart = GC.GetAllocatedBytesForCurrentThread();
        runtime.Physics.PostStep += () => libraryBytes += GC.GetAllocatedBytesForCurrentThread() - stepStart;
        int calls = 0;
        long gameThreadBytes = 0;
        var result = Measure.Run("frame-empty", "µs", warmup: Warmup, n: Timed, () =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread(), library = libraryBytes;
            runtime.Tick(1f / 60);
            if (++calls > Warmup) gameThreadBytes += GC.GetAllocatedBytesForCurrentThread() - before - (libraryBytes - library);
        });
        int journalFrames = runtime.Scene.FindObjectOfType<AttemptJournal>()!.Frames.Count;
        return (result with
        {
            extra = new()
            {
                ["gameBytesPerCall"] = Math.Round(gameThreadBytes / (double)Timed, 1),
                ["journalFrames"] = journalFrames,
                ["state"] = UIManager.gameState.ToString(),
            },
        })
            .FailIf(UIManager.gameState != UIManager.GameState.MENU, "the menu is no longer showing")
            .FailIf(journalFrames != 0, $"the menu's journal recorded {journalFrames} frames")
            .FailIf(gameThreadBytes != 0, $"the game's code allocated {gameThreadBytes} bytes in the menu's frames");
    }

    sealed class Part : Component
    {
        [Configured] public float speed = 3;
        [Configured] public SceneNode? model;
        [Configured] public SceneObject? effect;
        public float runtimeValue;
        protected internal override void OnFrame() => runtimeValue += speed;
    }

    [Scenario("copy-soldier-like")]
    static Result CopySoldierLike()
    {
        var runtime = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        var template = new SceneObject("soldier");
        var model = new SceneObject("model", template.Node);
        var splash = new SceneObject("splash", template.Node);
        new SceneObject("weapon", model.Node);
        splash.SetActive(false);
        for (int i = 0; i < 4; i++)
        {
            var p = template.AddComponent<Part>();
            // Both references point inside the template's own tree, so each copied component
            // carries links to a child node and a child object.
            p.model = model.Node;
            p.effect = splash;
        }
        // Physics bodies are left out: gate-copies measures copies that enter the simulation.
        template.AddComponent<Animator>();
        template.AddComponent<FigureRenderer>();
        var parent = runtime.Scene.Create("parent").Node;
        // Capacity equals one batch and Clear keeps it, so the list never grows inside a timed
        // call.
        var copies = new List<SceneObject>(1000);
        // Divisor for the reported figures: a 2,000 µs batch reads as 2 µs per copy, and p99 ranks
        // batch averages, not single copies.
        const int perRun = 1000;
        var result = Measure.Run("copy-soldier-like", "µs", warmup: 5, n: 50, () =>
        {
            for (int i = 0; i < perRun; i++) copies.Add(SceneObject.Instantiate(template, parent));
        }, setup: () =>
        {
            // Runs untimed before each call, so batches don't pile up in the scene.
            foreach (var c in copies) SceneObject.Destroy(c);
            copies.Clear();
            runtime.Tick(1f / 60);
        });
        // One timed call makes 1,000 copies: report per copy.
        return result with { median = result.median / perRun, p99 = result.p99 / perRun, bytesPerCall = result.bytesPerCall / perRun, extra = new() { ["copiesPerCall"] = perRun } };
    }
}
