using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Frames the finish tower on the level-complete screen: an outline round the tower where the view shows it, and the
/// screen's shade on the four sides around, so the tower stands in a lit window above the results. The window follows
/// the tower as the view settles, kept between the stars above and the results card below; while the results show, it
/// asks the view to stand far enough back for a tall tower to fit inside.
/// </summary>
public sealed class TowerFrame : Component
{
    [Configured] public UiRect frame = null!;
    /// <summary>The shade above, below, left and right of the window, in that order; children of the same parent.</summary>
    [Configured] public UiRect[] shades = Array.Empty<UiRect>();
    /// <summary>The segments' radius, world units, and the room left round the tower, reference units.</summary>
    [Configured] public float segmentRadius, padding;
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
        if (camera.SceneObject.GetComponent<CameraController>() is { } view)
            view.towerTopLimit = UIManager.IsLevelComplete() ? TopShare(w, h) : float.NaN;
        var foot = tower.Node.Position;
        var top = foot + new Vector3(0, tower.FilledHeight, 0);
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

    /// <summary>
    /// The highest the tower's top may stand with the window's room above it, as a share of the view's half-height over
    /// its middle: a tower that reaches no higher from its usual view is seen from there, a taller one from as far
    /// back as brings its top down to it.
    /// </summary>
    float TopShare(int w, int h)
    {
        var (scale, offset) = UiCanvas.ScreenMapping(w, h);
        float pixels = offset.Y + (UiCanvas.ReferenceSize.Y * 0.5f + highest - padding) * scale;
        return (pixels - h * 0.5f) / (h * 0.5f);
    }

    static void Place(UiRect rect, Vector2 centre, Vector2 size)
    {
        rect.anchoredPosition = centre;
        rect.size = Vector2.Max(size, Vector2.Zero);
    }
}
