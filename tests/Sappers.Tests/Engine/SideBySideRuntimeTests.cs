/*
 * Two runtimes ticked in turn are compared with twins that run alone from the same seeds, inputs
 * and steps. Inside each runtime a component writes one line per frame from the clock, random
 * numbers, input and store, and taps the haptics. If anything leaked from one runtime to the
 * other, an interleaved log would differ from its solo twin's.
 */
using Sappers.Engine;

namespace Sappers.Tests.Engine;

/// <summary>Writes down what its runtime shows it each frame, and leaves marks of its own in the store and the haptics.</summary>
sealed class Witness : Component
{
    public readonly List<string> seen = new();

    protected internal override void OnFrame()
    {
        var r = Runtime;
        int n = r.Store.GetInt("frames");
        // The line holds the count read before it is raised, so the first frame records 0 and the
        // thirtieth 29, while the store ends on 30.
        seen.Add($"{r.Clock.FrameCount} {r.Clock.Time:0.000} {r.Random.Range(0, 1000)} {r.Input.PointerDown} {n}");
        r.Store.SetInt("frames", n + 1);
        r.Haptics.LightImpact();
    }
}

public class SideBySideRuntimeTests
{
    sealed record World(Runtime runtime, Witness witness, MemoryStore store, Rigidbody? ball);

    static World Make(ulong seed, bool withBall, bool pressAtStart)
    {
        var input = new ScriptedInput();
        if (pressAtStart) input.Press(10, 20).Release(10, 20);
        var store = new MemoryStore();
        var r = new Runtime(TestWorld.Options(input, store, seed));
        var witness = r.Scene.Create("witness").AddComponent<Witness>();
        Rigidbody? ball = null;
        if (withBall)
        {
            var o = new SceneObject("ball");
            o.AddComponent<SphereCollider>();
            ball = o.AddComponent<Rigidbody>();
            // The ball enters the scene only once its collider and body are both on it.
            r.Scene.Add(o);
        }
        return new World(r, witness, store, ball);
    }

    [Fact]
    public void Two_runtimes_ticked_in_turn_each_see_only_their_own_clock_random_numbers_input_store_physics_and_haptics()
    {
        var (a, b) = (Make(seed: 1, withBall: true, pressAtStart: true), Make(seed: 2, withBall: false, pressAtStart: false));
        var (soloA, soloB) = (Make(seed: 1, withBall: true, pressAtStart: true), Make(seed: 2, withBall: false, pressAtStart: false));
        for (int i = 0; i < 30; i++)
        {
            // The steps differ on purpose: thirty ticks make 0.5 s in one runtime and 1 s in the
            // other, so a shared clock would show in both totals.
            a.runtime.Tick(1 / 60f);
            b.runtime.Tick(1 / 30f);
        }
        soloA.runtime.Run(30, 1 / 60f);
        soloB.runtime.Run(30, 1 / 30f);

        Assert.Equal(soloA.witness.seen, a.witness.seen);
        Assert.Equal(soloB.witness.seen, b.witness.seen);
        // Guards the two equalities above: they would prove little if both worlds wrote the same
        // log whatever their seed, step and input.
        Assert.NotEqual(a.witness.seen, b.witness.seen);
        Assert.Equal((30, 30), (a.store.values["frames"], b.store.values["frames"]));
        Assert.Equal((30, 30), (a.runtime.Haptics.TapCount, b.runtime.Haptics.TapCount));
        Assert.Equal((1, 0), (a.runtime.Physics.BodyCount, b.runtime.Physics.BodyCount));
        Assert.Equal(soloA.ball!.Node.Position, a.ball!.Node.Position);
        Assert.True(a.ball.Node.Position.Y < -1f, "the ball fell under its own world's gravity");
        Assert.Equal(0.5f, a.runtime.Clock.Time, 3);
        Assert.Equal(1f, b.runtime.Clock.Time, 3);
    }
}
