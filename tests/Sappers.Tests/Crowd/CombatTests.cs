/*
 * Checks attack cooldowns and the states of Soldier and Enemy, with a new CrowdWorld per test
 * whose frames are stepped by hand. A new unit cannot attack until a frame has run, so tests that
 * attack run one first. AttackTarget then requests the target's destruction and disarms the
 * attacker until its cooldown ends. Other tests set targets, states or velocities directly, or
 * call the callbacks, and check what the next frames make of them.
 */
using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Crowd;

public class CombatTests
{
    // Eighth-second frames add up exactly, so "0.5 s later" falls on a frame boundary.
    const float Eighth = 0.125f;

    /// <summary>
    /// The cooldown runs from the first attack: after two ticks (0.25 s) the second attack has no
    /// effect, after three (0.375 s) the soldier is still disarmed, and after four (0.5 s) it can
    /// attack again.
    /// </summary>
    [Fact]
    public void An_attack_re_arms_only_after_its_cooldown_so_the_next_enemy_in_range_waits()
    {
        var w = new CrowdWorld();
        var s = w.Soldier(w.Crowd(), Vector3.Zero);
        var first = w.Enemy(new Vector3(0, 0, 0.4f));
        var second = w.Enemy(new Vector3(0, 0, 0.5f));
        w.runtime.Tick(Eighth);
        Assert.True(s.attackSystem.canAttack);

        s.attackSystem.AttackTarget(first.Node);
        Assert.True(first.SceneObject.IsDestroyRequested);
        w.runtime.Tick(Eighth);
        w.runtime.Tick(Eighth);
        s.attackSystem.AttackTarget(second.Node);
        Assert.False(second.SceneObject.IsDestroyRequested);

        w.runtime.Tick(Eighth);
        Assert.False(s.attackSystem.canAttack);
        w.runtime.Tick(Eighth);
        Assert.True(s.attackSystem.canAttack);
        s.attackSystem.AttackTarget(second.Node);
        Assert.True(second.SceneObject.IsDestroyRequested);
    }

    [Fact]
    public void A_re_arm_still_pending_when_its_unit_dies_does_nothing()
    {
        var w = new CrowdWorld();
        var enemy = w.Enemy(Vector3.Zero);
        var victim = w.Soldier(w.Crowd(), Vector3.UnitZ);
        w.Frames();
        // The attack comes before the damage so that a re-arm is already pending when the enemy
        // dies.
        enemy.attackSystem.AttackTarget(victim.Node);
        enemy.TakeDamage();
        w.Frames();
        var system = enemy.attackSystem;
        w.runtime.Run(120);
        Assert.False(system.canAttack);
        // An empty tween list shows that the pending re-arm has gone, not merely that it had no
        // effect.
        Assert.Equal(0, w.runtime.Tweens.Count);
    }

    [Fact]
    public void A_new_unit_can_attack_in_its_first_frame()
    {
        var w = new CrowdWorld();
        var s = w.Soldier(w.Crowd(), Vector3.Zero);
        var e = w.Enemy(Vector3.UnitZ);
        var soldierAttack = s.SceneObject.RequireComponent<SoldierAttackSystem>();
        var enemyAttack = e.SceneObject.RequireComponent<EnemyAttackSystem>();
        Assert.False(soldierAttack.canAttack);
        w.Frames();
        Assert.True(soldierAttack.canAttack && enemyAttack.canAttack);
    }

    /// <summary>
    /// The callback reports the soldier 3 units away although another stands 1 unit away; the enemy
    /// must keep the reported one and not switch to the nearer.
    /// </summary>
    [Fact]
    public void An_enemy_chases_the_soldier_it_first_detected_facing_exactly_against_its_velocity()
    {
        var w = new CrowdWorld();
        var crowd = w.Crowd();
        var far = w.Soldier(crowd, new Vector3(3, 0, 0));
        var near = w.Soldier(crowd, new Vector3(0, 0, 1));
        var e = w.Enemy(Vector3.Zero);
        w.Frames();
        far.LevelCompleteCallback();
        near.LevelCompleteCallback();
        e.TargetDetectedCallback(far.Node);
        w.Frames();
        Assert.Same(far.Node, e.currentTarget);
        Assert.Equal(Enemy.EnemyState.Running, e.state);
        var v = e.rig.velocity;
        // Checking the speed first also matters for the direction below, since normalizing a zero
        // velocity gives NaN.
        Assert.Equal(0.3f * e.moveSpeed, v.Length(), 4);
        var forward = e.renderer.Forward;
        Assert.True(Vector3.Distance(forward, -Vector3.Normalize(v)) < 1e-4f);
    }

    /// <summary>
    /// Searching differs by side: a soldier without a target goes on Running, while an enemy falls
    /// back to Idle. In the false case the soldier starts out Running and must stay so, and the
    /// enemy's Running state comes from the callback.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_target_sends_the_attacker_back_to_searching(bool wasAttacking)
    {
        var w = new CrowdWorld();
        var s = w.Soldier(w.Crowd(), Vector3.Zero);
        var e = w.Enemy(new Vector3(0, 0, 5));
        var otherSoldier = w.Soldier(w.Crowd(), new Vector3(0, 0, 6));
        var otherEnemy = w.Enemy(new Vector3(0, 0, -6));
        w.Frames();
        s.currentTarget = otherEnemy.Node;
        s.soldierState = wasAttacking ? Soldier.SoldierState.Attacking : Soldier.SoldierState.Running;
        e.TargetDetectedCallback(otherSoldier.Node);
        if (wasAttacking) e.state = Enemy.EnemyState.Attacking;
        SceneObject.Destroy(otherEnemy.SceneObject);
        SceneObject.Destroy(otherSoldier.SceneObject);
        w.Frames(2);
        Assert.Equal((Soldier.SoldierState.Running, Enemy.EnemyState.Idle), (s.soldierState, e.state));
    }

    [Fact]
    public void An_idle_enemy_with_no_soldier_near_never_writes_its_velocity()
    {
        var w = new CrowdWorld();
        var e = w.Enemy(Vector3.Zero);
        w.Frames();
        // The velocity is planted by hand as a probe: if an idle enemy wrote zero or slowed
        // itself, 0.25 would not survive the frame exactly.
        e.rig.velocity = new Vector3(0.25f, 0, 0);
        w.Frames();
        Assert.Equal(Enemy.EnemyState.Idle, e.state);
        Assert.Equal(0.25f, e.rig.velocity.X);
    }
}
