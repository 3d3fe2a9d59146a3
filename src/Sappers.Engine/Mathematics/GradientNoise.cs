/*
 * Computes repeatable 2D noise from a lattice of pseudo-random gradients. Sample hashes the four
 * corners of the cell around the point through a table shuffled once from a fixed seed, gets each
 * corner's contribution from Grad, and blends the four with weights from Fade. The pattern repeats
 * every 256 units on both axes.
 */
namespace Sappers.Engine;

/// <summary>Smooth 2D gradient noise with values in about 0..1, the same everywhere for the same input.</summary>
public static class GradientNoise
{
    static readonly byte[] perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        var rng = new Rng(1337);
        var p = new byte[256];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        for (int i = 255; i > 0; i--) { int j = rng.Range(0, i + 1); (p[i], p[j]) = (p[j], p[i]); }
        // The second copy spares Sample a wrap: its largest index is 255 + 255 + 1 = 511.
        var doubled = new byte[512];
        for (int i = 0; i < 512; i++) doubled[i] = p[i & 255];
        return doubled;
    }

    public static float Sample(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        int X = xi & 255, Y = yi & 255;
        float u = Fade(xf), v = Fade(yf);
        float n00 = Grad(perm[perm[X] + Y], xf, yf);
        float n10 = Grad(perm[perm[X + 1] + Y], xf - 1, yf);
        float n01 = Grad(perm[perm[X] + Y + 1], xf, yf - 1);
        float n11 = Grad(perm[perm[X + 1] + Y + 1], xf - 1, yf - 1);
        float n = Lerp(Lerp(n00, n10, u), Lerp(n01, n11, u), v);
        // At whole coordinates n is 0, so the result is 0.5.
        return Math.Clamp(0.5f + n * 0.7071f, 0f, 1f);
    }

    /// <summary>
    /// Its slope is zero at 0 and 1, so neighbouring cells join without a crease.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
