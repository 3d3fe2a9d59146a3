/*
 * Helpers for the shop and ad tests that turn UI elements into taps, label texts and canvas
 * positions.
 */
using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.ShopAds;

static class Pointer
{
    /// <summary>Taps the centre of a UI element in the 540 × 960 test window (half the reference size).</summary>
    public static void TapOn(this Runtime r, ScriptedInput input, Component element)
    {
        var (min, size) = element.SceneObject.RequireComponent<UiRect>().CanvasRect();
        // The window is half the canvas in both directions, so a centre at (540, 300) is tapped at
        // (270, 150).
        var centre = (min + size / 2) * 0.5f;
        input.Tap(centre.X, centre.Y);
        r.Run(2);
    }

    public static IEnumerable<string> Texts(this SceneObject root)
    {
        var labels = new List<TextLabel>();
        root.GetComponentsInChildren(labels, includeInactive: false);
        return labels.Select(l => l.text);
    }

    public static Vector2 Centre(this UiRect rect)
    {
        var (min, size) = rect.CanvasRect();
        return min + size / 2;
    }
}
