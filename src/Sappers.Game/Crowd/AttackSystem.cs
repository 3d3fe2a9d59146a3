using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// One unit's attack: a hit lands at once on the target's victim component, then the attack re-arms after
/// <see cref="attackSpeed"/> seconds of game time. A re-arm still pending when the unit dies does nothing.
/// </summary>
public abstract class AttackSystem<TVictim> : Component where TVictim : class, IDamageable
{
    /// <summary>How many seconds between each attack.</summary>
    [Configured] public float attackSpeed;
    public bool canAttack;
    Action rearm = null!;

    protected override void OnCreated() => rearm = () => canAttack = true;
    protected override void OnStart() => canAttack = true;

    /// <summary>A frame of attacking <paramref name="target"/>, announced on <paramref name="attackEvent"/>; false once the target is gone.</summary>
    public bool AttackCurrentTarget(SceneNode? target, GameEvent attackEvent)
    {
        if (!SceneObject.Exists(target)) return false;
        AttackTarget(target!);
        attackEvent.RaiseEvent();
        return true;
    }

    public void AttackTarget(SceneNode target)
    {
        if (!canAttack) return;
        canAttack = false;
        target.SceneObject.GetComponent<TVictim>()!.TakeDamage();
        Runtime.Tweens.DelayedCall(attackSpeed, rearm, SceneObject);
    }
}

