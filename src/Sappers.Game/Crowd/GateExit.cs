using System.Numerics;
using Sappers.Engine;

/// <summary>
/// Where a gate lets out the copies it makes: on free spots just past it, seen from the soldier that touched it,
/// rather than on top of that soldier, where a crowd's worth of bodies inside one another would cost the physics many
/// frames to push apart. The copies are made inactive in the step of the touch; in the gate's frame one search finds
/// spots for all of them, nearest the gate's far side first, and they join the game there, before the next step.
/// <para>
/// Spots lie on a square lattice of <see cref="spacing"/>. A spot is free when nothing of <see cref="wallMask"/> or
/// <see cref="occupiedMask"/> comes within half the spacing of it and it is not in solid ground. The search spreads
/// from spot to neighbouring spot and stops at walls: two neighbours are one spacing apart and neither has a wall
/// within half of it, so no wall lies between them, and copies are never let out beyond a wall. Copies for which no
/// free spot turns up within <see cref="searchLimit"/> spots stay where they were made.
/// </para>
/// </summary>
public sealed class GateExit : Component
{
    [Configured] public float spacing;
    /// <summary>What a copy may neither stand against nor be let out through: terrain walls, the castle.</summary>
    [Configured] public int wallMask;
    /// <summary>What takes a spot without blocking the way: soldiers, enemies, triggers.</summary>
    [Configured] public int occupiedMask;
    [Configured] public int searchLimit;

    enum Spot { Free, Occupied, Wall }

    readonly List<(SceneObject copy, Vector3 exit)> waiting = new();
    readonly Queue<(int x, int z)> frontier = new();
    readonly HashSet<long> seen = new();
    readonly List<Collider> found = new();
    BoxCollider? box;

    protected override void OnStart() => box = SceneObject.RequireComponent<AmountEffector>().collider as BoxCollider;

    /// <summary>Takes an inactive copy made at <paramref name="source"/>, to be let out in this frame.</summary>
    public void LetOut(SceneObject copy, Vector3 source) => waiting.Add((copy, ExitFor(source)));

    protected override void OnFrame()
    {
        if (waiting.Count == 0) return;
        PlaceWaiting();
        foreach (var (copy, _) in waiting) copy.SetActive(true);
        waiting.Clear();
    }

    /// <summary>Straight through the gate's box from <paramref name="source"/>, across its thin side, half a spacing past it.</summary>
    Vector3 ExitFor(Vector3 source)
    {
        if (box == null) return source;
        var local = Node.InverseTransformPoint(source) - box.center;
        var half = box.size * 0.5f;
        bool acrossZ = box.size.Z <= box.size.X;
        float side = (acrossZ ? local.Z : local.X) > 0 ? -1 : 1;
        if (acrossZ) local.Z = side * (half.Z + spacing * 0.5f);
        else local.X = side * (half.X + spacing * 0.5f);
        return Node.TransformPoint(local + box.center) with { Y = source.Y };
    }

    /// <summary>One breadth-first search from every copy's exit at once; free spots go to the copies in the order they were made.</summary>
    void PlaceWaiting()
    {
        seen.Clear();
        frontier.Clear();
        var origin = waiting[0].exit;
        foreach (var (_, exit) in waiting)
            Reach((int)MathF.Round((exit.X - origin.X) / spacing), (int)MathF.Round((exit.Z - origin.Z) / spacing));
        int placed = 0, looked = 0;
        while (placed < waiting.Count && looked++ < searchLimit && frontier.TryDequeue(out var cell))
        {
            var p = origin + new Vector3(cell.x * spacing, 0, cell.z * spacing);
            var spot = Look(p);
            if (spot == Spot.Wall) continue;
            if (spot == Spot.Free) waiting[placed++].copy.Node.Position = p;
            Reach(cell.x + 1, cell.z);
            Reach(cell.x - 1, cell.z);
            Reach(cell.x, cell.z + 1);
            Reach(cell.x, cell.z - 1);
        }
    }

    void Reach(int x, int z)
    {
        if (seen.Add(((long)x << 32) | (uint)z)) frontier.Enqueue((x, z));
    }

    Spot Look(Vector3 p)
    {
        if (Runtime.Current.Physics.IsInsideSolid(p)) return Spot.Wall;
        found.Clear();
        Physics.OverlapSphere(p, spacing * 0.5f, wallMask | occupiedMask, found);
        var spot = Spot.Free;
        foreach (var c in found)
        {
            if (!c.isTrigger && (wallMask & (1 << c.SceneObject.layer)) != 0) return Spot.Wall;
            spot = Spot.Occupied;
        }
        return spot;
    }
}
