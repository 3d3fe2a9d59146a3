using System.Numerics;

namespace Sappers.Desktop;

/// <summary>
/// Where a world label is drawn: at its place, unless that place is on screen but under the band the heads-up bar
/// covers along the top, or so near a side that the text would be cut, or on a label already placed. Then it is drawn
/// just clear of them, so that a gate's amount and a count stay readable side by side.
/// </summary>
public static class LabelPlacement
{
    /// <summary>A label faded below this (under a screen) is not drawn at all.</summary>
    public const float Invisible = 0.01f;
    /// <summary>How far a label may be moved off its place to sit on no other, in its own heights, up first.</summary>
    const int MaxSteps = 4;

    /// <summary>A rectangle on screen, window pixels from the top left.</summary>
    public readonly record struct Box(Vector2 min, Vector2 max)
    {
        public bool Overlaps(in Box other) => min.X < other.max.X && other.min.X < max.X && min.Y < other.max.Y && other.min.Y < max.Y;
    }

    /// <summary>The window, the heads-up bar's band along its top and the margin kept at its sides, pixels.</summary>
    public readonly record struct Clearance(int width, int height, float topBand, float sideMargin);

    /// <summary>
    /// The label's centre, window pixels from the top left; <paramref name="halfSize"/> is half its text's width and
    /// height. A place off screen is kept: the label goes with its thing.
    /// </summary>
    public static Vector2 KeepClear(Vector2 centre, Vector2 halfSize, int width, int height, float topBand, float sideMargin)
    {
        if (centre.X < 0 || centre.X > width || centre.Y < 0 || centre.Y > height) return centre;
        float minX = sideMargin + halfSize.X, maxX = width - sideMargin - halfSize.X;
        float x = minX <= maxX ? Math.Clamp(centre.X, minX, maxX) : width * 0.5f;
        return new Vector2(x, MathF.Max(centre.Y, topBand + halfSize.Y));
    }

    /// <summary>
    /// The centre nearest <paramref name="centre"/>, kept clear as <see cref="KeepClear"/> says, where the label covers
    /// none of <paramref name="taken"/>: tried at its place, then a step of its height up, one down, two up... When no
    /// step within reach is free it keeps its place: it belongs there more than anywhere else it could go.
    /// </summary>
    public static Vector2 Settle(Vector2 centre, Vector2 halfSize, IReadOnlyList<Box> taken, in Clearance clear)
    {
        var home = KeepClear(centre, halfSize, clear.width, clear.height, clear.topBand, clear.sideMargin);
        for (int i = 0; i <= MaxSteps * 2; i++)
        {
            // 0, up 1, down 1, up 2, down 2, ...: screen y grows downward.
            int step = (i + 1) / 2 * (i % 2 == 1 ? -1 : 1);
            var at = KeepClear(centre + new Vector2(0, step * halfSize.Y * 2), halfSize, clear.width, clear.height, clear.topBand, clear.sideMargin);
            if (IsFree(new Box(at - halfSize, at + halfSize), taken)) return at;
        }
        return home;
    }

    /// <summary>
    /// How much of a label that cannot move (one on a face) shows, by how far it has gone under the heads-up bar's band
    /// along the top: all of it below the band, none once its middle is in the band.
    /// </summary>
    public static float BelowBand(in Box box, float topBand)
    {
        float half = (box.max.Y - box.min.Y) * 0.5f;
        return half <= 0 ? 1 : Math.Clamp((box.min.Y + half - topBand) / half, 0, 1);
    }

    /// <summary>Whether <paramref name="box"/> covers none of <paramref name="taken"/>.</summary>
    public static bool IsFree(in Box box, IReadOnlyList<Box> taken)
    {
        for (int i = 0; i < taken.Count; i++)
            if (box.Overlaps(taken[i])) return false;
        return true;
    }
}
