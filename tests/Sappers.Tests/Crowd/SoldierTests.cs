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
        Assert.Equal(new Vector3(lateral, 0, s.forwardForce), s.rig.velocity);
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
        Level.onLevelComplete.Invoke();
        Assert.Equal((Soldier.SoldierState.Complete, Soldier.SoldierState.Complete), (running.soldierState, attacking.soldierState));
    }

    [Fact]
    public void One_hit_kills_and_the_splash_stays_in_the_scene_where_the_soldier_fell()
    {
        var w = new CrowdWorld();
        var crowd = w.Crowd();
        var s = w.Soldier(crowd, new Vector3(2, -0.3f, 5));
        w.Frames();
        var splash = s.splashParticles;
        s.TakeDamage();
        Assert.Equal(1, crowd.Node.ChildCount);
        w.Frames();
        Assert.Equal(0, crowd.Node.ChildCount);
        Assert.False(SceneObject.Exists(s.SceneObject));
        Assert.True(SceneObject.Exists(splash));
        Assert.True(splash.ActiveInHierarchy);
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
        anim.lastVelocity = 0;
        anim.ManageAnimation(3);
        Assert.Equal(0.1f, anim.animator.GetFloat("Motion"), 5);
        Assert.Equal(3f, anim.lastVelocity);
        anim.ManageAnimation(3);
        Assert.Equal(1f, anim.animator.GetFloat("Motion"), 5);
        anim.ManageAnimation(300);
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
        w.Frames();
        Assert.Equal(Soldier.SoldierState.Running, s.soldierState);
        Assert.Equal(1, attacks);
    }
}
