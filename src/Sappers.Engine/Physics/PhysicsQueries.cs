using System.Numerics;
using System.Runtime.InteropServices;

namespace Sappers.Engine;

/// <summary>
/// Ray casts and sphere overlaps with a layer mask: the sphere, capsule and box colliders through a grid of their
/// bounds, rebuilt lazily after the bodies moved or colliders joined or left; mesh and edge colliders through their
/// own grids. Overlaps come back in the order the colliders entered the simulation.
/// </summary>
sealed class PhysicsQueries
{
    readonly List<PhysicsBody> bodies;
    readonly List<GeometryCollider> geometries;
    readonly QueryGrid grid = new();
    /// <summary>Sized for a crowd pressed together, so that queries in play do not grow it: a soldier in a crowd finds dozens.</summary>
    readonly List<(int id, Collider collider)> found = new(256);
    /// <summary>
    /// The mesh and edge colliders' bounds side by side, in the order of <see cref="geometries"/>: a crowd's queries
    /// each pass over all of a terrain's chunks, and read the geometry only of the one or two they come near.
    /// </summary>
    GeometryBounds[] geometryBounds = Array.Empty<GeometryBounds>();
    bool geometryBoundsStale = true;

    struct GeometryBounds
    {
        public Vector3 min, max;
        public bool empty;

        /// <summary>Does the box from <paramref name="qMin"/> to <paramref name="qMax"/> reach the collider? The cheap first test of every query.</summary>
        public readonly bool Touch(Vector3 qMin, Vector3 qMax) => !empty && ColliderGeometry.BoxesOverlap(qMin, qMax, min, max);
    }

    /// <param name="bodies">the simulation's bodies, read when the grid is rebuilt</param>
    /// <param name="geometries">the simulation's mesh and edge colliders, up to date when a query is asked</param>
    public PhysicsQueries(List<PhysicsBody> bodies, List<GeometryCollider> geometries)
    {
        this.bodies = bodies;
        this.geometries = geometries;
    }

    /// <summary>Cell width of the grid of sphere, capsule and box colliders; about a few bodies across.</summary>
    public float CellSize
    {
        get => grid.CellSize;
        set { grid.CellSize = value; grid.MarkStale(); }
    }

    /// <summary>Bodies moved, joined or left: the grid is rebuilt before the next query.</summary>
    public void MarkStale() => grid.MarkStale();

    /// <summary>A mesh or edge collider joined, left or was rebuilt: its bounds are read again before the next query.</summary>
    public void MarkGeometryStale() => geometryBoundsStale = true;

    ReadOnlySpan<GeometryBounds> PrepareGeometryBounds()
    {
        if (geometryBoundsStale)
        {
            geometryBoundsStale = false;
            if (geometryBounds.Length < geometries.Count) geometryBounds = new GeometryBounds[Math.Max(geometries.Count, geometryBounds.Length * 2)];
            for (int i = 0; i < geometries.Count; i++)
            {
                var g = geometries[i].geometry;
                geometryBounds[i] = new GeometryBounds { min = g.Min, max = g.Max, empty = g.IsEmpty };
            }
        }
        return geometryBounds.AsSpan(0, geometries.Count);
    }

    static bool InMask(Collider c, int mask) => (mask & (1 << (c.SceneObject.layer & 31))) != 0;

    void PrepareGrid()
    {
        if (grid.Stale) grid.Build(bodies);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0)) return false;
        var dir = direction / len;
        PrepareGrid();
        float best = maxDistance;
        bool hitSomething = grid.Raycast(origin, dir, layerMask, ref best, ref hit);
        bool bounded = float.IsFinite(best);
        var end = bounded ? origin + dir * best : default;
        Vector3 rayMin = Vector3.Min(origin, end), rayMax = Vector3.Max(origin, end);
        var bounds = PrepareGeometryBounds();
        var all = CollectionsMarshal.AsSpan(geometries);
        for (int i = 0; i < all.Length; i++)
        {
            if (bounded && !bounds[i].Touch(rayMin, rayMax)) continue;
            var g = all[i];
            if (g.collider.isTrigger || !InMask(g.collider, layerMask)) continue;
            if (!g.geometry.Raycast(origin, dir, best, out float t, out var n)) continue;
            best = t;
            hitSomething = true;
            hit = new RaycastHit { point = origin + dir * t, normal = n, distance = t, collider = g.collider };
        }
        return hitSomething;
    }

    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        PrepareGrid();
        found.Clear();
        grid.OverlapSphere(center, radius, layerMask, found);
        var reach = new Vector3(radius);
        var bounds = PrepareGeometryBounds();
        var all = CollectionsMarshal.AsSpan(geometries);
        for (int i = 0; i < all.Length; i++)
        {
            var g = all[i];
            if (bounds[i].Touch(center - reach, center + reach) && InMask(g.collider, layerMask) && g.geometry.Overlaps(center, center, radius))
                found.Add((g.collider.contactId, g.collider));
        }
        var span = CollectionsMarshal.AsSpan(found);
        InsertionSortById(span);
        foreach (var (_, c) in span) results.Add(c);
        int count = found.Count;
        found.Clear();
        return count;
    }

    /// <summary>Few colliders answer a typical query: sorting them in place beats a general sort.</summary>
    static void InsertionSortById(Span<(int id, Collider collider)> span)
    {
        if (span.Length > 12) { span.Sort(static (a, b) => a.id.CompareTo(b.id)); return; }
        for (int i = 1; i < span.Length; i++)
        {
            var x = span[i];
            int j = i - 1;
            while (j >= 0 && span[j].id > x.id) { span[j + 1] = span[j]; j--; }
            span[j + 1] = x;
        }
    }
}
