/*
 * Sequences, tweens, delayed calls and the random generator are checked by counting frames. Each
 * timing test makes its own runtime, starts something and steps it by hand, so every wait has a
 * known length: half a second is thirty frames. Expectations often sit one frame before and on the
 * due frame, to catch a wait that ends early or late.
 */
using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Engine;

sealed class Sequencer : Component
{
    public readonly List<string> log = new();

    /// <summary>
    /// Each resumption logs the frame it happens in, so the log shows how long every kind of wait
    /// took.
    /// </summary>
    public IEnumerator<Wait?> Steps()
    {
        log.Add($"begin@{Runtime.Clock.FrameCount}");
        yield return null;
        log.Add($"frame@{Runtime.Clock.FrameCount}");
        yield return Wait.Seconds(0.5f);
        log.Add($"seconds@{Runtime.Clock.FrameCount}");
        yield return Wait.EndOfFrame;
        log.Add($"end@{Runtime.Clock.FrameCount}");
    }
}

public class TimingTests
{
    [Fact]
    public void A_sequence_runs_to_its_first_wait_at_once_then_resumes_per_wait_kind()
    {
        var r = TestWorld.New();
        var s = r.Scene.Create("s").AddComponent<Sequencer>();
        r.Tick(TestWorld.Frame);
        s.StartSequence(s.Steps());
        // No tick has passed since the start: the first step ran inside StartSequence, still in
        // frame 1.
        Assert.Equal(new[] { "begin@1" }, s.log);
        r.Tick(TestWorld.Frame);
        Assert.Equal("frame@2", s.log[^1]);
        // The half second begins in frame 2, so 29 frames lead to frame 31, one short, and the
        // next resumes it in frame 32. The end-of-frame wait finishes within that same frame.
        r.Run(29);
        Assert.Equal("frame@2", s.log[^1]);
        r.Run(1);
        Assert.Equal(new[] { "begin@1", "frame@2", "seconds@32", "end@32" }, s.log);
    }

    [Fact]
    public void Stopping_or_deactivating_ends_a_component_s_sequences()
    {
        var r = TestWorld.New();
        var a = r.Scene.Create("a").AddComponent<Sequencer>();
        var b = r.Scene.Create("b").AddComponent<Sequencer>();
        a.StartSequence(a.Steps());
        b.StartSequence(b.Steps());
        a.StopAllSequences();
        b.SceneObject.SetActive(false);
        // Forty frames would carry an untouched sequence through all its steps, so a single log
        // entry means that it stopped at its first wait.
        r.Run(40);
        Assert.Single(a.log);
        Assert.Single(b.log);
    }

    [Fact]
    public void Tweens_reach_their_target_on_game_time_and_spring_overshoots_first()
    {
        var r = TestWorld.New();
        var o = r.Scene.Create("o");
        o.Node.LocalScale = Vector3.Zero;
        r.Tweens.Scale(o.Node, Vector3.One, 0.3f).SetEase(Ease.Spring);
        float peak = 0;
        // The peak is sampled after every tick, because by the eighteenth, at 0.3 s, the scale has
        // settled on its target and the overshoot can no longer be seen.
        for (int i = 0; i < 18; i++) { r.Tick(TestWorld.Frame); peak = MathF.Max(peak, o.Node.LocalScale.X); }
        Assert.True(peak > 1.01f);
        Assert.Equal(Vector3.One, o.Node.LocalScale);

        r.Tweens.MoveLocalY(o.Node, -2f, 1f);
        r.Run(60);
        Assert.Equal(-2f, o.Node.LocalPosition.Y);
    }

    [Fact]
    public void A_delayed_call_fires_once_after_its_delay_and_never_for_a_destroyed_owner()
    {
        var r = TestWorld.New();
        var alive = r.Scene.Create("alive");
        var doomed = r.Scene.Create("doomed");
        int fired = 0, firedForDoomed = 0;
        r.Tweens.DelayedCall(0.5f, () => fired++, alive);
        r.Tweens.DelayedCall(0.5f, () => firedForDoomed++, doomed);
        SceneObject.Destroy(doomed);
        r.Run(29);
        Assert.Equal(0, fired);
        // Goes on to frame 60, twice the delay, so a call that repeated would have fired again by
        // now.
        r.Run(31);
        Assert.Equal((1, 0), (fired, firedForDoomed));
    }

    /// <summary>
    /// An attack's cooldown asks for a delayed call after each hit, and a finished call is used again for the next: each
    /// still fires once, at its own time, with its own action.
    /// </summary>
    [Fact]
    public void Delayed_calls_asked_for_one_after_another_each_fire_once_at_their_own_time()
    {
        var r = TestWorld.New();
        var owner = r.Scene.Create("owner");
        var fired = new List<(string call, int frame)>();
        // Both actions capture this variable, not a copy, so each records the loop's value at the
        // tick it fires in.
        int frame = 0;
        r.Tweens.DelayedCall(0.1f, () => fired.Add(("first", frame)), owner);
        for (; frame < 60; frame++)
        {
            // By frame 20 the first call has long fired and can be used again. Twelve frames
            // counted from tick 20 end in tick 31, the low end of the range checked below.
            if (frame == 20) r.Tweens.DelayedCall(0.2f, () => fired.Add(("second", frame)), owner);
            r.Tick(TestWorld.Frame);
        }
        Assert.Equal(new[] { "first", "second" }, fired.Select(f => f.call));
        Assert.InRange(fired[0].frame, 5, 7);
        Assert.InRange(fired[1].frame, 31, 33);
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_and_ranges_hold_their_bounds()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        // Both generators must be asked for the same draws in the same order, or their numbers
        // would drift apart.
        for (int i = 0; i < 1000; i++)
        {
            float f = a.Range(1f, 2f);
            Assert.Equal(f, b.Range(1f, 2f));
            Assert.InRange(f, 1f, 2f);
            int n = a.Range(0, 3);
            Assert.Equal(n, b.Range(0, 3));
            // For whole numbers the upper bound is left out: Range(0, 3) gives 0, 1 or 2.
            Assert.InRange(n, 0, 2);
        }
        // An empty range gives its lower bound and does not throw.
        Assert.Equal(5, a.Range(5, 5));
    }
}
