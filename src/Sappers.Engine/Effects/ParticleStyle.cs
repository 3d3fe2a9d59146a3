namespace Sappers.Engine;

/// <summary>How the host draws one particle: a square, a flat scrap turning over, or a short text.</summary>
public enum ParticleShape { Square, Scrap, Text }

/// <summary>A value drawn at random between two ends; equal ends always give that value.</summary>
public readonly record struct ValueRange(float min, float max);

/// <summary>
/// What the particles of a <see cref="ParticleSystem"/> look like and how they move. A play starts the system's burst
/// count of particles (one for a <see cref="single"/> style) at the system's place; each lives a random fraction of the
/// system's lifetime, leaves in a random upward direction at a random fraction of the system's speed, then rises,
/// falls and slows as the style says.
/// </summary>
public sealed class ParticleStyle
{
    public required string name;
    /// <summary>One particle per play, whatever the system's burst count.</summary>
    public required bool single;
    /// <summary>Fractions of the system's lifetime.</summary>
    public required ValueRange lifetime;
    /// <summary>Fractions of the system's speed; at no speed a particle does not leave at all.</summary>
    public required ValueRange launchSpeed;
    /// <summary>The least upward part (0..1) of the direction a particle leaves in.</summary>
    public required float minUp;
    /// <summary>A steady upward speed, units per second, added to the launch.</summary>
    public required float rise;
    /// <summary>Downward acceleration, units per second squared.</summary>
    public required float gravity;
    /// <summary>The fraction of its speed a particle loses per second.</summary>
    public required float drag;
    /// <summary>World size.</summary>
    public required ValueRange size;
    /// <summary>Particles of a random hue at this saturation and value, or, without it, of the system's colour.</summary>
    public required (float saturation, float value)? randomHue;
    public required ParticleShape shape;
    /// <summary>How fast a <see cref="ParticleShape.Scrap"/> turns over, radians per second.</summary>
    public float spin;
    /// <summary>What a <see cref="ParticleShape.Text"/> particle reads.</summary>
    public string text = "";
    /// <summary>The size of a white flash at the burst's start (a unit struck), world units; 0 shows none.</summary>
    public float flash;
}
