using System.Numerics;
using Sappers.Engine;

/// <summary>
/// Looks at every unit of the level once a frame and takes those that stand where no unit lives: a soldier dies with
/// what took it noted on the crowd, an enemy takes its death blow. What counts as such ground is the kind's own.
/// </summary>
public abstract class UnitSweep : Component
{
    [Configured] public SoldiersParent crowd = null!;
    [Configured] public SceneNode[] enemyGroups = Array.Empty<SceneNode>();

    /// <summary>What takes a unit whose centre is at <paramref name="p"/>; <see cref="Soldier.SoldierLoss.None"/> where it may stand.</summary>
    protected abstract Soldier.SoldierLoss LossAt(Vector3 p);

    protected override void OnFrame()
    {
        var soldiers = crowd.Node;
        for (int i = soldiers.ChildCount - 1; i >= 0; i--)
        {
            var s = soldiers.GetChild(i);
            var loss = LossAt(s.Position);
            if (loss != Soldier.SoldierLoss.None) s.SceneObject.RequireComponent<Soldier>().Die(loss);
        }
        foreach (var group in enemyGroups)
            for (int i = group.ChildCount - 1; i >= 0; i--)
            {
                var e = group.GetChild(i);
                if (LossAt(e.Position) != Soldier.SoldierLoss.None) e.SceneObject.RequireComponent<Enemy>().TakeDamage();
            }
    }
}
