using System.Numerics;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>How the host draws what the engine only names: material colours, the sun, how many particles live at once, pops.</summary>
public static class Looks
{
    public static readonly Vector3 TowardSun = new(-0.45f, 1f, -0.55f);
    public const float Ambient = 0.45f;
    static readonly Color Plain = new(0.80f, 0.80f, 0.80f);
    /// <summary>The terrain's colours when the view has no style.</summary>
    static readonly Color PlainTop = new(0.80f, 0.64f, 0.40f), PlainWall = new(0.55f, 0.37f, 0.22f), PlainGround = new(0.42f, 0.31f, 0.22f);

    /// <summary>What a <see cref="MeshRenderer.material"/> name is to the shader.</summary>
    public static Surface SurfaceOf(string material) => material switch
    {
        "terrain-top" => Surface.TerrainTop,
        "terrain-wall" => Surface.TerrainWall,
        "ground" => Surface.Ground,
        "gate-panel" => Surface.Sign,
        _ => Surface.Plain,
    };

    /// <summary>
    /// The colour of a surface before the renderer's tint. With a style the ground is white here: the shader gives it the
    /// dug floor's or the outside ground's colour by where it lies.
    /// </summary>
    public static Color Material(Surface surface, ViewStyle? style) => surface switch
    {
        Surface.TerrainTop => style?.terrainTop ?? PlainTop,
        Surface.TerrainWall => style?.terrainWall ?? PlainWall,
        Surface.Ground => style == null ? PlainGround : Color.White,
        Surface.Sign => Color.White,
        _ => Plain,
    };

    /// <summary>How much bigger a label that popped at <paramref name="poppedAt"/> is drawn at <paramref name="now"/>: a swell up and back.</summary>
    public static float Pop(double poppedAt, double now, ViewStyle? style)
    {
        if (style == null || style.popScale == 1f) return 1f;
        double k = (now - poppedAt) / Math.Max(1e-3f, style.popSeconds);
        return k is < 0 or >= 1 ? 1f : 1f + (style.popScale - 1f) * MathF.Sin((float)k * MathF.PI);
    }

    /// <summary>The most particles alive at once: a crowd of thousands dying together must not stall a frame.</summary>
    public const int MaxParticles = 2000;
}
