using System.Numerics;
namespace Sappers.Engine;

/// <summary>A seedable random source (xoshiro128**): the same seed gives the same numbers on every machine.</summary>
public sealed class Rng
{
    uint s0, s1, s2, s3;

    public Rng(ulong seed) => Reseed(seed);

    /// <summary>Where the sequence stands: a source made from it gives the same numbers from here on.</summary>
    public RngState State => new(s0, s1, s2, s3);

    public Rng(RngState state) => (s0, s1, s2, s3) = (state.s0, state.s1, state.s2, state.s3);

    public void Reseed(ulong seed)
    {
        ulong x = seed;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x); s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        float u = (NextUInt() >> 8) * (1f / 16777215f);
        return min + (max - min) * u;
    }

    /// <summary>Uniform integer in the half-open range [min, max); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(NextUInt() % (uint)(max - min));
    }
}

public readonly record struct RngState(uint s0, uint s1, uint s2, uint s3);
