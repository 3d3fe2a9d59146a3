using System.Numerics;

namespace Sappers.Desktop;

/// <summary>
/// The earth's shading, painted on the CPU into one picture of the ground seen from above, two bytes a texel: how near
/// the texel lies to the top edge of a wall (255 on it, 0 at the reach and beyond), and the grain there. The world
/// shader reads both with one look-up (the software renderer pays dearly for each): it brightens the earth's top along
/// every edge (the lip), darkens the dug floor at the walls' foot, so a wall seen from high above still shows as a
/// face, and lays the grain over both. The walls are painted again only when one changed (a stroke being dug), the
/// grain only when the picture's place or the grain's size did.
/// </summary>
public sealed class WallEdges
{
    /// <summary>How fine the picture is, texels per world unit, and the most texels along a side.</summary>
    const float TexelsPerUnit = 8;
    const int MaxSide = 1024;

    (Vector2 a, Vector2 b)[] segments = new (Vector2, Vector2)[256];
    int count, meshes;
    /// <summary>Each wall's top edge this paint, by its ends, and the mesh that has it (−1: two meshes have it).</summary>
    readonly Dictionary<(int ax, int az, int bx, int bz), int> tops = new();
    /// <summary>Wall edges are matched between meshes on a grid this fine, world units.</summary>
    const float Quantum = 1e-3f;

    /// <summary>Per texel, row by row from the area's lowest Z: how near it is to a wall's top edge, then the grain there.</summary>
    public byte[] Texels { get; private set; } = [];
    byte[] grain = [];
    int grainSize;
    float grainScale;
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>The ground the picture covers: its lowest X and Z, and one over its width and depth (0: nothing painted).</summary>
    public Vector4 Area { get; private set; }

    public void Clear()
    {
        count = meshes = 0;
        tops.Clear();
    }

    /// <summary>
    /// The top edges of one chunk's walls (triangles of <paramref name="vertices"/> placed by <paramref name="world"/>):
    /// those that lie at <paramref name="top"/>. A chunk's wall along its border with another chunk meets that chunk's
    /// own there, both standing in solid earth: an edge two meshes have is no edge of the earth.
    /// </summary>
    public void AddWalls(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, in Matrix4x4 world, float top)
    {
        int mesh = ++meshes;
        float above = top - 1e-3f;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                var a = Vector3.Transform(vertices[triangles[t + e]], world);
                var b = Vector3.Transform(vertices[triangles[t + (e + 1) % 3]], world);
                if (a.Y < above || b.Y < above) continue;
                var edge = Key(a, b);
                tops[edge] = tops.TryGetValue(edge, out int owner) && owner != mesh ? -1 : mesh;
            }
    }

    /// <summary>An edge on the ground by its ends on the matching grid, the lower end first: the same edge from either mesh.</summary>
    static (int ax, int az, int bx, int bz) Key(Vector3 a, Vector3 b)
    {
        var p = ((int)MathF.Round(a.X / Quantum), (int)MathF.Round(a.Z / Quantum));
        var q = ((int)MathF.Round(b.X / Quantum), (int)MathF.Round(b.Z / Quantum));
        return p.CompareTo(q) <= 0 ? (p.Item1, p.Item2, q.Item1, q.Item2) : (q.Item1, q.Item2, p.Item1, p.Item2);
    }

    void Add(Vector2 a, Vector2 b)
    {
        if (count == segments.Length) Array.Resize(ref segments, count * 2);
        segments[count++] = (a, b);
    }

    /// <summary>
    /// Paints the edges of the walls added since <see cref="Clear"/> over <paramref name="ground"/> (x min, z min, x max,
    /// z max), each fading from its line out to <paramref name="reach"/> world units, with the tiling
    /// <paramref name="grainPattern"/> (<paramref name="grainSide"/> square) laid over it, one pattern every
    /// <paramref name="grainUnits"/> world units.
    /// </summary>
    public void Paint(Vector4 ground, float reach, byte[] grainPattern, int grainSide, float grainUnits)
    {
        foreach (var (edge, owner) in tops)
            if (owner > 0) Add(new Vector2(edge.ax, edge.az) * Quantum, new Vector2(edge.bx, edge.bz) * Quantum);
        if (ground.Z <= ground.X || ground.W <= ground.Y)
        {
            Area = Vector4.Zero;
            return;
        }
        var min = new Vector2(ground.X, ground.Y);
        var span = new Vector2(ground.Z, ground.W) - min;
        float texel = MathF.Max(1 / TexelsPerUnit, MathF.Max(span.X, span.Y) / MaxSide);
        int width = Math.Max(1, (int)MathF.Ceiling(span.X / texel)), height = Math.Max(1, (int)MathF.Ceiling(span.Y / texel));
        var area = new Vector4(min.X, min.Y, 1 / (width * texel), 1 / (height * texel));
        bool moved = width != Width || height != Height || area != Area || grainSide != grainSize || grainUnits != grainScale;
        if (Texels.Length != width * height * 2)
        {
            Texels = new byte[width * height * 2];
            grain = new byte[width * height];
        }
        (Width, Height, Area) = (width, height, area);
        if (moved)
        {
            (grainSize, grainScale) = (grainSide, grainUnits);
            LayGrain(grainPattern, texel, min);
        }
        for (int k = 0; k < width * height; k++)
        {
            Texels[2 * k] = 0;
            Texels[2 * k + 1] = grain[k];
        }
        if (reach <= 0) return;
        float reachTexels = reach / texel;
        for (int i = 0; i < count; i++)
        {
            // In texels from the area's corner, a texel's centre at its index.
            var a = (segments[i].a - min) / texel - new Vector2(0.5f);
            var b = (segments[i].b - min) / texel - new Vector2(0.5f);
            var lo = Vector2.Min(a, b) - new Vector2(reachTexels);
            var hi = Vector2.Max(a, b) + new Vector2(reachTexels);
            int x0 = Math.Max(0, (int)MathF.Floor(lo.X)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(hi.X));
            int y0 = Math.Max(0, (int)MathF.Floor(lo.Y)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(hi.Y));
            var along = b - a;
            float lengthSquared = MathF.Max(along.LengthSquared(), 1e-12f);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x, y);
                    float t = Math.Clamp(Vector2.Dot(p - a, along) / lengthSquared, 0, 1);
                    float near = 1 - Vector2.Distance(p, a + along * t) / reachTexels;
                    if (near <= 0) continue;
                    int k = 2 * (y * width + x);
                    var value = (byte)(near * 255 + 0.5f);
                    if (value > Texels[k]) Texels[k] = value;
                }
        }
    }

    /// <summary>The grain at every texel's middle, read from the tiling pattern between its four nearest texels.</summary>
    void LayGrain(byte[] pattern, float texel, Vector2 min)
    {
        float perUnit = grainSize / MathF.Max(1e-3f, grainScale);
        for (int y = 0; y < Height; y++)
        {
            float v = (min.Y + (y + 0.5f) * texel) * perUnit;
            int y0 = (int)MathF.Floor(v);
            float fy = v - y0;
            int r0 = Wrap(y0, grainSize) * grainSize, r1 = Wrap(y0 + 1, grainSize) * grainSize;
            for (int x = 0; x < Width; x++)
            {
                float u = (min.X + (x + 0.5f) * texel) * perUnit;
                int x0 = (int)MathF.Floor(u);
                float fx = u - x0;
                int c0 = Wrap(x0, grainSize), c1 = Wrap(x0 + 1, grainSize);
                float top = pattern[r0 + c0] + (pattern[r0 + c1] - pattern[r0 + c0]) * fx;
                float bottom = pattern[r1 + c0] + (pattern[r1 + c1] - pattern[r1 + c0]) * fx;
                grain[y * Width + x] = (byte)(top + (bottom - top) * fy + 0.5f);
            }
        }
    }

    static int Wrap(int i, int n) => ((i % n) + n) % n;
}
