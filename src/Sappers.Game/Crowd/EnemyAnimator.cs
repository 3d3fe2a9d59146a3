using Sappers.Engine;

/// <summary>Feeds the enemy's speed straight into the model's "Motion" parameter.</summary>
public sealed class EnemyAnimator : Component
{
    /// <summary>The speed at which the walk plays at full strength.</summary>
    const float FullMotionSpeed = 3f;

    [Configured] public Animator animator = null!;

    public void ManageAnimation(float velocity) => animator.SetFloat("Motion", Math.Clamp(velocity / FullMotionSpeed, 0f, 1f));
}
