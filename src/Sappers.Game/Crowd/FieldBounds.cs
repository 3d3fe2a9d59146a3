using System.Numerics;
using Sappers.Engine;

/// <summary>
/// The level's field: the slab with the way on to the castle and the tower. Walls along the slab's sides and behind its
/// start edge hold the units in, whatever is dug; the finish side stays open. A unit found outside all the same
/// (pushed through a wall, fallen below the ground, run off the ground's far end) dies as a fall, so the level always
/// ends one way or the other.
/// </summary>
public sealed class FieldBounds : UnitSweep
{
    /// <summary>The inner faces of the side walls, in world X.</summary>
    [Configured] public float minX, maxX;
    /// <summary>The inner face of the wall behind the start edge, in world Z.</summary>
    [Configured] public float backZ;
    /// <summary>A unit whose centre is lower than this has fallen off the ground.</summary>
    [Configured] public float fallY;
    /// <summary>How far past a wall's face a unit's centre may be before it counts as outside.</summary>
    [Configured] public float outsideMargin;

    public bool Contains(Vector3 p) =>
        p.X >= minX - outsideMargin && p.X <= maxX + outsideMargin && p.Z >= backZ - outsideMargin && p.Y >= fallY;

    protected override Soldier.SoldierLoss LossAt(Vector3 p) => Contains(p) ? Soldier.SoldierLoss.None : Soldier.SoldierLoss.Fall;
}
