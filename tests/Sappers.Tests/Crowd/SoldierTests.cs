/*
 * Drives soldiers through small CrowdWorld scenes and checks their finish run, their death, their
 * motion blending and their attacks. Each soldier test builds its own world, places soldiers in a
 * crowd, steps it with Frames, then forces a state or raises a signal and reads back the result.
 * The order of those steps matters, because several checks depend on whether a frame has passed
 * since the last change. The steering tests need no world: they call Soldier.Heading directly with
 * an angle in radians.
 */
using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Crowd;

public class SoldierTests
{
    [Theory]
    [InlineData(2f, -60f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, 15f)]
    public void In_the_finish_run_a_soldier_converges_on_x_0_while_running_forward(float x, float lateral)
    {
        var w = new CrowdWorld();
        var s = w.Soldier(w.Crowd(), new Vector3(x, 0, 3));
        w.Frames();
        s.LevelCompleteCallback();
        w.Frames();
        // The expected sideways speed is -30 times the starting x: 2 gives -60, -0.5 gives 15, and
        // a soldier already on the line gets none.
        Assert.Equal(new Vector3(lateral, 0, s.forwardForce), s.rig.velocity);
    }

    /// <summary>
    /// A row across the field sent onto one line still pushes itself apart there: soldiers collide with one another
    /// in their finish run as at any other time, so none ends inside another.
    /// </summary>
    [Fact]
    public void In_the_finish_run_soldiers_sent_onto_one_line_still_stand_apart()
    {
        var w = new CrowdWorld();
        var crowd = w.Crowd();
        // ToList matters: left lazy, the query would create five more soldiers each time row is
        // enumerated. They start 1 apart, at x = -2 to 2.
        var row = Enumerable.Range(0, 5).Select(i => w.Soldier(crowd, new Vector3(i - 2, 0, 3))).ToList();
        w.Frames();
        foreach (var s in row) s.LevelCompleteCallback();
        w.Frames(30);
        // Pairs each soldier only with those after it, 10 pairs for 5, so none is measured against
        // itself at distance 0.
        var closest = row.SelectMany((a, i) => row.Skip(i + 1).Select(b => Vector3.Distance(a.Node.Position, b.Node.Position))).Min();
        Assert.True(closest > 0.4f, $"two soldiers {closest} apart: they went into each other");
    }

    [Fact]
    public void The_level_complete_signal_puts_every_soldier_in_its_finish_run_whatever_it_was_doing()
    {
        var w = new CrowdWorld();
        var crowd = w.Crowd();
        var running = w.Soldier(crowd, Vector3.Zero);
        var attacking = w.Soldier(crowd, Vector3.UnitX);
        w.Frames();
        attacking.soldierState = Soldier.SoldierState.Attacking;
        // No frame runs between forcing Attacking and this signal, nor before the check, so the
        // states compared are the ones the signal left.
        Level.onLevelComplete.Invoke();
        Assert.Equal((Soldier.SoldierState.Complete, Soldier.SoldierState.Complete), (running.soldierState, attacking.soldierState));
    }

    [Fact]
    public void Copies_that_hear_the_completion_before_their_first_frame_keep_their_finish_run()
    {
        var w = new CrowdWorld();
        var crowd = w.Crowd();
        var gate = w.Gate(AmountEffector.Effect.Multiplier, 3);
        var source = w.Soldier(crowd, new Vector3(10, -0.25f, 0));
        w.Frames();
        CrowdWorld.Touch(source, gate);
        // Raised right after the touch, before a frame can run for the copies.
        Level.onLevelComplete.Invoke();
        w.Frames(2);
        var states = crowd.Node.Children.Select(c => c.SceneObject.RequireComponent<Soldier>()).Select(s => (s.SceneObject.ActiveSelf, s.soldierState));
        // Comparing whole sequences also checks the count: the crowd's one soldier has become four
        // children, all active.
        Assert.Equal(Enumerable.Repeat((true, Soldier.SoldierState.Complete), 4), states);
    }

    [Fact]
    public void One_hit_kills_and_the_splash_stays_in_the_scene_where_the_soldier_fell()
    {
        var w = new CrowdWorld();
        var crowd = w.Crowd();
        var s = w.Soldier(crowd, new Vector3(2, -0.3f, 5));
        w.Frames();
        // Taken while the soldier still exists, as the splash must outlive it.
        var splash = s.splashParticles;
        s.TakeDamage();
        // The hit does not remove the soldier at once; it leaves the crowd during the next frame.
        Assert.Equal(1, crowd.Node.ChildCount);
        w.Frames();
        Assert.Equal(0, crowd.Node.ChildCount);
        Assert.False(SceneObject.Exists(s.SceneObject));
        Assert.True(SceneObject.Exists(splash));
        Assert.True(splash.ActiveInHierarchy);
        // Having no parent is what keeps the splash from going with the soldier.
        Assert.Null(splash.Node.Parent);
        Assert.Equal(new Vector3(2, -0.3f, 5), splash.Node.Position);
        Assert.Equal(1, splash.RequireComponent<ParticleSystem>().PlayCount);
    }

    [Fact]
    public void Motion_eases_a_tenth_of_the_way_and_remembers_the_raw_speed()
    {
        var w = new CrowdWorld();
        var s = w.Soldier(w.Crowd(), Vector3.Zero);
        w.Frames();
        var anim = s.soldierAnimator;
        // Clears whatever speed the opening frame left, so the easing starts from 0.
        anim.lastVelocity = 0;
        anim.ManageAnimation(3);
        Assert.Equal(0.1f, anim.animator.GetFloat("Motion"), 5);
        Assert.Equal(3f, anim.lastVelocity);
        anim.ManageAnimation(3);
        // The first call remembered the raw 3, not the eased 0.3, so this one eases from 3 to 3
        // and reads full motion at once.
        Assert.Equal(1f, anim.animator.GetFloat("Motion"), 5);
        anim.ManageAnimation(300);
        // A tenth of the way from 3 to 300 is far beyond full motion, yet the value stays capped
        // at 1.
        Assert.Equal(1f, anim.animator.GetFloat("Motion"));
    }

    [Fact]
    public void While_attacking_the_attack_channel_is_raised_every_frame_and_a_gone_target_returns_the_soldier_to_running()
    {
        var w = new CrowdWorld();
        var s = w.Soldier(w.Crowd(), Vector3.Zero);
        var group = w.Scene.Create("Enemies");
        var enemy = w.Enemy(new Vector3(0, 0, 0.3f), group.Node);
        int attacks = 0;
        w.Listen(w.channels.soldierAttack, () => attacks++);
        w.Frames();
        s.currentTarget = enemy.Node;
        s.soldierState = Soldier.SoldierState.Attacking;

        w.Frames();
        Assert.Equal(1, attacks);
        Assert.True(enemy.SceneObject.IsDestroyed);
        // The enemy died in the previous frame, so this one finds the target gone and raises no
        // second attack.
        w.Frames();
        Assert.Equal(Soldier.SoldierState.Running, s.soldierState);
        Assert.Equal(1, attacks);
    }
}

public class SteeringTests
{
    /// <summary>
    /// The expected pairs fit x = sin(angle) and z = |cos(angle)|: at π the cosine is -1, yet the
    /// heading is forward again.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(MathF.PI / 2, 1f, 0f)]
    [InlineData(MathF.PI, 0f, 1f)]
    [InlineData(3 * MathF.PI / 2, -1f, 0f)]
    [InlineData(2 * MathF.PI, 0f, 1f)]
    [InlineData(MathF.PI / 4, 0.70710677f, 0.70710677f)]
    public void A_blocked_soldier_s_heading_sweeps_right_forward_left_forward(float angle, float x, float z)
    {
        var h = Soldier.Heading(angle);
        Assert.Equal(x, h.X, 4);
        Assert.Equal(z, h.Z, 4);
        Assert.Equal(0f, h.Y);
    }

    [Fact]
    public void The_heading_never_points_backward_however_far_the_angle_grows()
    {
        // Runs through about nine and a half turns in steps of 0.01 radians.
        for (float a = 0; a < 60; a += 0.01f)
        {
            var h = Soldier.Heading(a);
            Assert.True(h.Z >= -1e-6f, $"heading {h} at {a}");
            Assert.Equal(1f, h.Length(), 4);
        }
    }
}
