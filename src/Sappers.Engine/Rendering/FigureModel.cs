namespace Sappers.Engine;

/// <summary>How a figure part moves with the walk: held still on the body, or swung about the hip or the shoulder.</summary>
public enum PartMotion { Still, LeftLeg, RightLeg, LeftArm, RightArm }

/// <summary>
/// The colour of a figure part: a fixed colour, or a shade of the figure's own colour (its red, green and blue scaled
/// and lifted, at most 1, its alpha kept).
/// </summary>
public readonly record struct PartTint(float scale, float lift, Color? fixedColor = null)
{
    public static PartTint Fixed(Color color) => new(0, 0, color);

    public Color Of(Color figureColor) => fixedColor ?? new Color(
        MathF.Min(1, figureColor.r * scale + lift), MathF.Min(1, figureColor.g * scale + lift), MathF.Min(1, figureColor.b * scale + lift), figureColor.a);
}

/// <summary>One solid of a figure, in the figure's own space, with its motion and its colour.</summary>
public sealed record FigurePart(Mesh mesh, PartMotion motion, PartTint tint);

/// <summary>How a figure walks at full "Motion": steps per second, how far its limbs swing (radians), how high it bobs.</summary>
public sealed record FigureWalk(float stepsPerSecond, float limbSwing, float bob);

/// <summary>
/// A figure the host draws for a <see cref="FigureRenderer"/>: its parts, the heights its legs and arms hinge at, and
/// its walk. A figure is about one unit tall, stands with its feet on its origin and faces -Z; the node's scale sizes it.
/// </summary>
public sealed record FigureModel(string name, FigurePart[] parts, float hipHeight, float shoulderHeight, FigureWalk walk);

/// <summary>Something a figure wears: parts in the figure's space that move with the wearer's joints.</summary>
public sealed record FigureAccessory(string name, FigurePart[] parts);
