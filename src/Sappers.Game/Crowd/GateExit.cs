using System.Numerics;
using Sappers.Engine;

/// <summary>
/// Where a gate lets out the copies it makes: on free spots just past it, seen from the soldier that touched it,
/// rather than on top of that soldier, where a crowd's worth of bodies inside one another would cost the physics many
/// frames to push apart. The copies are made inactive in the step of the touch and wait there; from the gate's next
/// frame on, at most <see cref="perFrame"/> a frame are let out onto the free spots nearest the gate's far side, so
/// that a burst of hundreds joins the game over a few frames instead of all in one. Copies made in a frame take from
/// that frame's share: the frame of a big touch, which makes them all, lets none out.
/// <para>
/// Spots lie on a square lattice of <see cref="spacing"/>. A spot is free when nothing of <see cref="wallMask"/> or
/// <see cref="occupiedMask"/> comes within half the spacing of it and it is not in solid ground. One search, begun at
/// the exits of the waiting copies and carried on over the frames until none is left, spreads from spot to
/// neighbouring spot and stops at walls: two neighbours are one spacing apart and neither has a wall within half of
/// it, so no wall lies between them, and copies are never let out beyond a wall. When the far side is walled in or
/// full, the search goes on from where the copies' soldiers stand, on the near side; a soldier pressed against a wall
/// stands on a spot that counts as wall, so from a starting spot the search also steps to the neighbours it can see
/// without a wall in between. Copies for which no free spot turns up within <see cref="searchLimit"/> spots share
/// the spots this search gave out or found taken, a little off each, in turn: a crowd too big for its room is
/// squeezed evenly, instead of a hundred bodies inside one another where their soldier stood, which costs the
/// physics more than all the rest of the crowd. With no such spot at all they are let out where they were made.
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
    [Configured] public int perFrame;

    enum Spot { Free, Occupied, Wall }

    /// <summary>Shared spots' offsets turn by this much from round to round, so that they never line up.</summary>
    const float GoldenAngle = 2.39996323f;
    const float SharedOffset = 0.25f;

    /// <summary>Copies in the order they were made, with their exits and where they were made; those before <see cref="nextOut"/> are out.</summary>
    readonly List<(SceneObject copy, Vector3 exit, Vector3 source)> waiting = new();
    /// <summary>The spots this search gave out or found taken, for the copies that find none free.</summary>
    readonly List<Vector3> room = new();
    readonly HashSet<long> starts = new();
    int shared;
    bool sourcesSeeded;
    int nextOut;
    readonly Queue<(int x, int z)> frontier = new();
    readonly HashSet<long> seen = new();
    readonly List<Collider> found = new();
    bool searching;
    Vector3 origin;
    int looked;
    BoxCollider? box;
    /// <summary>The frame the latest copies were made in, and how many were made in it.</summary>
    long madeFrame = -1;
    int madeInFrame;

    protected override void OnStart() => box = SceneObject.RequireComponent<AmountEffector>().collider as BoxCollider;

    /// <summary>Takes an inactive copy made at <paramref name="source"/>, to be let out from the next frame on.</summary>
    public void LetOut(SceneObject copy, Vector3 source)
    {
        var exit = ExitFor(source);
        waiting.Add((copy, exit, source));
        if (madeFrame != Runtime.Clock.FrameCount) (madeFrame, madeInFrame) = (Runtime.Clock.FrameCount, 0);
        madeInFrame++;
        if (searching) Seed(exit);
        if (sourcesSeeded) Seed(source);
    }

    protected override void OnFrame()
    {
        if (nextOut == waiting.Count) return;
        int share = perFrame - (madeFrame == Runtime.Clock.FrameCount ? madeInFrame : 0);
        if (share <= 0) return;
        if (!searching) BeginSearch();
        int end = Math.Min(waiting.Count, nextOut + share);
        // Every spot of the batch first: a copy that joins the simulation changes what the next query must look at.
        for (int i = nextOut; i < end; i++)
        {
            if (NextFreeSpot(out var spot)) room.Add(spot);
            else if (room.Count > 0) spot = SharedSpot();
            else continue;
            waiting[i].copy.Node.Position = spot;
        }
        for (; nextOut < end; nextOut++)
            if (!waiting[nextOut].copy.IsDestroyed) waiting[nextOut].copy.SetActive(true);
        if (nextOut < waiting.Count) return;
        waiting.Clear();
        nextOut = 0;
        searching = false;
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

    void BeginSearch()
    {
        searching = true;
        seen.Clear();
        frontier.Clear();
        looked = 0;
        room.Clear();
        starts.Clear();
        shared = 0;
        sourcesSeeded = false;
        origin = waiting[nextOut].exit;
        for (int i = nextOut; i < waiting.Count; i++) Seed(waiting[i].exit);
    }

    void Seed(Vector3 at)
    {
        int x = (int)MathF.Round((at.X - origin.X) / spacing), z = (int)MathF.Round((at.Z - origin.Z) / spacing);
        starts.Add(Key(x, z));
        Reach(x, z);
    }

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>The neighbours of a starting spot that count as wall which can be seen from it, no wall in between.</summary>
    void ReachVisible((int x, int z) cell, Vector3 spot)
    {
        if (Visible(spot, Vector3.UnitX)) Reach(cell.x + 1, cell.z);
        if (Visible(spot, -Vector3.UnitX)) Reach(cell.x - 1, cell.z);
        if (Visible(spot, Vector3.UnitZ)) Reach(cell.x, cell.z + 1);
        if (Visible(spot, -Vector3.UnitZ)) Reach(cell.x, cell.z - 1);
    }

    bool Visible(Vector3 from, Vector3 direction) => !Runtime.Physics.Raycast(from, direction, out _, spacing, wallMask);

    /// <summary>The search goes on breadth first from where it stopped to the next free spot, each spot looked at once.</summary>
    bool NextFreeSpot(out Vector3 spot)
    {
        while (looked < searchLimit)
        {
            if (!frontier.TryDequeue(out var cell))
            {
                if (sourcesSeeded) break;
                SeedSources();
                continue;
            }
            looked++;
            spot = origin + new Vector3(cell.x * spacing, 0, cell.z * spacing);
            var state = Look(spot);
            if (state == Spot.Wall)
            {
                if (starts.Contains(Key(cell.x, cell.z))) ReachVisible(cell, spot);
                continue;
            }
            if (state == Spot.Occupied) room.Add(spot);
            Reach(cell.x + 1, cell.z);
            Reach(cell.x - 1, cell.z);
            Reach(cell.x, cell.z + 1);
            Reach(cell.x, cell.z - 1);
            if (state == Spot.Free) return true;
        }
        spot = default;
        return false;
    }

    void SeedSources()
    {
        sourcesSeeded = true;
        for (int i = nextOut; i < waiting.Count; i++) Seed(waiting[i].source);
    }

    /// <summary>The spots of the room in turn, each round a quarter spacing off in another direction, so that no two copies coincide.</summary>
    Vector3 SharedSpot()
    {
        int round = shared / room.Count + 1;
        var spot = room[shared % room.Count];
        shared++;
        float angle = round * GoldenAngle;
        return spot + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (spacing * SharedOffset);
    }

    void Reach(int x, int z)
    {
        if (seen.Add(Key(x, z))) frontier.Enqueue((x, z));
    }

    Spot Look(Vector3 p)
    {
        if (Runtime.Physics.IsInsideSolid(p)) return Spot.Wall;
        found.Clear();
        Runtime.Physics.OverlapSphere(p, spacing * 0.5f, wallMask | occupiedMask, found);
        var spot = Spot.Free;
        foreach (var c in found)
        {
            if (!c.isTrigger && (wallMask & (1 << c.SceneObject.layer)) != 0) return Spot.Wall;
            spot = Spot.Occupied;
        }
        return spot;
    }
}
