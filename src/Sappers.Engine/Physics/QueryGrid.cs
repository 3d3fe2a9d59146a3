using System.Numerics;
using Jitter2.LinearMath;

namespace Sappers.Engine;

/// <summary>
/// The sphere, capsule and box colliders bucketed by their bounds in a hash grid over X–Z, for ray casts and sphere
/// overlaps. Each bucket knows the layers of what it holds, so a query whose mask excludes a crowd skips the crowd's
/// cells without looking at a single body. Built lazily from the bodies' placements after each physics step (bodies
/// only move in steps) and after colliders join or leave; colliders too wide for the grid are kept in a short list.
/// </summary>
sealed class QueryGrid
{
    struct Item
    {
        public ColliderEntry entry;
        public PhysicsBody body;
        public Vector3 min, max;
        public int layerBit;
    }

    struct Slot
    {
        public long cell;
        public int item;
    }

    const int MaxCellsPerItem = 64;

    Item[] items = Array.Empty<Item>();
    int itemCount;
    Slot[] slots = Array.Empty<Slot>();
    int[] bucketStart = Array.Empty<int>();
    int[] bucketLayers = Array.Empty<int>();
    int[] bucketFill = Array.Empty<int>();
    int bucketMaskBits;
    readonly List<int> wide = new();
    Vector3 allMin, allMax;
    /// <summary>The bounds of each layer's colliders, and which layers have any: a search for enemies far from every enemy walks no cell.</summary>
    readonly Vector3[] layerMin = new Vector3[32], layerMax = new Vector3[32];
    int presentLayers;

    public bool Stale { get; private set; } = true;
    public float CellSize { get; set; } = 1f;

    public void MarkStale() => Stale = true;

    public void Build(List<PhysicsBody> bodies)
    {
        Stale = false;
        itemCount = 0;
        wide.Clear();
        int slotCount = 0;
        allMin = new Vector3(float.MaxValue);
        allMax = new Vector3(float.MinValue);
        presentLayers = 0;
        foreach (var body in bodies)
            foreach (var entry in body.entries)
            {
                var box = entry.shape.WorldBoundingBox;
                if (itemCount == items.Length) Array.Resize(ref items, Math.Max(64, items.Length * 2));
                ref var item = ref items[itemCount];
                item.entry = entry;
                item.body = body;
                item.min = box.Min;
                item.max = box.Max;
                int layer = body.owner.layer & 31;
                item.layerBit = 1 << layer;
                allMin = Vector3.Min(allMin, item.min);
                allMax = Vector3.Max(allMax, item.max);
                if ((presentLayers & item.layerBit) == 0)
                {
                    presentLayers |= item.layerBit;
                    (layerMin[layer], layerMax[layer]) = (item.min, item.max);
                }
                else (layerMin[layer], layerMax[layer]) = (Vector3.Min(layerMin[layer], item.min), Vector3.Max(layerMax[layer], item.max));
                long cells = (long)(Cell(item.max.X) - Cell(item.min.X) + 1) * (Cell(item.max.Z) - Cell(item.min.Z) + 1);
                if (cells > MaxCellsPerItem) wide.Add(itemCount);
                else slotCount += (int)cells;
                itemCount++;
            }
        int buckets = 16;
        while (buckets < slotCount * 2) buckets <<= 1;
        bucketMaskBits = buckets - 1;
        EnsureCapacity(ref bucketStart, buckets + 1);
        EnsureCapacity(ref bucketLayers, buckets);
        EnsureCapacity(ref bucketFill, buckets);
        EnsureCapacity(ref slots, slotCount);
        Array.Clear(bucketFill, 0, buckets);
        Array.Clear(bucketLayers, 0, buckets);
        ForEachSlot(static (grid, bucket, _, i) => { grid.bucketFill[bucket]++; grid.bucketLayers[bucket] |= grid.items[i].layerBit; });
        int sum = 0;
        for (int b = 0; b < buckets; b++) { bucketStart[b] = sum; sum += bucketFill[b]; }
        bucketStart[buckets] = sum;
        ForEachSlot(static (grid, bucket, cell, i) => grid.slots[grid.bucketStart[bucket] + --grid.bucketFill[bucket]] = new Slot { cell = cell, item = i });
    }

    void ForEachSlot(Action<QueryGrid, int, long, int> visit)
    {
        int w = 0;
        for (int i = 0; i < itemCount; i++)
        {
            if (w < wide.Count && wide[w] == i) { w++; continue; }
            ref var item = ref items[i];
            for (int x = Cell(item.min.X), x1 = Cell(item.max.X); x <= x1; x++)
                for (int z = Cell(item.min.Z), z1 = Cell(item.max.Z); z <= z1; z++)
                {
                    long key = Key(x, z);
                    visit(this, Bucket(key), key, i);
                }
        }
    }

    int Cell(float v) => (int)MathF.Floor(v / CellSize);
    static long Key(int x, int z) => ((long)x << 32) | (uint)z;
    int Bucket(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 40) & bucketMaskBits;

    /// <summary>Adds every collider of the mask that comes within <paramref name="radius"/> of <paramref name="center"/>.</summary>
    public void OverlapSphere(Vector3 center, float radius, int mask, List<(int id, Collider collider)> found)
    {
        var qMin = center - new Vector3(radius);
        var qMax = center + new Vector3(radius);
        if (!AnyOfMaskNear(mask, qMin, qMax)) return;
        for (int x = Cell(qMin.X), x1 = Cell(qMax.X); x <= x1; x++)
            for (int z = Cell(qMin.Z), z1 = Cell(qMax.Z); z <= z1; z++)
            {
                long key = Key(x, z);
                int bucket = Bucket(key);
                if ((bucketLayers[bucket] & mask) == 0) continue;
                for (int k = bucketStart[bucket], end = bucketStart[bucket + 1]; k < end; k++)
                {
                    if (slots[k].cell != key) continue;
                    ref var item = ref items[slots[k].item];
                    if ((item.layerBit & mask) == 0 || !Overlaps(in item, qMin, qMax)) continue;
                    // An item in several cells is taken in the cell that holds the low corner of its overlap with the query.
                    if (Cell(MathF.Max(item.min.X, qMin.X)) != x || Cell(MathF.Max(item.min.Z, qMin.Z)) != z) continue;
                    TestSphere(in item, center, radius, found);
                }
            }
        foreach (int i in wide)
        {
            ref var item = ref items[i];
            if ((item.layerBit & mask) != 0 && Overlaps(in item, qMin, qMax)) TestSphere(in item, center, radius, found);
        }
    }

    /// <summary>Do the bounds of some layer of the mask touch the box from <paramref name="qMin"/> to <paramref name="qMax"/>?</summary>
    bool AnyOfMaskNear(int mask, Vector3 qMin, Vector3 qMax)
    {
        for (int layers = mask & presentLayers; layers != 0; layers &= layers - 1)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            if (layerMin[layer].X <= qMax.X && layerMax[layer].X >= qMin.X && layerMin[layer].Y <= qMax.Y && layerMax[layer].Y >= qMin.Y &&
                layerMin[layer].Z <= qMax.Z && layerMax[layer].Z >= qMin.Z) return true;
        }
        return false;
    }

    static bool Overlaps(in Item item, Vector3 qMin, Vector3 qMax) =>
        item.min.X <= qMax.X && item.max.X >= qMin.X && item.min.Y <= qMax.Y && item.max.Y >= qMin.Y && item.min.Z <= qMax.Z && item.max.Z >= qMin.Z;

    static void TestSphere(in Item item, Vector3 center, float radius, List<(int id, Collider collider)> found)
    {
        var body = item.body.body;
        if (item.entry.form.TouchesSphere(body.Position, body.Orientation, center, radius))
            found.Add((item.entry.collider.contactId, item.entry.collider));
    }

    /// <summary>The nearest non-trigger collider of the mask hit by the ray (unit <paramref name="dir"/>) before <paramref name="best"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, int mask, ref float best, ref RaycastHit hit)
    {
        bool found = false;
        foreach (int i in wide) found |= TestRay(in items[i], origin, dir, mask, ref best, ref hit);
        if (itemCount == 0) return found;
        var pad = new Vector3(1e-3f);
        if (!ClosestPoints.RayBox(origin, dir, allMin - pad, allMax + pad, best, out float enter, out float exit)) return found;
        // Walk the cells along the ray in X–Z; a hit nearer than the next cell boundary ends the walk.
        var start = origin + dir * enter;
        var walk = new GridWalk(Cell(start.X), Cell(start.Z), start.X, start.Z, dir.X, dir.Z, enter, 0, 0, CellSize);
        while (true)
        {
            long key = Key(walk.u, walk.v);
            int bucket = Bucket(key);
            if ((bucketLayers[bucket] & mask) != 0)
                for (int k = bucketStart[bucket], end = bucketStart[bucket + 1]; k < end; k++)
                    if (slots[k].cell == key) found |= TestRay(in items[slots[k].item], origin, dir, mask, ref best, ref hit);
            if (walk.CellExit > MathF.Min(best, exit)) break;
            walk.Advance();
        }
        return found;
    }

    static bool TestRay(in Item item, Vector3 origin, Vector3 dir, int mask, ref float best, ref RaycastHit hit)
    {
        if ((item.layerBit & mask) == 0 || item.entry.collider.isTrigger) return false;
        JVector o = origin, d = dir;
        if (!item.entry.shape.RayCast(o, d, out var normal, out float lambda)) return false;
        // A ray that starts inside a collider does not hit it.
        if (normal == JVector.Zero || lambda >= best) return false;
        best = lambda;
        hit = new RaycastHit { point = origin + dir * lambda, normal = normal, distance = lambda, collider = item.entry.collider };
        return true;
    }

    static void EnsureCapacity<T>(ref T[] buffer, int count)
    {
        if (buffer.Length >= count) return;
        Array.Resize(ref buffer, Math.Max(count, buffer.Length * 2));
    }
}
