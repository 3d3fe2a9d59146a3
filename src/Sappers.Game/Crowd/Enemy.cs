/*
 * Steps one enemy through a small state machine, one state per frame. Idle polls the detection for
 * a target, Running steers toward it until it is within reach, and Attacking holds until that
 * target is gone; losing the target in either leads back to Idle. OnStart must have looked up the
 * sibling components before the first frame uses them. Damage arrives from outside through
 * TakeDamage and ends the object in whichever state it is.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// An enemy waits in place until a soldier comes within its detection radius, then chases that soldier (and only that
/// one) and attacks it when close enough. One hit kills it.
/// </summary>
public sealed class Enemy : Component, IDamageable
{
    public enum EnemyState { Idle = 0, Running = 1, Attacking = 2, Dead = 3 }

    const float PursuitBlend = 0.3f;

    public EnemyState state = EnemyState.Idle;
    [Configured] public SceneNode renderer = null!;
    public Rigidbody rig = null!;
    public EnemyAttackSystem attackSystem = null!;
    public EnemyDetection enemyDetection = null!;
    public EnemyAnimator enemyAnimator = null!;
    [Configured] public float moveSpeed;
    [Configured] public float minDistanceToAttack;
    public SceneNode? currentTarget;
    [Configured] public SceneObject splashParticles = null!;
    [Configured] public GameEvent attackEvent = null!;

    protected override void OnStart()
    {
        rig = SceneObject.RequireComponent<Rigidbody>();
        attackSystem = SceneObject.RequireComponent<EnemyAttackSystem>();
        enemyDetection = SceneObject.RequireComponent<EnemyDetection>();
        enemyAnimator = SceneObject.RequireComponent<EnemyAnimator>();
    }

    protected override void OnFrame()
    {
        switch (state)
        {
            case EnemyState.Attacking:
                // False means the target is gone; while the attack is only re-arming the call
                // still returns true, so the state holds between hits.
                if (!attackSystem.AttackCurrentTarget(currentTarget, attackEvent)) state = EnemyState.Idle;
                break;
            case EnemyState.Running: MoveTowardsTarget(); break;
            case EnemyState.Idle:
                var target = enemyDetection.GetTarget();
                if (target != null) TargetDetectedCallback(target);
                break;
        }
        enemyAnimator.ManageAnimation(rig.velocity.Length());
    }

    public void TargetDetectedCallback(SceneNode target)
    {
        currentTarget = target;
        state = EnemyState.Running;
    }

    void MoveTowardsTarget()
    {
        // The target can die between frames, so this check must precede reading its position.
        if (!SceneObject.Exists(currentTarget))
        {
            state = EnemyState.Idle;
            return;
        }
        float distance = Pursuit.Step(rig, Node.Position, currentTarget!.Position, moveSpeed, PursuitBlend);
        var v = rig.velocity;
        // A zero velocity has no direction to normalize, so the model keeps its facing; otherwise
        // it points opposite to the motion.
        renderer.Forward = v == Vector3.Zero ? renderer.Forward : -Vector3.Normalize(v);
        if (distance < minDistanceToAttack) state = EnemyState.Attacking;
    }

    public void TakeDamage() => Die();

    void Die()
    {
        // Further hits may land after destruction is requested; only the first releases the
        // splash.
        if (SceneObject.IsDestroyRequested) return;
        Splash.Release(splashParticles);
        SceneObject.Destroy(SceneObject);
    }
}
