namespace Sappers.Desktop;

/// <summary>
/// The earth's grain: a square of soft value noise that tiles seamlessly, clods over finer crumbs, 128 in the middle
/// and spread evenly round it. Made once; the world shader lays it over the ground by world position.
/// </summary>
public static class EarthGrain
{
    /// <summary>The grain's texels, <paramref name="size"/> × <paramref name="size"/>, row by row.</summary>
    public static byte[] Make(int size, uint seed = 7)
    {
        var sum = new float[size * size];
        // Octaves of 4, 8 and 16 cells across, each finer one half as strong.
        for (int cells = 4, k = 0; cells <= 16 && cells <= size; cells *= 2, k++)
        {
            float amplitude = 1f / (1 << k);
            var lattice = new float[cells * cells];
            for (int i = 0; i < lattice.Length; i++) lattice[i] = Random(seed + (uint)(k * 7919), (uint)i);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float u = (float)x * cells / size, v = (float)y * cells / size;
                    int cx = (int)u, cy = (int)v;
                    float fx = Smooth(u - cx), fy = Smooth(v - cy);
                    // The lattice wraps, so the square tiles without a seam.
                    float a = lattice[cy * cells + cx], b = lattice[cy * cells + (cx + 1) % cells];
                    float c = lattice[(cy + 1) % cells * cells + cx], d = lattice[(cy + 1) % cells * cells + (cx + 1) % cells];
                    sum[y * size + x] += amplitude * (a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy);
                }
        }
        float lo = sum.Min(), hi = sum.Max(), range = MathF.Max(1e-6f, hi - lo);
        return Array.ConvertAll(sum, s => (byte)MathF.Round((s - lo) / range * 255));
    }

    static float Smooth(float t) => t * t * (3 - 2 * t);

    static float Random(uint seed, uint i)
    {
        uint x = i * 747796405u + seed * 2891336453u;
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return (x >> 8) / (float)(1 << 24);
    }
}
