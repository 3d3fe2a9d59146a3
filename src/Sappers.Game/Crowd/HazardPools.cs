using System.Numerics;
using Sappers.Engine;

/// <summary>
/// The level's pools (lava, water: the world's look says which): they lie on the ground under the earth, and a unit
/// that walks into one where the earth over it is dug away dies in it, soldier and enemy alike. A channel dug or left
/// open into a pool leads the crowd to its end; an enemy that chases a soldier across one drowns.
/// </summary>
public sealed class HazardPools : UnitSweep
{
    /// <summary>The pools' outlines on the ground; a unit whose centre lies inside one is taken.</summary>
    [Configured] public Footprint[] pools = Array.Empty<Footprint>();

    public bool InPool(Vector3 p)
    {
        var at = new Vector2(p.X, p.Z);
        foreach (var pool in pools)
            if (pool.Distance(at) <= 0) return true;
        return false;
    }

    protected override Soldier.SoldierLoss LossAt(Vector3 p) => InPool(p) ? Soldier.SoldierLoss.Hazard : Soldier.SoldierLoss.None;
}
