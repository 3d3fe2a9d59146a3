using Sappers.Engine;

/// <summary>The enemy's search for the nearest soldier within its radius.</summary>
public sealed class EnemyDetection : Component
{
    [Configured] public int soldiersMask;
    [Configured] public float detectionRadius;

    public SceneNode? GetTarget() => NearestUnit.Find(Runtime.Physics, Node, detectionRadius, soldiersMask);
}
