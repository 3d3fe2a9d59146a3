using System.Numerics;
using Sappers.Engine;

/// <summary>
/// A gate's first burst sends thousands of copies through code the process has not run yet: compiling it and loading
/// its types made the frames of that burst several times as long as those of the next one. At start-up a throwaway
/// world on a thread of its own walks one soldier through a gate and lets the copies out, so that the first burst of
/// play finds that work done. It shares nothing with the game's world: the game's class-wide state is per thread,
/// its log lines are kept off the game's log, and the physics library steps one world at a time on its shared
/// worker threads (a lock of its own), so the two worlds' steps never mix.
/// </summary>
static class BurstRehearsal
{
    const int Copies = 3, Frames = 10;
    const float Start = -0.6f;

    /// <summary>Runs the rehearsal in the background; the game does not wait for it.</summary>
    public static Task<bool> Begin(string contentDirectory) => Task.Run(() => Run(contentDirectory));

    /// <summary>The rehearsal itself: true when the soldier went through and its copies joined the simulation.</summary>
    internal static bool Run(string contentDirectory)
    {
        using var quiet = Log.CaptureThisThread(new CaptureLogSink());
        try
        {
            var tuning = Tuning.Load(Path.Combine(contentDirectory, WorldContent.TuningFileName), GameArt.Load(contentDirectory));
            var runtime = new Runtime(new RuntimeOptions { Store = new MemoryStore(), DeterministicPhysics = true });
            var templates = new Templates(tuning, new GameChannels());
            var ground = new SceneObject("Ground");
            var g = tuning.ground;
            Templates.Block("Floor", ground.Node, new Vector3(10, g.thickness, 10), new Vector3(0, g.top - g.thickness * 0.5f, 0), g.color, g.layer);
            runtime.Scene.Add(ground);
            var gates = new SceneObject("Gates");
            templates.Gate(new GatePlacement(AmountEffector.Effect.Multiplier, Copies, Color.White, Vector2.Zero, new Vector3(3, 1.2f, 0.4f)), gates.Node);
            runtime.Scene.Add(gates);
            var crowd = runtime.Scene.Create("Soldiers").AddComponent<SoldiersParent>();
            SceneObject.Instantiate(templates.Soldier(), new Vector3(0, tuning.soldier.body.spawnHeight, Start), Quaternion.Identity, crowd.Node);
            for (int i = 0; i < Frames; i++) runtime.Tick(Runtime.FixedStep);
            return crowd.Node.ChildCount == Copies + 1 && crowd.Node.Children.All(c => c.SceneObject.GetComponent<SphereCollider>()!.IsInSimulation);
        }
        catch (Exception)
        {
            // Nothing of the game depends on the rehearsal: content it cannot read, the game itself reports.
            return false;
        }
    }
}
