using System.Numerics;

namespace Sappers.Engine;

/// <summary>
/// The solid ground that the closed wall outlines of mesh colliders enclose (see <see cref="ColliderGeometry"/>),
/// indexed by place, and the put-back of bodies squeezed into it. The index is a grid over X–Z whose cells list the
/// colliders whose bounds cover them: a point tests only the colliders of the cell under it, on a terrain of chunks
/// the chunk under the body (two at a seam).
/// <para>
/// Walls are thin: under crowd pressure a body can be squeezed through one. Its centre then lies in a solid region
/// and it is put back beside the nearest wall, its velocity into the wall removed. When that wall is not the one it
/// came through (deep in a narrow strip the far side can be nearer), it goes back to where it last stood outside.
/// </para>
/// </summary>
sealed class SolidRegions
{
    /// <summary>Margin kept between a body put back and the wall it is put beside.</summary>
    const float Skin = 0.01f;
    /// <summary>About two cells per collider across, and never more cells than this in all.</summary>
    const int CellsPerCollider = 2, MaxCells = 1 << 16;

    readonly List<GeometryCollider> geometries;
    readonly List<ColliderGeometry> solids = new();
    int[] cellStart = Array.Empty<int>();
    int[] cellItems = Array.Empty<int>();
    int[] counts = Array.Empty<int>();
    float originX, originZ, cellSize = 1;
    int cellsX, cellsZ;
    bool stale = true;

    /// <param name="geometries">the simulation's mesh and edge colliders, read when the index is rebuilt</param>
    public SolidRegions(List<GeometryCollider> geometries) => this.geometries = geometries;

    /// <summary>A mesh or edge collider joined, left or was rebuilt: the index is rebuilt before its next use.</summary>
    public void MarkStale() => stale = true;

    /// <summary>Is <paramref name="point"/> inside the solid region of some solid (non-trigger) mesh collider?</summary>
    public bool IsInsideSolid(Vector3 point) => SolidAround(point) != null;

    /// <summary>Puts a moving body whose centre was squeezed into solid ground back out; remembers where it stood outside.</summary>
    public void PutBack(PhysicsBody b)
    {
        if (b.pushOutRadius < 0) return;
        if (stale) Rebuild();
        if (solids.Count == 0) return;
        Vector3 position = b.body.Position;
        var offset = b.pushOutCenter == Vector3.Zero ? Vector3.Zero : Vector3.Transform(b.pushOutCenter, (Quaternion)b.body.Orientation);
        var center = position + offset;
        // Seen from above first: a body under the solid region's foot is not in it, but no place to go back to either.
        var inside = SolidAround(center with { Y = float.MaxValue });
        if (inside == null)
        {
            b.lastOutside = position;
            b.hasLastOutside = true;
            return;
        }
        if (!inside.IsInsideSolid(center) || !inside.NearestOutlinePoint(center, out var wall)) return;
        var here = new Vector2(center.X, center.Z);
        var outward = wall - here;
        float distance = outward.Length();
        if (distance < 1e-6f) return;
        outward /= distance;
        float radius = b.pushOutRadius;
        var target = position + new Vector3(outward.X, 0, outward.Y) * (distance + radius + Skin);
        if (b.hasLastOutside)
        {
            // The wall it crossed lies between where it was and where it is: the nearest one is that wall when it is
            // no further from the last outside place than the body itself (plus its size).
            var cameFrom = new Vector2(b.lastOutside.X + offset.X, b.lastOutside.Z + offset.Z);
            if (Vector2.Distance(wall, cameFrom) > Vector2.Distance(here, cameFrom) + radius)
            {
                outward = Vector2.Normalize(cameFrom - here + new Vector2(1e-6f, 0));
                target = new Vector3(b.lastOutside.X, position.Y, b.lastOutside.Z);
            }
        }
        Vector3 velocity = b.body.Velocity;
        var normal = new Vector3(outward.X, 0, outward.Y);
        float into = Vector3.Dot(velocity, normal);
        if (into < 0) velocity -= normal * into;
        b.MoveTo(target, velocity);
    }

    /// <summary>The solid collider geometry whose solid region holds <paramref name="point"/>, or none.</summary>
    ColliderGeometry? SolidAround(Vector3 point)
    {
        if (stale) Rebuild();
        if (solids.Count == 0) return null;
        int x = (int)MathF.Floor((point.X - originX) / cellSize), z = (int)MathF.Floor((point.Z - originZ) / cellSize);
        if ((uint)x >= (uint)cellsX || (uint)z >= (uint)cellsZ) return null;
        int cell = x * cellsZ + z;
        for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++)
        {
            var g = solids[cellItems[k]];
            if (g.IsInsideSolid(point)) return g;
        }
        return null;
    }

    void Rebuild()
    {
        stale = false;
        solids.Clear();
        foreach (var g in geometries)
            if (g.geometry.HasSolidRegions && !g.collider.isTrigger) solids.Add(g.geometry);
        if (solids.Count == 0) return;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        float smallest = float.MaxValue;
        foreach (var s in solids)
        {
            min = Vector2.Min(min, new Vector2(s.Min.X, s.Min.Z));
            max = Vector2.Max(max, new Vector2(s.Max.X, s.Max.Z));
            smallest = MathF.Min(smallest, MathF.Min(s.Max.X - s.Min.X, s.Max.Z - s.Min.Z));
        }
        var size = Vector2.Max(max - min, new Vector2(1e-3f));
        cellSize = MathF.Max(smallest / CellsPerCollider, 1e-3f);
        while ((long)((int)(size.X / cellSize) + 1) * ((int)(size.Y / cellSize) + 1) > MaxCells) cellSize *= 2;
        originX = min.X;
        originZ = min.Y;
        cellsX = (int)(size.X / cellSize) + 1;
        cellsZ = (int)(size.Y / cellSize) + 1;
        int cellCount = cellsX * cellsZ;
        Grow(ref cellStart, cellCount + 1);
        Grow(ref counts, cellCount);
        Array.Clear(counts, 0, cellCount);
        int total = 0;
        for (int i = 0; i < solids.Count; i++)
            foreach (int cell in CellsOf(solids[i])) { counts[cell]++; total++; }
        int sum = 0;
        for (int c = 0; c < cellCount; c++) { cellStart[c] = sum; sum += counts[c]; }
        cellStart[cellCount] = sum;
        Grow(ref cellItems, total);
        // Filled back to front so that every cell lists its colliders in the order they joined.
        for (int i = solids.Count - 1; i >= 0; i--)
            foreach (int cell in CellsOf(solids[i])) cellItems[cellStart[cell] + --counts[cell]] = i;
    }

    CellRange CellsOf(ColliderGeometry g) => new(this,
        Cell(g.Min.X, originX, cellsX), Cell(g.Max.X, originX, cellsX), Cell(g.Min.Z, originZ, cellsZ), Cell(g.Max.Z, originZ, cellsZ));

    int Cell(float v, float origin, int cells) => Math.Clamp((int)MathF.Floor((v - origin) / cellSize), 0, cells - 1);

    /// <summary>The cells of a rectangle of the grid, as cell numbers.</summary>
    struct CellRange
    {
        readonly SolidRegions index;
        readonly int x1, z0, z1;
        int x, z;

        public CellRange(SolidRegions index, int x0, int x1, int z0, int z1)
        {
            this.index = index;
            this.x1 = x1;
            this.z0 = z0;
            this.z1 = z1;
            x = x0;
            z = z0 - 1;
        }

        public readonly CellRange GetEnumerator() => this;
        public readonly int Current => x * index.cellsZ + z;

        public bool MoveNext()
        {
            if (++z <= z1) return true;
            z = z0;
            return ++x <= x1;
        }
    }

    static void Grow(ref int[] buffer, int count)
    {
        if (buffer.Length < count) buffer = new int[Math.Max(count, buffer.Length * 2)];
    }
}
