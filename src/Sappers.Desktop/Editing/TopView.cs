using System.Numerics;
using Raylib_cs;

namespace Sappers.Desktop;

/// <summary>
/// The editor's view of the ground from above: the world point at the middle of a screen rectangle and the pixels per
/// world unit. The finish (+Z) is at the top, +X to the right.
/// </summary>
public sealed class TopView
{
    public Vector2 centre;
    public float pixelsPerUnit;
    public Rectangle area;

    public TopView(Rectangle area, Vector2 centre, float pixelsPerUnit)
    {
        this.area = area;
        this.centre = centre;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    Vector2 Middle => new(area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f);

    /// <summary>Window pixels (top-left origin) of a ground point [x, z].</summary>
    public Vector2 ToScreen(Vector2 ground) => Middle + new Vector2(ground.X - centre.X, centre.Y - ground.Y) * pixelsPerUnit;

    public Vector2 ToGround(Vector2 screen)
    {
        var d = (screen - Middle) / pixelsPerUnit;
        return new Vector2(centre.X + d.X, centre.Y - d.Y);
    }

    /// <summary>Pans by a drag of <paramref name="pixels"/>: the ground follows the pointer.</summary>
    public void Pan(Vector2 pixels) => centre += new Vector2(-pixels.X, pixels.Y) / pixelsPerUnit;

    /// <summary>Zooms by <paramref name="factor"/> keeping the ground point under <paramref name="screen"/> where it is.</summary>
    public void Zoom(float factor, Vector2 screen, float min, float max)
    {
        var before = ToGround(screen);
        pixelsPerUnit = Math.Clamp(pixelsPerUnit * factor, min, max);
        centre += before - ToGround(screen);
    }

    /// <summary>Fits a ground rectangle (min and max corners) into the area with a margin.</summary>
    public void Fit(Vector2 min, Vector2 max, float marginPixels)
    {
        centre = (min + max) * 0.5f;
        var size = Vector2.Max(max - min, new Vector2(0.01f));
        pixelsPerUnit = MathF.Min((area.Width - 2 * marginPixels) / size.X, (area.Height - 2 * marginPixels) / size.Y);
    }
}
