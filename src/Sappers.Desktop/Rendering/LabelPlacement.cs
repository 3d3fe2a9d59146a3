using System.Numerics;

namespace Sappers.Desktop;

/// <summary>
/// Where a world label is drawn: at its place, unless that place is on screen but under the band the heads-up bar
/// covers along the top, or so near a side that the text would be cut. Then it is drawn just clear of them, so that a
/// gate's amount stays readable while the gate passes under the bar or along the edge.
/// </summary>
public static class LabelPlacement
{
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
}
