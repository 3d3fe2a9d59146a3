using Sappers.Engine;

/// <summary>Feeds the soldier's speed into the model's "Motion" parameter, eased a tenth of the way per frame.</summary>
public sealed class SoldierAnimator : Component
{
    const float Blend = 0.1f;
    /// <summary>The speed at which the walk plays at full strength.</summary>
    const float FullMotionSpeed = 3f;

    [Configured] public Animator animator = null!;
    public float lastVelocity;

    public void ManageAnimation(float velocity)
    {
        animator.SetFloat("Motion", Math.Clamp(lastVelocity + Blend * (velocity / FullMotionSpeed - lastVelocity), 0f, 1f));
        lastVelocity = velocity;
    }
}
