using System.Numerics;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// The particles the host simulates for the scene's <see cref="ParticleSystem"/>s: each play starts a burst at the
/// system's place. The field holds at most its capacity of live particles; a burst finds no room beyond that,
/// so thousands of soldiers falling at once cost a bounded frame. Uses its own random numbers: drawing never touches
/// the game's, which keeps replays exact.
/// </summary>
public sealed class ParticleField(int capacity = Looks.MaxParticles)
{
    public struct Particle
    {
        public Vector3 position, velocity;
        public Color color;
        public float age, lifetime, size, spin;
        public ParticleStyle style;
        /// <summary>What a text particle reads.</summary>
        public string text;
        /// <summary>A white flash at a struck unit rather than a particle of the style.</summary>
        public bool flash;
    }

    /// <summary>A struck unit's flash is this short, seconds.</summary>
    const float FlashSeconds = 0.15f;

    readonly Particle[] particles = new Particle[capacity];
    readonly Rng random = new(0x5EED);
    readonly Dictionary<ParticleSystem, int> playsSeen = new(ReferenceEqualityComparer.Instance);
    readonly List<ParticleSystem> systems = new();
    readonly List<ParticleSystem> gone = new();
    int count;

    public int Count => count;
    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    /// <summary>Starts a burst for every play of the scene's systems since the last look.</summary>
    public void CollectPlays(Scene scene)
    {
        systems.Clear();
        scene.FindObjectsOfType(systems);
        foreach (var s in systems)
        {
            playsSeen.TryGetValue(s, out int seen);
            if (s.PlayCount == seen) continue;
            playsSeen[s] = s.PlayCount;
            if (s.style != null) Burst(s.Node.Position, s.style, s.color, s.burstCount, s.speed, s.lifetime, s.text.Length > 0 ? s.text : null);
        }
        if (playsSeen.Count > systems.Count + 256) ForgetDestroyed();
    }

    void ForgetDestroyed()
    {
        gone.Clear();
        foreach (var s in playsSeen.Keys) if (s.IsDestroyed) gone.Add(s);
        foreach (var s in gone) playsSeen.Remove(s);
    }

    public void Burst(Vector3 at, ParticleStyle style, Color color, int burstCount, float speed, float lifetime, string? text = null)
    {
        if (style.flash > 0 && count < particles.Length)
            particles[count++] = new Particle { position = at, lifetime = FlashSeconds, size = style.flash, style = style, text = "", flash = true };
        int n = style.single ? 1 : burstCount;
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            ref var p = ref particles[count++];
            p.position = at;
            p.age = 0;
            p.lifetime = MathF.Max(0.05f, lifetime * Draw(style.lifetime));
            p.style = style;
            p.text = text ?? style.text;
            p.flash = false;
            p.spin = random.Range(0f, MathF.Tau);
            p.velocity = style.launchSpeed.max > 0 ? Direction(style.minUp) * speed * Draw(style.launchSpeed) : Vector3.Zero;
            p.velocity.Y += style.rise;
            p.color = style.randomHue is { } hue ? Color.FromHsv(random.Range(0f, 1f), hue.saturation, hue.value) : color;
            p.size = Draw(style.size);
        }
    }

    /// <summary>A value of the range; equal ends use no random number, so a fixed value leaves the others' draws as they are.</summary>
    float Draw(ValueRange range) => range.min == range.max ? range.min : random.Range(range.min, range.max);

    /// <summary>A random direction of the upper half, at least <paramref name="minUp"/> upward.</summary>
    Vector3 Direction(float minUp)
    {
        float a = random.Range(0f, MathF.Tau);
        float up = random.Range(minUp, 1f);
        float side = MathF.Sqrt(1 - up * up);
        return new Vector3(MathF.Cos(a) * side, up, MathF.Sin(a) * side);
    }

    /// <summary>Moves every particle on by <paramref name="dt"/> and drops the expired ones.</summary>
    public void Step(float dt)
    {
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i--] = particles[--count];
                continue;
            }
            if (p.flash) continue;
            var style = p.style;
            if (style.drag > 0) p.velocity *= MathF.Max(0, 1 - style.drag * dt);
            p.velocity.Y -= style.gravity * dt;
            p.position += p.velocity * dt;
            p.spin += dt * style.spin;
        }
    }

    /// <summary>0..1: how much of a particle is still showing (they fade out over the last part of their life).</summary>
    public static float Opacity(in Particle p) => Math.Clamp((p.lifetime - p.age) / (p.lifetime * 0.5f), 0, 1);
}
