using System.Numerics;
using Sappers.Engine;

/// <summary>
/// Frames the finish tower on the level-complete screen: an outline round the tower where the view shows it, and the
/// screen's shade on the four sides around, so the tower stands in a lit window above the results. The window follows
/// the tower as the view settles, kept between the stars above and the results card below.
/// </summary>
public sealed class TowerFrame : Component
{
    [Configured] public UiRect frame = null!;
    /// <summary>The shade above, below, left and right of the window, in that order; children of the same parent.</summary>
    [Configured] public UiRect[] shades = Array.Empty<UiRect>();
    /// <summary>The segments' height and radius, world units, and the room left round the tower, reference units.</summary>
    [Configured] public float segmentHeight, segmentRadius, padding;
    /// <summary>The band of the screen the window keeps to, reference units from the screen's centre (y up).</summary>
    [Configured] public float highest, lowest;
    [Configured] public float smallestWidth, smallestHeight;
    Tower? tower;

    protected override void OnCreated() => LevelManager.onLevelInstantiated.AddListener(FindTower);
    protected override void OnDestroyed() => LevelManager.onLevelInstantiated.RemoveListener(FindTower);
    void FindTower() => tower = Runtime.Scene.FindObjectOfType<Tower>();

    protected override void OnFrame()
    {
        var camera = Runtime.MainCamera;
        if (tower == null || camera == null) return;
        int w = Runtime.Input.ScreenWidth, h = Runtime.Input.ScreenHeight;
        var foot = tower.Node.Position;
        int shown = Math.Max(1, tower.currentCylinderIndex);
        var top = foot + new Vector3(0, shown * segmentHeight, 0);
        if (camera.WorldToScreenPoint(foot, w, h) is not Vector2 a || camera.WorldToScreenPoint(top, w, h) is not Vector2 b
            || camera.WorldToScreenPoint(foot + Vector3.Transform(Vector3.UnitX, camera.Node.Rotation) * segmentRadius, w, h) is not Vector2 side) return;
        var half = UiCanvas.ReferenceSize * 0.5f;
        var low = Runtime.Ui.ScreenToCanvas(a) - half;
        var high = Runtime.Ui.ScreenToCanvas(b) - half;
        float radius = MathF.Abs((Runtime.Ui.ScreenToCanvas(side) - half).X - low.X);
        float bottom = Math.Clamp(low.Y - padding, lowest, highest - smallestHeight);
        float upper = Math.Clamp(high.Y + padding, bottom + smallestHeight, highest);
        float width = MathF.Max(smallestWidth, radius * 2 + padding * 2);
        Place(frame, new Vector2(low.X, (bottom + upper) * 0.5f), new Vector2(width, upper - bottom));

        // The shade round the window: a band above and below across the whole screen, and the two sides between.
        float left = low.X - width * 0.5f, right = low.X + width * 0.5f;
        Place(shades[0], new Vector2(0, (upper + half.Y) * 0.5f), new Vector2(half.X * 2, half.Y - upper));
        Place(shades[1], new Vector2(0, (bottom - half.Y) * 0.5f), new Vector2(half.X * 2, bottom + half.Y));
        Place(shades[2], new Vector2((left - half.X) * 0.5f, (bottom + upper) * 0.5f), new Vector2(left + half.X, upper - bottom));
        Place(shades[3], new Vector2((right + half.X) * 0.5f, (bottom + upper) * 0.5f), new Vector2(half.X - right, upper - bottom));
    }

    static void Place(UiRect rect, Vector2 centre, Vector2 size)
    {
        rect.anchoredPosition = centre;
        rect.size = Vector2.Max(size, Vector2.Zero);
    }
}
