using System.Numerics;
using Sappers.Engine;

/// <summary>The soldier's senses: gate and tower contacts, the gates it may no longer use, and the nearest enemy.</summary>
public sealed class SoldierDetection : Component, IDrawsGizmos
{
    public Soldier soldier = null!;
    [Configured] public int enemiesMask;
    /// <summary>A soldier touches a gate or two in its life: a short list costs a copy less than a set.</summary>
    public readonly List<AmountEffector> touchedAmountEffectors = new(2);
    [Configured] public float detectionRadius;

    protected override void OnCreated() => soldier = SceneObject.RequireComponent<Soldier>();

    protected override void OnTriggerBegin(Collider other)
    {
        var effector = other.SceneObject.GetComponent<AmountEffector>();
        if (effector != null)
        {
            AmountEffectorTouchedCallback(effector);
            return;
        }
        if (other.SceneObject.tag == Tower.Tag)
        {
            soldier.Die();
            other.SceneObject.RequireComponent<Tower>().IncreaseTower();
        }
    }

    void AmountEffectorTouchedCallback(AmountEffector effector)
    {
        // A gate acts on a soldier at most once.
        if (touchedAmountEffectors.Contains(effector)) return;
        AddEffectorToTouchedEffectors(effector);
        ProcessTouchedEffector(effector);
    }

    void ProcessTouchedEffector(AmountEffector effector)
    {
        int amount = effector.EffectorTouchedCallback(out bool isMultiplier);
        if (isMultiplier) soldier.CreateDoubles(effector, amount);
        else soldier.Die(Soldier.SoldierLoss.Gate);
    }

    /// <summary>Marks <paramref name="effector"/> touched: it no longer acts on this soldier.</summary>
    public void AddEffectorToTouchedEffectors(AmountEffector effector)
    {
        if (!touchedAmountEffectors.Contains(effector)) touchedAmountEffectors.Add(effector);
    }

    /// <summary>The nearest enemy within the detection radius of the soldier.</summary>
    public SceneNode? GetTarget() => NearestUnit.Find(Runtime.Physics, Node.Position, detectionRadius, enemiesMask);

    /// <summary>How far the soldier looks for enemies, in blue.</summary>
    public void OnDrawGizmos(Gizmos gizmos)
    {
        gizmos.color = new Color(0, 0, 1);
        gizmos.DrawWireSphere(Node.Position, detectionRadius);
    }
}
