/*
 * Checks how a tower counts the soldiers that reach it: segments revealed, bonuses raised, and the
 * level completed either by a timer or by a full tower. Arrivals builds the usual scene and sends
 * the contacts back to back, so a test starts with the arrivals done and no time passed since.
 * From there the tests advance the clock, or run a frame to let the soldiers be removed.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Crowd;

public class TowerTests
{
    [Fact]
    public void Ten_segments_run_once_around_the_hue_circle_and_start_hidden()
    {
        var w = new CrowdWorld();
        var tower = w.Tower(10);
        w.Frames();
        for (int i = 0; i < 10; i++)
        {
            var segment = tower.cylindersParent.GetChild(i).SceneObject;
            Assert.False(segment.ActiveSelf);
            // Hue grows by a tenth per segment, from 0 to 0.9, so the last colour does not repeat
            // the first.
            var expected = Color.FromHsv(i / 10f, 0.9f, 0.9f);
            var actual = segment.RequireComponent<MeshRenderer>().color;
            // Compares red, green and blue within 1e-5 and leaves alpha out.
            Assert.Equal((expected.r, expected.g, expected.b), (actual.r, actual.g, actual.b), (x, y) =>
                Math.Abs(x.Item1 - y.Item1) < 1e-5f && Math.Abs(x.Item2 - y.Item2) < 1e-5f && Math.Abs(x.Item3 - y.Item3) < 1e-5f);
        }
    }

    /// <summary>
    /// The bonus count is returned as a function because listeners may raise it after this method
    /// ends; a plain int would be frozen at its value here.
    /// </summary>
    static (CrowdWorld w, Tower tower, SoldiersParent crowd, Func<int> bonuses) Arrivals(int segments, int soldiers, UIManager.GameState state = UIManager.GameState.GAME)
    {
        var w = new CrowdWorld(state);
        var tower = w.Tower(segments);
        var crowd = w.Crowd();
        int bonus = 0;
        w.Listen(w.channels.towerBonus, () => bonus++);
        var list = Enumerable.Range(0, soldiers).Select(i => w.Soldier(crowd, new Vector3(0, 0, -i))).ToList();
        // Gives the tower, the listener and the soldiers their first frame before any contact.
        w.Frames();
        foreach (var s in list) CrowdWorld.Touch(s, tower);
        return (w, tower, crowd, () => bonus);
    }

    [Fact]
    public void Four_arrivals_reveal_four_segments_and_the_level_completes_two_seconds_after_the_last()
    {
        var (w, tower, crowd, bonuses) = Arrivals(10, 4);
        Assert.Equal(4, bonuses());
        Assert.Equal(new[] { true, true, true, true, false }, Enumerable.Range(0, 5).Select(i => tower.cylindersParent.GetChild(i).SceneObject.ActiveSelf));
        // Four of ten segments leave the tower unfinished, so completion has to wait for the
        // timer.
        Assert.Empty(w.levelCompleteRequests);

        // Quarter-second frames add up exactly: the eighth brings the timer to 2, the ninth starts at 2 and completes.
        for (int i = 0; i < 8; i++) w.runtime.Tick(0.25f);
        Assert.Empty(w.levelCompleteRequests);
        w.runtime.Tick(0.25f);
        Assert.Equal(new[] { 3 }, w.levelCompleteRequests);
        Assert.Equal(1, tower.confettiParticles.PlayCount);
        w.runtime.Run(200);
        // Two hundred more frames bring no second request.
        Assert.Single(w.levelCompleteRequests);
        Assert.Equal(0, crowd.Node.ChildCount);
    }

    [Fact]
    public void A_revealed_segment_pops_in_from_flat_with_a_plus_one_and_only_the_last_segment_kicks_the_view()
    {
        var w = new CrowdWorld();
        var plusOne = w.runtime.Scene.Create("PlusOne");
        var burst = plusOne.AddComponent<ParticleSystem>();
        // The burst is connected by hand before any arrival, so that its plays can be counted.
        plusOne.AddComponent<PlusOneParticleSystem>().plusOneParticleSystem = burst;
        var tower = w.Tower(3);
        var crowd = w.Crowd();
        var soldiers = Enumerable.Range(0, 3).Select(i => w.Soldier(crowd, new Vector3(0, 0, -i))).ToList();
        w.Frames();
        int heavy = w.runtime.Haptics.HeavyCount;

        CrowdWorld.Touch(soldiers[0], tower);
        var first = tower.cylindersParent.GetChild(0);
        Assert.True(first.LocalScale.Y < 0.5f, "a new segment starts flat");
        Assert.Equal(1, burst.PlayCount);
        Assert.Equal(heavy, w.runtime.Haptics.HeavyCount);
        w.runtime.Run(60);
        // The pop must end at exactly full scale, not just near it.
        Assert.Equal(Vector3.One, first.LocalScale);

        CrowdWorld.Touch(soldiers[1], tower);
        CrowdWorld.Touch(soldiers[2], tower);
        Assert.Equal(3, burst.PlayCount);
        // Three arrivals play three bursts, but the single kick comes from the one that fills the
        // tower.
        Assert.Equal(heavy + 1, w.runtime.Haptics.HeavyCount);
    }

    [Fact]
    public void Twelve_arrivals_at_ten_segments_complete_at_the_tenth_and_the_last_two_are_removed_uncounted()
    {
        // Capturing starts before the arrivals, since the message is logged during them.
        using var log = new LogCapture();
        var (w, tower, crowd, bonuses) = Arrivals(10, 12);
        // No frame has run since the touches, so a full tower completes at once instead of waiting
        // for the timer.
        Assert.Equal(new[] { 3 }, w.levelCompleteRequests);
        // Arrivals eleven and twelve raise no bonus and don't move the index past the last
        // segment.
        Assert.Equal((10, 10), (bonuses(), tower.currentCylinderIndex));
        Assert.False(tower.timerEnabled);
        Assert.True(log.Has(LogLevel.Info, "Level Complete"));
        w.Frames();
        Assert.Equal(0, crowd.Node.ChildCount);
    }

    [Fact]
    public void An_arrival_outside_play_removes_the_soldier_and_leaves_the_tower_as_it_was()
    {
        var (w, tower, crowd, bonuses) = Arrivals(10, 1, UIManager.GameState.MENU);
        // Much longer than the two-second wait would need at the usual frame rate, so a timer
        // started by mistake would show up as a request.
        w.Frames(200);
        Assert.Equal((0, 0, false), (bonuses(), tower.currentCylinderIndex, tower.timerEnabled));
        Assert.Empty(w.levelCompleteRequests);
        Assert.Equal(0, crowd.Node.ChildCount);
    }
}
