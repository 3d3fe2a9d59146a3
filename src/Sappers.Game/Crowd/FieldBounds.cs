using System.Numerics;
using Sappers.Engine;

/// <summary>How a soldier was lost: what the lose screen tells the player.</summary>
public enum SoldierLoss { None = 0, Gate = 1, Enemy = 2, Fall = 3 }

/// <summary>
/// The level's field: the slab with the way on to the castle and the tower. Walls along the slab's sides and behind its
/// start edge hold the units in, whatever is dug; the finish side stays open. A unit found outside all the same
/// (pushed through a wall, fallen below the ground, run off the ground's far end) dies as a fall, so the level always
/// ends one way or the other.
/// </summary>
public sealed class FieldBounds : Component
{
    /// <summary>The inner faces of the side walls, in world X.</summary>
    [Configured] public float minX, maxX;
    /// <summary>The inner face of the wall behind the start edge, in world Z.</summary>
    [Configured] public float backZ;
    /// <summary>A unit whose centre is lower than this has fallen off the ground.</summary>
    [Configured] public float fallY;
    /// <summary>How far past a wall's face a unit's centre may be before it counts as outside.</summary>
    [Configured] public float outsideMargin;
    [Configured] public SoldiersParent crowd = null!;
    [Configured] public SceneNode[] enemyGroups = Array.Empty<SceneNode>();

    public bool Contains(Vector3 p) =>
        p.X >= minX - outsideMargin && p.X <= maxX + outsideMargin && p.Z >= backZ - outsideMargin && p.Y >= fallY;

    protected override void OnFrame()
    {
        var soldiers = crowd.Node;
        for (int i = soldiers.ChildCount - 1; i >= 0; i--)
        {
            var s = soldiers.GetChild(i);
            if (!Contains(s.Position)) s.SceneObject.RequireComponent<Soldier>().Die(SoldierLoss.Fall);
        }
        foreach (var group in enemyGroups)
            for (int i = group.ChildCount - 1; i >= 0; i--)
            {
                var e = group.GetChild(i);
                if (!Contains(e.Position)) e.SceneObject.RequireComponent<Enemy>().TakeDamage();
            }
    }
}
