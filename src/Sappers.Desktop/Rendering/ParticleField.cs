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
    public enum Style : byte { Splash, Confetti, PlusOne }

    public struct Particle
    {
        public Vector3 position, velocity;
        public Color color;
        public float age, lifetime, size, spin;
        public Style style;
    }

    readonly Particle[] particles = new Particle[capacity];
    readonly Rng random = new(0x5EED);
    readonly Dictionary<ParticleSystem, int> playsSeen = new(ReferenceEqualityComparer.Instance);
    readonly List<ParticleSystem> systems = new();
    readonly List<ParticleSystem> gone = new();
    int count;

    public int Count => count;
    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    static Style StyleOf(string name) => name switch
    {
        "confetti" => Style.Confetti,
        "plus-one" => Style.PlusOne,
        _ => Style.Splash,
    };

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
            Burst(s.Node.Position, StyleOf(s.style), s.color, s.burstCount, s.speed, s.lifetime);
        }
        if (playsSeen.Count > systems.Count + 256) ForgetDestroyed();
    }

    void ForgetDestroyed()
    {
        gone.Clear();
        foreach (var s in playsSeen.Keys) if (s.IsDestroyed) gone.Add(s);
        foreach (var s in gone) playsSeen.Remove(s);
    }

    public void Burst(Vector3 at, Style style, Color color, int burstCount, float speed, float lifetime)
    {
        // A plus-one is one rising text, whatever the system's count.
        int n = style == Style.PlusOne ? 1 : burstCount;
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            ref var p = ref particles[count++];
            p.position = at;
            p.age = 0;
            p.lifetime = MathF.Max(0.05f, lifetime * random.Range(0.7f, 1f));
            p.style = style;
            p.spin = random.Range(0f, MathF.Tau);
            switch (style)
            {
                case Style.PlusOne:
                    p.velocity = new Vector3(0, 1.2f, 0);
                    p.color = color;
                    p.size = Looks.PlusOneHeight;
                    break;
                case Style.Confetti:
                    p.velocity = Direction(0.6f) * speed * random.Range(0.6f, 1.2f);
                    p.color = Color.FromHsv(random.Range(0f, 1f), 0.75f, 1f);
                    p.size = random.Range(0.12f, 0.22f);
                    break;
                default:
                    p.velocity = Direction(0.2f) * speed * random.Range(0.4f, 1f);
                    p.color = color;
                    p.size = random.Range(0.08f, 0.16f);
                    break;
            }
        }
    }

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
            if (p.style == Style.Confetti) p.velocity *= MathF.Max(0, 1 - 2.5f * dt);
            if (p.style != Style.PlusOne) p.velocity.Y -= Looks.ParticleGravity * (p.style == Style.Confetti ? 0.25f : 1f) * dt;
            p.position += p.velocity * dt;
            p.spin += dt * 8f;
        }
    }

    /// <summary>0..1: how much of a particle is still showing (they fade out over the last part of their life).</summary>
    public static float Opacity(in Particle p) => Math.Clamp((p.lifetime - p.age) / (p.lifetime * 0.5f), 0, 1);
}
