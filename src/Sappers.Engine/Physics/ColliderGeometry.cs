using System.Numerics;

namespace Sappers.Engine;

/// <summary>Receives the contacts a body makes with a static collider's triangles.</summary>
interface IContactSink
{
    /// <param name="onBody">deepest point of the body</param>
    /// <param name="onGeometry">nearest point of the triangle</param>
    /// <param name="outward">unit direction from the triangle toward the body</param>
    void Add(Vector3 onBody, Vector3 onGeometry, Vector3 outward);
}

/// <summary>
/// The triangles (or line segments) of a static collider in world space, bucketed in a uniform grid over the two
/// widest axes of their bounds. Rebuilding is a few array passes into buffers that keep their capacity, which is what
/// lets a terrain chunk swap its wall collider while the player digs.
/// <para>
/// When the triangles stand upright and their outlines seen from above close into loops (terrain walls), the space
/// those loops enclose, by the even-odd rule, counts as solid: a body whose centre ends up in it has been squeezed
/// through a wall and is put back beside the nearest one.
/// </para>
/// </summary>
sealed class ColliderGeometry
{
    struct Feature
    {
        public Vector3 a, b, c, min, max, faceNormal;
        public bool isSegment;
    }

    struct Outline
    {
        public Vector2 a, b;
    }

    Feature[] features = Array.Empty<Feature>();
    int featureCount;
    Outline[] outlines = Array.Empty<Outline>();
    int outlineCount;

    int axisU, axisV;
    float originU, originV, cellSize;
    int cellsU, cellsV;
    int[] cellStart = Array.Empty<int>();
    int[] cellItems = Array.Empty<int>();
    int[] outlineStart = Array.Empty<int>();
    int[] outlineItems = Array.Empty<int>();
    float solidFootY;
    /// <summary>Per cell: wholly outside, wholly inside the solid region, or crossed by an outline.</summary>
    byte[] cellSolidity = Array.Empty<byte>();
    const byte Outside = 0, Inside = 1, Crossed = 2;

    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }
    public int FeatureCount => featureCount;
    public bool IsEmpty => featureCount == 0;
    /// <summary>True when the outlines close into loops, so that inside and outside are defined.</summary>
    public bool HasSolidRegions { get; private set; }

    /// <summary>Scratch sets reused by every rebuild (rebuilds run on the main thread only).</summary>
    public sealed class BuildScratch
    {
        internal readonly HashSet<(int, int, int)> triangles = new();
        internal readonly HashSet<(long, long, long, long)> outlines = new();
        internal readonly Dictionary<(long, long), int> endpointDegree = new();
        internal int[] counts = Array.Empty<int>();
        internal readonly List<float> crossings = new();
    }

    /// <summary>Takes the mesh's triangles, placed by <paramref name="toWorld"/>; a triangle repeated with the other winding (a double-sided wall) counts once.</summary>
    public void BuildFromMesh(Mesh mesh, Matrix4x4 toWorld, BuildScratch scratch)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        featureCount = 0;
        scratch.triangles.Clear();
        EnsureCapacity(ref features, triangles.Length / 3);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            if (!scratch.triangles.Add(SortedKey(i0, i1, i2))) continue;
            var a = Vector3.Transform(vertices[i0], toWorld);
            var b = Vector3.Transform(vertices[i1], toWorld);
            var c = Vector3.Transform(vertices[i2], toWorld);
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len < 1e-10f) continue;
            AddFeature(a, b, c, n / len, false);
        }
        Finish(scratch);
    }

    /// <summary>Takes a chain of line segments (an edge collider's points), placed by <paramref name="toWorld"/>.</summary>
    public void BuildFromChain(ReadOnlySpan<Vector2> points, Matrix4x4 toWorld, BuildScratch scratch)
    {
        featureCount = 0;
        EnsureCapacity(ref features, Math.Max(0, points.Length - 1));
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = Vector3.Transform(new Vector3(points[i], 0), toWorld);
            var b = Vector3.Transform(new Vector3(points[i + 1], 0), toWorld);
            if (Vector3.DistanceSquared(a, b) < 1e-12f) continue;
            AddFeature(a, b, b, Vector3.Zero, true);
        }
        Finish(scratch);
    }

    static (int, int, int) SortedKey(int a, int b, int c)
    {
        if (a > b) (a, b) = (b, a);
        if (b > c) (b, c) = (c, b);
        if (a > b) (a, b) = (b, a);
        return (a, b, c);
    }

    void AddFeature(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, bool isSegment)
    {
        ref var f = ref features[featureCount++];
        f.a = a; f.b = b; f.c = c;
        f.min = Vector3.Min(a, Vector3.Min(b, c));
        f.max = Vector3.Max(a, Vector3.Max(b, c));
        f.faceNormal = normal;
        f.isSegment = isSegment;
    }

    void Finish(BuildScratch scratch)
    {
        ComputeBounds();
        ChooseGrid();
        Bucket(scratch);
        BuildOutlines(scratch);
    }

    void ComputeBounds()
    {
        if (featureCount == 0) { Min = Max = Vector3.Zero; return; }
        var min = features[0].min;
        var max = features[0].max;
        for (int i = 1; i < featureCount; i++)
        {
            min = Vector3.Min(min, features[i].min);
            max = Vector3.Max(max, features[i].max);
        }
        Min = min;
        Max = max;
    }

    /// <summary>A grid over the two widest axes, with about two features' worth of area per cell.</summary>
    void ChooseGrid()
    {
        var size = Max - Min;
        int thinnest = size.X <= size.Y && size.X <= size.Z ? 0 : size.Y <= size.Z ? 1 : 2;
        axisU = thinnest == 0 ? 1 : 0;
        axisV = thinnest == 2 ? 1 : 2;
        float eu = MathF.Max(size[axisU], 1e-3f), ev = MathF.Max(size[axisV], 1e-3f);
        const int maxCellsPerAxis = 256;
        cellSize = MathF.Max(MathF.Sqrt(eu * ev / Math.Max(1, featureCount)) * 2f, MathF.Max(eu, ev) / maxCellsPerAxis);
        originU = Min[axisU];
        originV = Min[axisV];
        cellsU = Math.Clamp((int)(eu / cellSize) + 1, 1, maxCellsPerAxis + 1);
        cellsV = Math.Clamp((int)(ev / cellSize) + 1, 1, maxCellsPerAxis + 1);
    }

    int CellU(float u) => Math.Clamp((int)((u - originU) / cellSize), 0, cellsU - 1);
    int CellV(float v) => Math.Clamp((int)((v - originV) / cellSize), 0, cellsV - 1);

    void Bucket(BuildScratch scratch)
    {
        int cellCount = cellsU * cellsV;
        EnsureCapacity(ref cellStart, cellCount + 1);
        EnsureCapacity(ref scratch.counts, cellCount);
        var counts = scratch.counts;
        Array.Clear(counts, 0, cellCount);
        int total = 0;
        for (int i = 0; i < featureCount; i++)
        {
            ref var f = ref features[i];
            int u0 = CellU(f.min[axisU]), u1 = CellU(f.max[axisU]), v0 = CellV(f.min[axisV]), v1 = CellV(f.max[axisV]);
            for (int u = u0; u <= u1; u++)
                for (int v = v0; v <= v1; v++) { counts[u * cellsV + v]++; total++; }
        }
        Prefix(counts, cellStart, cellCount);
        EnsureCapacity(ref cellItems, total);
        for (int i = 0; i < featureCount; i++)
        {
            ref var f = ref features[i];
            int u0 = CellU(f.min[axisU]), u1 = CellU(f.max[axisU]), v0 = CellV(f.min[axisV]), v1 = CellV(f.max[axisV]);
            for (int u = u0; u <= u1; u++)
                for (int v = v0; v <= v1; v++)
                {
                    int cell = u * cellsV + v;
                    cellItems[cellStart[cell] + --counts[cell]] = i;
                }
        }
    }

    /// <summary>Turns counts into start offsets (the last entry is the total) and leaves each count as the fill cursor.</summary>
    static void Prefix(int[] counts, int[] start, int cellCount)
    {
        int sum = 0;
        for (int c = 0; c < cellCount; c++) { start[c] = sum; sum += counts[c]; }
        start[cellCount] = sum;
    }

    /// <summary>
    /// The upright triangles seen from above are line segments; both triangles of a wall quad give the same one, so
    /// they are deduplicated. Every segment end shared by an even number of segments means the loops are closed.
    /// </summary>
    void BuildOutlines(BuildScratch scratch)
    {
        outlineCount = 0;
        HasSolidRegions = false;
        if (featureCount == 0 || axisU != 0 || axisV != 2) return;
        scratch.outlines.Clear();
        scratch.endpointDegree.Clear();
        EnsureCapacity(ref outlines, featureCount);
        float footY = float.MaxValue;
        for (int i = 0; i < featureCount; i++)
        {
            ref var f = ref features[i];
            if (f.isSegment) return;
            if (MathF.Abs(f.faceNormal.Y) > 0.01f) continue;
            Vector2 a = new(f.a.X, f.a.Z), b = new(f.b.X, f.b.Z), c = new(f.c.X, f.c.Z);
            var (p, q) = FarthestPair(a, b, c);
            long px = Quantize(p.X), pz = Quantize(p.Y), qx = Quantize(q.X), qz = Quantize(q.Y);
            if (px == qx && pz == qz) continue;
            var key = (px < qx || (px == qx && pz < qz)) ? (px, pz, qx, qz) : (qx, qz, px, pz);
            if (!scratch.outlines.Add(key)) continue;
            outlines[outlineCount++] = new Outline { a = p, b = q };
            Bump(scratch.endpointDegree, (px, pz));
            Bump(scratch.endpointDegree, (qx, qz));
            footY = MathF.Min(footY, f.min.Y);
        }
        if (outlineCount == 0) return;
        foreach (var degree in scratch.endpointDegree.Values)
            if ((degree & 1) != 0) return;
        HasSolidRegions = true;
        solidFootY = footY;
        BucketOutlines(scratch);
        ClassifyCells(scratch);
    }

    static void Bump(Dictionary<(long, long), int> degree, (long, long) key)
    {
        degree.TryGetValue(key, out int d);
        degree[key] = d + 1;
    }

    static long Quantize(float x) => (long)MathF.Round(x * 1e4f);

    static (Vector2, Vector2) FarthestPair(Vector2 a, Vector2 b, Vector2 c)
    {
        float ab = Vector2.DistanceSquared(a, b), bc = Vector2.DistanceSquared(b, c), ca = Vector2.DistanceSquared(c, a);
        if (ab >= bc && ab >= ca) return (a, b);
        return bc >= ca ? (b, c) : (c, a);
    }

    void BucketOutlines(BuildScratch scratch)
    {
        int cellCount = cellsU * cellsV;
        EnsureCapacity(ref outlineStart, cellCount + 1);
        var counts = scratch.counts;
        Array.Clear(counts, 0, cellCount);
        int total = 0;
        for (int i = 0; i < outlineCount; i++)
        {
            OutlineCells(i, out int u0, out int u1, out int v0, out int v1);
            for (int u = u0; u <= u1; u++)
                for (int v = v0; v <= v1; v++) { counts[u * cellsV + v]++; total++; }
        }
        Prefix(counts, outlineStart, cellCount);
        EnsureCapacity(ref outlineItems, total);
        for (int i = 0; i < outlineCount; i++)
        {
            OutlineCells(i, out int u0, out int u1, out int v0, out int v1);
            for (int u = u0; u <= u1; u++)
                for (int v = v0; v <= v1; v++)
                {
                    int cell = u * cellsV + v;
                    outlineItems[outlineStart[cell] + --counts[cell]] = i;
                }
        }
    }

    void OutlineCells(int i, out int u0, out int u1, out int v0, out int v1)
    {
        var o = outlines[i];
        u0 = CellU(MathF.Min(o.a.X, o.b.X)); u1 = CellU(MathF.Max(o.a.X, o.b.X));
        v0 = CellV(MathF.Min(o.a.Y, o.b.Y)); v1 = CellV(MathF.Max(o.a.Y, o.b.Y));
    }

    /// <summary>
    /// Every triangle within <paramref name="radius"/> of the segment p0p1 (a sphere when both ends agree), reported once
    /// each. <paramref name="sideHint"/> picks the side when the body's axis lies in a triangle's plane.
    /// </summary>
    public void Collide<TSink>(Vector3 p0, Vector3 p1, float radius, Vector3 sideHint, ref TSink sink) where TSink : struct, IContactSink
    {
        if (featureCount == 0) return;
        var qMin = Vector3.Min(p0, p1) - new Vector3(radius);
        var qMax = Vector3.Max(p0, p1) + new Vector3(radius);
        if (!BoxesOverlap(qMin, qMax, Min, Max)) return;
        float r2 = radius * radius;
        int u0 = CellU(qMin[axisU]), u1 = CellU(qMax[axisU]), v0 = CellV(qMin[axisV]), v1 = CellV(qMax[axisV]);
        for (int u = u0; u <= u1; u++)
            for (int v = v0; v <= v1; v++)
            {
                int cell = u * cellsV + v;
                for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++)
                {
                    ref var f = ref features[cellItems[k]];
                    if (!BoxesOverlap(qMin, qMax, f.min, f.max) || !FirstCellOfOverlap(in f, qMin, u, v)) continue;
                    ClosestPoints.SegmentToTriangle(p0, p1, f.a, f.b, f.c, f.isSegment, out var onAxis, out var onFeature);
                    var d = onAxis - onFeature;
                    float dist2 = d.LengthSquared();
                    if (dist2 >= r2) continue;
                    Vector3 outward;
                    if (dist2 > 1e-12f) outward = d / MathF.Sqrt(dist2);
                    else
                    {
                        outward = f.isSegment ? Vector3.UnitY : f.faceNormal;
                        if (Vector3.Dot(outward, sideHint) < 0) outward = -outward;
                    }
                    sink.Add(onAxis - outward * radius, onFeature, outward);
                }
            }
    }

    /// <summary>A feature that spans several cells is handled only in the cell holding the low corner of its overlap with the query.</summary>
    bool FirstCellOfOverlap(in Feature f, Vector3 qMin, int u, int v) =>
        CellU(MathF.Max(f.min[axisU], qMin[axisU])) == u && CellV(MathF.Max(f.min[axisV], qMin[axisV])) == v;

    internal static bool BoxesOverlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    /// <summary>True when some triangle comes within <paramref name="radius"/> of the segment p0p1.</summary>
    public bool Overlaps(Vector3 p0, Vector3 p1, float radius)
    {
        var probe = new OverlapProbe();
        Collide(p0, p1, radius, Vector3.UnitY, ref probe);
        return probe.found;
    }

    struct OverlapProbe : IContactSink
    {
        public bool found;
        public void Add(Vector3 onBody, Vector3 onGeometry, Vector3 outward) => found = true;
    }

    /// <summary>The nearest hit of a ray (unit <paramref name="dir"/>) on either face of a triangle within <paramref name="maxDistance"/>; the normal faces the ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        if (featureCount == 0) return false;
        var pad = new Vector3(1e-4f);
        if (!ClosestPoints.RayBox(origin, dir, Min - pad, Max + pad, maxDistance, out float enter, out float exit)) return false;
        float best = exit;
        int bestFeature = -1;
        // Walk the grid cells along the ray (2-D DDA over the grid's axes), stopping once a hit lies before the next cell.
        var start = origin + dir * enter;
        var walk = new GridWalk(CellU(start[axisU]), CellV(start[axisV]), start[axisU], start[axisV], dir[axisU], dir[axisV], enter, originU, originV, cellSize);
        while (true)
        {
            int cell = walk.u * cellsV + walk.v;
            for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++)
            {
                int i = cellItems[k];
                ref var f = ref features[i];
                if (f.isSegment) continue;
                if (ClosestPoints.RayTriangle(origin, dir, f.a, f.b, f.c, out float t) && t <= best) { best = t; bestFeature = i; }
            }
            float cellExit = walk.CellExit;
            if (bestFeature >= 0 && best <= cellExit) break;
            if (cellExit > exit) break;
            walk.Advance();
            if (walk.u < 0 || walk.u >= cellsU || walk.v < 0 || walk.v >= cellsV) break;
        }
        if (bestFeature < 0) return false;
        distance = best;
        normal = features[bestFeature].faceNormal;
        if (Vector3.Dot(normal, dir) > 0) normal = -normal;
        return true;
    }

    /// <summary>
    /// Marks each cell no outline crosses as inside or outside, by counting the outline crossings of its row's centre
    /// line to the left of the cell's centre; such a cell is the same throughout.
    /// </summary>
    void ClassifyCells(BuildScratch scratch)
    {
        EnsureCapacity(ref cellSolidity, cellsU * cellsV);
        var crossings = scratch.crossings;
        for (int v = 0; v < cellsV; v++)
        {
            float z = originV + (v + 0.5f) * cellSize;
            crossings.Clear();
            for (int u = 0; u < cellsU; u++)
                foreach (float x in CrossingsInCell(u, v, z)) crossings.Add(x);
            crossings.Sort();
            int passed = 0;
            for (int u = 0; u < cellsU; u++)
            {
                int cell = u * cellsV + v;
                float centre = originU + (u + 0.5f) * cellSize;
                while (passed < crossings.Count && crossings[passed] < centre) passed++;
                cellSolidity[cell] = outlineStart[cell + 1] > outlineStart[cell] ? Crossed : (passed & 1) != 0 ? Inside : Outside;
            }
        }
    }

    /// <summary>Where the outlines listed in cell (u, v) cross the line at <paramref name="z"/>, each crossing only in the cell whose X range holds it.</summary>
    CrossingEnumerator CrossingsInCell(int u, int v, float z) => new(this, u, v, z);

    struct CrossingEnumerator
    {
        readonly ColliderGeometry g;
        readonly int u, end;
        readonly float z;
        int k;

        public CrossingEnumerator(ColliderGeometry g, int u, int v, float z)
        {
            this.g = g;
            this.u = u;
            this.z = z;
            int cell = u * g.cellsV + v;
            k = g.outlineStart[cell] - 1;
            end = g.outlineStart[cell + 1];
            Current = 0;
        }

        public float Current { get; private set; }
        public readonly CrossingEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            while (++k < end)
            {
                var o = g.outlines[g.outlineItems[k]];
                if ((o.a.Y > z) == (o.b.Y > z)) continue;
                float x = o.a.X + (z - o.a.Y) * (o.b.X - o.a.X) / (o.b.Y - o.a.Y);
                if (g.CellU(x) != u) continue;
                Current = x;
                return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Even-odd over the closed outlines: is <paramref name="p"/>, seen from above, inside solid terrain? Every height
    /// from the walls' foot up counts: nothing covers the solid region, and a body the crowd pushed up over a wall
    /// (whose vertical speed the game keeps at zero) would otherwise float over it or drop into it.
    /// </summary>
    public bool IsInsideSolid(Vector3 p)
    {
        if (!HasSolidRegions || p.Y < solidFootY) return false;
        if (p.X < Min.X || p.X > Max.X || p.Z < Min.Z || p.Z > Max.Z) return false;
        int v = CellV(p.Z);
        bool parity = false;
        // Count crossings of a ray toward +X until it reaches a cell known to be wholly inside or outside.
        for (int u = CellU(p.X); u < cellsU; u++)
        {
            byte state = cellSolidity[u * cellsV + v];
            if (state != Crossed) return parity ^ (state == Inside);
            foreach (float x in CrossingsInCell(u, v, p.Z))
                if (x > p.X) parity = !parity;
        }
        return parity;
    }

    /// <summary>The point of the nearest outline (seen from above) to <paramref name="p"/>; false when there is none.</summary>
    public bool NearestOutlinePoint(Vector3 p, out Vector2 nearest)
    {
        nearest = default;
        if (outlineCount == 0) return false;
        var q = new Vector2(p.X, p.Z);
        int cu = CellU(p.X), cv = CellV(p.Z);
        float best = float.PositiveInfinity;
        int maxRing = Math.Max(cellsU, cellsV);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Cells of this ring lie at least (ring - 1) cells away: once the best is nearer, no later ring can beat it.
            if (best < MathF.Pow(MathF.Max(0, ring - 1) * cellSize, 2)) break;
            for (int u = cu - ring; u <= cu + ring; u++)
                for (int v = cv - ring; v <= cv + ring; v++)
                {
                    if (u < 0 || v < 0 || u >= cellsU || v >= cellsV) continue;
                    if (Math.Max(Math.Abs(u - cu), Math.Abs(v - cv)) != ring) continue;
                    int cell = u * cellsV + v;
                    for (int k = outlineStart[cell], end = outlineStart[cell + 1]; k < end; k++)
                    {
                        var o = outlines[outlineItems[k]];
                        var c = ClosestOnSegment(q, o.a, o.b);
                        float d = Vector2.DistanceSquared(q, c);
                        if (d < best) { best = d; nearest = c; }
                    }
                }
        }
        return best < float.PositiveInfinity;
    }

    static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
    }

    static void EnsureCapacity<T>(ref T[] buffer, int count)
    {
        if (buffer.Length >= count) return;
        Array.Resize(ref buffer, Math.Max(count, buffer.Length * 2));
    }
}
