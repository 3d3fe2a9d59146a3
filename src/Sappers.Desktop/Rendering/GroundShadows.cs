using System.Numerics;

namespace Sappers.Desktop;

/// <summary>
/// The soft round shadows of the figures standing on the ground, painted on the CPU into one small picture of the
/// ground under them that the ground's shading darkens by. A shadow is a disc that fades out to its edge, as the quad
/// shadows are (<see cref="ShadowShader"/>), and shadows that overlap darken each other as blended ones do; but the
/// software renderer sets up no triangles and blends no pixels for them, which for a crowd of thousands is most of
/// what its shadows cost.
/// </summary>
public sealed class GroundShadows
{
    /// <summary>Where the fade begins, as a share of the radius (the quad shadows' shader uses the same).</summary>
    const float FadeStart = 0.35f;

    readonly int size;
    readonly float texelsPerRadius;
    (Vector2 at, float radius)[] shadows = new (Vector2, float)[256];
    int count;
    float biggest;

    /// <summary>A <paramref name="size"/> × <paramref name="size"/> picture, fine enough for a shadow's radius to span <paramref name="texelsPerRadius"/> texels where the shadows' spread allows.</summary>
    public GroundShadows(int size, float texelsPerRadius)
    {
        this.size = size;
        this.texelsPerRadius = texelsPerRadius;
        Light = new byte[size * size];
    }

    /// <summary>How much light each texel keeps, 255 for all of it, row by row from the area's lowest Z.</summary>
    public byte[] Light { get; }
    public int Size => size;
    /// <summary>The ground the picture covers: its lowest X and Z, and one over its width and depth (0: no shadows).</summary>
    public Vector4 Area { get; private set; }

    public void Clear()
    {
        count = 0;
        biggest = 0;
    }

    /// <summary>A shadow around <paramref name="at"/> (X, Z on the ground), <paramref name="radius"/> to its edge.</summary>
    public void Add(Vector2 at, float radius)
    {
        if (count == shadows.Length) Array.Resize(ref shadows, count * 2);
        shadows[count++] = (at, radius);
        biggest = MathF.Max(biggest, radius);
    }

    /// <summary>
    /// Paints the shadows added since <see cref="Clear"/>, each darkening the ground under its middle by
    /// <paramref name="opacity"/>, into a picture that reaches past them all, so that its edge, and the ground beyond
    /// it, keeps all its light.
    /// </summary>
    public void Paint(float opacity)
    {
        Array.Fill(Light, (byte)255);
        if (count == 0 || opacity <= 0 || biggest <= 0)
        {
            Area = Vector4.Zero;
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            var (at, radius) = shadows[i];
            min = Vector2.Min(min, at - new Vector2(radius));
            max = Vector2.Max(max, at + new Vector2(radius));
        }
        var span = max - min;
        // Fine enough for the biggest shadow's fade, coarse enough for the whole spread, with a margin all round of
        // two texels, which a shadow never reaches (it reaches a texel at least, below).
        float texel = MathF.Max(MathF.Max(span.X, span.Y) / (size - 4), biggest / texelsPerRadius);
        min -= new Vector2(2 * texel);
        float extent = texel * size;
        Area = new Vector4(min.X, min.Y, 1f / extent, 1f / extent);
        kernelCount = 0;
        for (int i = 0; i < count; i++)
        {
            var (at, radius) = shadows[i];
            // The shadow's middle in texels from the area's corner, a texel's centre at its index.
            var centre = (at - min) / texel - new Vector2(0.5f);
            int bx = (int)MathF.Floor(centre.X), by = (int)MathF.Floor(centre.Y);
            int phase = Math.Min(Phases - 1, (int)((centre.X - bx) * Phases)) + Phases * Math.Min(Phases - 1, (int)((centre.Y - by) * Phases));
            // However coarse the texels, a shadow reaches the texels around it.
            var kernel = KernelFor(MathF.Max(radius / texel, 1), opacity);
            int side = kernel.side, reach = side / 2;
            var keep = kernel.keep.AsSpan(phase * side * side, side * side);
            var rows = kernel.rows.AsSpan(phase * side, side);
            for (int ky = 0; ky < side; ky++)
            {
                int y = by + ky - reach;
                if ((uint)y >= (uint)size) continue;
                int x0 = bx - reach, row = y * size;
                var (from, to) = rows[ky];
                for (int kx = Math.Max(from, -x0); kx < to && x0 + kx < size; kx++)
                {
                    int k = row + x0 + kx;
                    Light[k] = (byte)((Light[k] * keep[ky * side + kx] + 128) >> 8);
                }
            }
        }
    }

    /// <summary>A shadow's darkening texel by texel, worked out for each of Phases × Phases places of its middle within a texel.</summary>
    sealed class Kernel
    {
        public float reach, opacity;
        public int side;
        /// <summary>How much light each texel keeps, out of 256, side × side per phase.</summary>
        public ushort[] keep = Array.Empty<ushort>();
        /// <summary>Each row's texels that darken at all, from and to (exclusive), side per phase.</summary>
        public (int from, int to)[] rows = Array.Empty<(int, int)>();
    }

    /// <summary>The middle of a shadow is placed to a quarter of a texel: finer than the eye sees of a soft edge.</summary>
    const int Phases = 4;
    /// <summary>The shadows of one frame come in a few sizes (one per kind of figure); more than this are worked out anew each.</summary>
    const int MostKernels = 8;
    readonly Kernel[] kernels = Enumerable.Range(0, MostKernels + 1).Select(_ => new Kernel()).ToArray();
    int kernelCount;

    Kernel KernelFor(float reach, float opacity)
    {
        for (int i = 0; i < kernelCount; i++)
            if (kernels[i].reach == reach && kernels[i].opacity == opacity) return kernels[i];
        var kernel = kernels[Math.Min(kernelCount, MostKernels)];
        if (kernelCount < MostKernels) kernelCount++;
        kernel.reach = reach;
        kernel.opacity = opacity;
        int r = (int)MathF.Ceiling(reach) + 1;
        kernel.side = 2 * r + 1;
        int area = kernel.side * kernel.side;
        if (kernel.keep.Length < area * Phases * Phases)
        {
            kernel.keep = new ushort[area * Phases * Phases];
            kernel.rows = new (int, int)[kernel.side * Phases * Phases];
        }
        for (int py = 0; py < Phases; py++)
            for (int px = 0; px < Phases; px++)
            {
                var offset = new Vector2((px + 0.5f) / Phases, (py + 0.5f) / Phases);
                int phase = py * Phases + px, at = phase * area;
                for (int ky = 0; ky < kernel.side; ky++)
                {
                    int from = kernel.side, to = 0;
                    for (int kx = 0; kx < kernel.side; kx++)
                    {
                        float d = Vector2.Distance(new Vector2(kx - r, ky - r), offset) / reach;
                        float keep = d >= 1 ? 1 : 1 - opacity * (1 - SmoothStep(FadeStart, 1, d));
                        var value = (ushort)MathF.Round(keep * 256);
                        kernel.keep[at + ky * kernel.side + kx] = value;
                        if (value < 256) (from, to) = (Math.Min(from, kx), kx + 1);
                    }
                    kernel.rows[phase * kernel.side + ky] = (from, to);
                }
            }
        return kernel;
    }

    static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
