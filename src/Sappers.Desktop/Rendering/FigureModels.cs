using System.Numerics;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>How a figure part moves with the walk.</summary>
public enum PartMotion { Still, LeftLeg, RightLeg, LeftArm, RightArm }

/// <summary>Which colour a part takes: the figure's own, a lighter or darker shade of it, or a fixed one.</summary>
public enum PartTint { Main, Light, Dark, Skin, Bone, Fixed }

public sealed record FigurePart(Mesh mesh, PartMotion motion, PartTint tint, Color fixedColor = default);

/// <summary>
/// The low-poly figures, a few dozen triangles each (the software renderer's cost is the triangle count). A figure is
/// one unit tall, stands with its feet on the node's origin and faces -Z; the node's scale sizes it. The parts are
/// modelled around the figure's middle (feet at y = -0.5) and lifted onto the origin when posed.
/// </summary>
public static class FigureModels
{
    public static readonly IReadOnlyList<FigurePart> Soldier = BuildSoldier();
    public static readonly IReadOnlyList<FigurePart> Enemy = BuildEnemy();

    static readonly Dictionary<string, IReadOnlyList<FigurePart>> accessories = new()
    {
        ["hat-cone"] = new[] { Part(Shapes.Cone(new Vector3(0, 0.44f, 0), 0.15f, 0.26f, 6), PartTint.Fixed, Looks.Straw) },
        ["helmet"] = new[]
        {
            Part(Shapes.Box(new Vector3(-0.14f, 0.36f, -0.14f), new Vector3(0.14f, 0.5f, 0.14f)), PartTint.Fixed, Looks.Steel),
            Part(Shapes.Box(new Vector3(-0.17f, 0.35f, -0.17f), new Vector3(0.17f, 0.38f, 0.17f)), PartTint.Fixed, Looks.Steel),
        },
        ["crown"] = new[] { Part(Shapes.Crown(new Vector3(0, 0.45f, 0), 0.12f, 0.06f, 0.1f, 5), PartTint.Fixed, Looks.Gold) },
    };

    /// <summary>The figure for a <see cref="FigureRenderer.figure"/> name; anything but "enemy" is drawn as a soldier.</summary>
    public static IReadOnlyList<FigurePart> For(string figure) => figure == "enemy" ? Enemy : Soldier;

    /// <summary>The shapes of a worn accessory; an unknown name wears nothing.</summary>
    public static IReadOnlyList<FigurePart> Accessory(string name) =>
        accessories.TryGetValue(name, out var parts) ? parts : Array.Empty<FigurePart>();

    static IReadOnlyList<FigurePart> BuildSoldier() => new[]
    {
        Limb(-1, PartMotion.LeftLeg, 0.12f, new Vector3(0.08f, -0.12f, 0), -0.5f, PartTint.Dark),
        Limb(1, PartMotion.RightLeg, 0.12f, new Vector3(0.08f, -0.12f, 0), -0.5f, PartTint.Dark),
        Part(Shapes.Box(new Vector3(-0.17f, -0.14f, -0.1f), new Vector3(0.17f, 0.2f, 0.1f)), PartTint.Main),
        Limb(-1, PartMotion.LeftArm, 0.1f, new Vector3(0.22f, 0.18f, 0), -0.1f, PartTint.Light),
        Limb(1, PartMotion.RightArm, 0.1f, new Vector3(0.22f, 0.18f, 0), -0.1f, PartTint.Light),
        Part(Shapes.Box(new Vector3(-0.12f, 0.21f, -0.12f), new Vector3(0.12f, 0.45f, 0.12f)), PartTint.Skin),
        // The sapper's pack on the back tells at a glance which way a soldier walks.
        Part(Shapes.Box(new Vector3(-0.11f, -0.06f, 0.1f), new Vector3(0.11f, 0.16f, 0.18f)), PartTint.Dark),
    };

    static IReadOnlyList<FigurePart> BuildEnemy() => new[]
    {
        Limb(-1, PartMotion.LeftLeg, 0.14f, new Vector3(0.1f, -0.14f, 0), -0.5f, PartTint.Dark),
        Limb(1, PartMotion.RightLeg, 0.14f, new Vector3(0.1f, -0.14f, 0), -0.5f, PartTint.Dark),
        Part(Shapes.Box(new Vector3(-0.22f, -0.16f, -0.13f), new Vector3(0.22f, 0.2f, 0.13f)), PartTint.Main),
        Limb(-1, PartMotion.LeftArm, 0.12f, new Vector3(0.28f, 0.18f, 0), -0.14f, PartTint.Dark),
        Limb(1, PartMotion.RightArm, 0.12f, new Vector3(0.28f, 0.18f, 0), -0.14f, PartTint.Dark),
        Part(Shapes.Box(new Vector3(-0.13f, 0.2f, -0.13f), new Vector3(0.13f, 0.44f, 0.13f)), PartTint.Light),
        Part(Shapes.Horns(0.44f, 0.09f, 0.14f), PartTint.Bone),
    };

    /// <summary>A leg or arm: a box hanging from its joint at <paramref name="joint"/> (mirrored by <paramref name="side"/>) down to <paramref name="bottom"/>.</summary>
    static FigurePart Limb(int side, PartMotion motion, float thickness, Vector3 joint, float bottom, PartTint tint)
    {
        float x = joint.X * side, h = thickness * 0.5f;
        var mesh = Shapes.Box(new Vector3(x - h, bottom, -h), new Vector3(x + h, joint.Y + 0.02f, h));
        return new FigurePart(mesh, motion, tint);
    }

    static FigurePart Part(Mesh mesh, PartTint tint, Color fixedColor = default) => new(mesh, PartMotion.Still, tint, fixedColor);

    public static Color TintOf(FigurePart part, Color main) => part.tint switch
    {
        PartTint.Main => main,
        PartTint.Light => Looks.Lighter(main),
        PartTint.Dark => Looks.Darker(main),
        PartTint.Skin => Looks.Skin,
        PartTint.Bone => Looks.Bone,
        _ => part.fixedColor,
    };

    /// <summary>
    /// The placements of a figure's moving parts this frame, indexed by <see cref="PartMotion"/>, in System.Numerics form:
    /// limbs swing around their pivots by <paramref name="motion"/> (0 at rest, 1 at full walk), the body bobs.
    /// </summary>
    public static void Pose(in Matrix4x4 world, float motion, float phase, Span<Matrix4x4> byMotion)
    {
        motion = Math.Clamp(motion, 0f, 1.5f);
        float swing = MathF.Sin(phase) * Looks.LimbSwing * motion;
        var lifted = Matrix4x4.CreateTranslation(0, MiddleHeight + MathF.Abs(MathF.Cos(phase)) * Looks.Bob * motion, 0) * world;
        byMotion[(int)PartMotion.Still] = lifted;
        byMotion[(int)PartMotion.LeftLeg] = Swing(HipHeight, swing, lifted);
        byMotion[(int)PartMotion.RightLeg] = Swing(HipHeight, -swing, lifted);
        byMotion[(int)PartMotion.LeftArm] = Swing(ShoulderHeight, -swing, lifted);
        byMotion[(int)PartMotion.RightArm] = Swing(ShoulderHeight, swing, lifted);
    }

    /// <summary>How far the modelled middle of a figure sits above its feet.</summary>
    const float MiddleHeight = 0.5f;

    /// <summary>Where legs and arms hinge; both figures share these heights closely enough.</summary>
    const float HipHeight = -0.13f, ShoulderHeight = 0.18f;

    /// <summary>A turn about the X axis through the joint's height (the joint's X does not matter for that axis).</summary>
    static Matrix4x4 Swing(float jointHeight, float angle, in Matrix4x4 lifted) =>
        Matrix4x4.CreateTranslation(0, -jointHeight, 0) * Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(0, jointHeight, 0) * lifted;
}
