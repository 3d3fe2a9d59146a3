using Sappers.Engine;

/// <summary>The game's sounds, made in code at start-up: nothing is downloaded or shipped as audio files.</summary>
static class SoundSynth
{
    const int Rate = 44100;

    /// <summary>A short rising pop for new soldiers.</summary>
    public static AudioClip Pop() => Make("pop", 0.12f, (t, u) =>
    {
        float f = 520 + 900 * u;
        return MathF.Sin(2 * MathF.PI * f * t) * Envelope(u, 0.02f, 6f) * 0.6f;
    });

    /// <summary>A metallic clash: a noise burst over a few detuned partials; <paramref name="variant"/> shifts them.</summary>
    public static AudioClip Sword(int variant)
    {
        var noise = new Rng((ulong)(variant + 11));
        float baseFreq = 1800 + 350 * variant;
        return Make("sword" + variant, 0.18f, (t, u) =>
        {
            float ring = MathF.Sin(2 * MathF.PI * baseFreq * t) + 0.6f * MathF.Sin(2 * MathF.PI * baseFreq * 1.47f * t) + 0.35f * MathF.Sin(2 * MathF.PI * baseFreq * 2.13f * t);
            float hiss = noise.Range(-1f, 1f) * MathF.Exp(-u * 30);
            return (ring * 0.25f + hiss * 0.5f) * Envelope(u, 0.005f, 5f) * 0.5f;
        });
    }

    /// <summary>A bell-like chime; the tower plays it at a rising pitch.</summary>
    public static AudioClip Chime() => Make("chime", 0.45f, (t, u) =>
    {
        const float f = 880;
        float v = MathF.Sin(2 * MathF.PI * f * t) + 0.5f * MathF.Sin(2 * MathF.PI * f * 2.01f * t) + 0.25f * MathF.Sin(2 * MathF.PI * f * 3.02f * t);
        return v * Envelope(u, 0.01f, 4f) * 0.3f;
    });

    static float Envelope(float u, float attack, float decay) => (u < attack ? u / attack : 1f) * MathF.Exp(-u * decay);

    static AudioClip Make(string name, float seconds, Func<float, float, float> sample)
    {
        int n = (int)(seconds * Rate);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = Math.Clamp(sample(i / (float)Rate, i / (float)n), -1f, 1f);
        return new AudioClip(name, data, Rate);
    }
}
