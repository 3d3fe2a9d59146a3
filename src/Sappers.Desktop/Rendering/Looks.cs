using System.Numerics;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>How the host draws what the engine only names: material colours, the sun, how many particles live at once.</summary>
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

    /// <summary>The most particles alive at once: a crowd of thousands dying together must not stall a frame.</summary>
    public const int MaxParticles = 2000;
}
