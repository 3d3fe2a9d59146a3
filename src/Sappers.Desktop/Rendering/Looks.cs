using System.Numerics;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>How the host draws what the engine only names: material colours, the sun, figure tints, particle looks.</summary>
public static class Looks
{
    public static readonly Vector3 TowardSun = new(-0.45f, 1f, -0.55f);
    public const float Ambient = 0.45f;

    /// <summary>The colour of a <see cref="MeshRenderer.material"/> name, before the renderer's tint.</summary>
    public static Color Material(string name) => name switch
    {
        "terrain-top" => new Color(0.80f, 0.64f, 0.40f),
        "terrain-wall" => new Color(0.55f, 0.37f, 0.22f),
        "ground" => new Color(0.42f, 0.31f, 0.22f),
        _ => new Color(0.80f, 0.80f, 0.80f),
    };

    public static readonly Color Skin = new(0.96f, 0.78f, 0.58f);
    public static readonly Color Bone = new(0.93f, 0.90f, 0.82f);
    public static readonly Color Gold = new(1.00f, 0.80f, 0.20f);
    public static readonly Color Steel = new(0.62f, 0.66f, 0.70f);
    public static readonly Color Straw = new(0.95f, 0.45f, 0.35f);

    public static Color Lighter(Color c) => new(MathF.Min(1, c.r * 1.15f + 0.05f), MathF.Min(1, c.g * 1.15f + 0.05f), MathF.Min(1, c.b * 1.15f + 0.05f), c.a);
    public static Color Darker(Color c) => new(c.r * 0.45f, c.g * 0.45f, c.b * 0.45f, c.a);

    /// <summary>Steps per second of a figure walking at full "Motion", and how far its limbs swing (radians).</summary>
    public const float StepsPerSecond = 2.2f, LimbSwing = 0.75f, Bob = 0.035f;

    /// <summary>The most particles alive at once: a crowd of thousands dying together must not stall a frame.</summary>
    public const int MaxParticles = 2000;
    /// <summary>World height of a plus-one text at its start.</summary>
    public const float PlusOneHeight = 0.6f;
    public const float ParticleGravity = 9f;
}
