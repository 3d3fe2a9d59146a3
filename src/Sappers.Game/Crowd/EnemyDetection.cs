using Sappers.Engine;

/// <summary>The enemy's search for the nearest soldier within its radius.</summary>
public sealed class EnemyDetection : Component, IDrawsGizmos
{
    [Configured] public int soldiersMask;
    [Configured] public float detectionRadius;

    public SceneNode? GetTarget() => NearestUnit.Find(Runtime.Physics, Node.Position, detectionRadius, soldiersMask);

    /// <summary>How far the enemy looks for soldiers, in red.</summary>
    public void OnDrawGizmos(Gizmos gizmos)
    {
        gizmos.color = new Color(1, 0, 0);
        gizmos.DrawWireSphere(Node.Position, detectionRadius);
    }
}
