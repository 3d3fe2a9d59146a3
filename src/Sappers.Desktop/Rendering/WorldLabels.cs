using System.Numerics;
using Raylib_cs;
using Sappers.Engine;
using EngineColor = Sappers.Engine.Color;

namespace Sappers.Desktop;

/// <summary>
/// The text labels that stand in the world (those without a UI rectangle). A label on a face
/// (<see cref="TextLabel.onFace"/>) is drawn among the world, in its node's plane, so what stands in front of it hides
/// it; every other label faces the viewer over the world, on its pill when it has one, nearest first placed where it
/// sits on no other label, clear of the heads-up bar's band and the sides. Letter heights are
/// <see cref="TextLabel.fontSize"/> world units times the node's scale, swollen for a moment by a pop.
/// </summary>
public sealed class WorldLabels(TextPainter text)
{
    /// <summary>The glyphs' own size: a label on a face is laid out at it and scaled into the world.</summary>
    const float FacePixels = 96;
    /// <summary>A face label stands this far in front of its node, world units, so the face it lies on never shows through it.</summary>
    const float FaceLift = 0.01f;
    /// <summary>A pill reaches this much of the letter height beyond the text on each side, and is this much of it high.</summary>
    const float PillPadding = 0.45f, PillHeight = 1.3f;

    readonly List<TextLabel> found = new();
    readonly List<TextLabel> onFaces = new();
    readonly List<(float depth, TextLabel label, Vector2 at, float size)> facingViewer = new();
    /// <summary>What this frame's labels cover on screen, window pixels: the faces' first, then each one placed.</summary>
    readonly List<LabelPlacement.Box> taken = new();

    /// <summary>This frame's labels, found once for both passes.</summary>
    public void Gather(Scene scene)
    {
        found.Clear();
        onFaces.Clear();
        scene.FindObjectsOfType(found);
        foreach (var label in found)
            if (label.IsActiveAndEnabled && label.text.Length > 0 && label.GetComponent<UiRect>() == null && label.onFace) onFaces.Add(label);
    }

    /// <summary>Draws the labels on faces into the world pass, after the see-through faces, and notes where they land on screen.</summary>
    public void DrawOnFaces(in WorldProjection view, int w, int h, double now, ViewStyle? style, float alpha)
    {
        taken.Clear();
        if (onFaces.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Seen through the depth of what was drawn, writing none: the letters' clear corners hide nothing behind them.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var label in onFaces)
        {
            float size = label.fontSize * MathF.Abs(label.Node.LossyScale.Y) * Looks.Pop(label.PoppedAt, now, style);
            float halfWidth = text.Width(label.text, label.bold, FacePixels) * 0.5f + label.outline * FacePixels;
            float scale = size / FacePixels;
            // Glyph pixels (y down) to the node's plane (y up), lifted off the face toward the viewer's side.
            var place = Matrix4x4.CreateScale(scale, -scale, scale) * Matrix4x4.CreateTranslation(0, 0, -FaceLift) * label.Node.LocalToWorld;
            var covered = ScreenBox(view, w, h, place, halfWidth);
            // A label on a face passing under the heads-up bar's band fades out under it: no world label goes there.
            float shown = covered is { } c ? alpha * LabelPlacement.BelowBand(c, h * (style?.labelClearTop ?? 0)) : alpha;
            if (shown >= LabelPlacement.Invisible)
            {
                Rlgl.PushMatrix();
                Rlgl.MultMatrixf(Gpu.ToRaylib(place));
                var box = new Rectangle(-halfWidth, -FacePixels * 0.5f, halfWidth * 2, FacePixels);
                text.Draw(label.text, label.bold, FacePixels, box, TextAlign.Center, label.color, shown, label.outline * FacePixels, label.outlineColor);
                Rlgl.PopMatrix();
            }
            if (covered is { } taking) taken.Add(taking);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Where a face label's box lands in the window (pixels, y down); null when a corner is behind the eye.</summary>
    static LabelPlacement.Box? ScreenBox(in WorldProjection view, int w, int h, in Matrix4x4 place, float halfWidth)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int corner = 0; corner < 4; corner++)
        {
            var local = new Vector3(corner % 2 == 0 ? -halfWidth : halfWidth, corner < 2 ? -FacePixels * 0.5f : FacePixels * 0.5f, 0);
            if (!view.ToScreen(Vector3.Transform(local, place), w, h, out var at, out _)) return null;
            var top = new Vector2(at.X, h - at.Y);
            min = Vector2.Min(min, top);
            max = Vector2.Max(max, top);
        }
        return new LabelPlacement.Box(min, max);
    }

    /// <summary>A label under a picture or panel of the interface (the hint hand, a button) keeps this much of its opacity, so the interface reads over it.</summary>
    const float UnderInterface = 0.3f;

    /// <summary>
    /// Draws the labels that face the viewer, over the world, after <see cref="DrawOnFaces"/> noted where those landed;
    /// one under any of <paramref name="interfaceBoxes"/> is dimmed.
    /// </summary>
    public void DrawFacingViewer(in WorldProjection view, int w, int h, double now, ViewStyle? style, float alpha, IReadOnlyList<LabelPlacement.Box> interfaceBoxes)
    {
        if (alpha < LabelPlacement.Invisible) return;
        facingViewer.Clear();
        foreach (var label in found)
        {
            if (!label.IsActiveAndEnabled || label.text.Length == 0 || label.onFace || label.GetComponent<UiRect>() != null) continue;
            if (!view.ToScreen(label.Node.Position, w, h, out var at, out float depth)) continue;
            float size = label.fontSize * MathF.Abs(label.Node.LossyScale.Y) * view.PixelsPerUnit(depth, h) * Looks.Pop(label.PoppedAt, now, style);
            facingViewer.Add((depth, label, at, size));
        }
        // The nearest keeps its place; a farther one gives way.
        facingViewer.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        var clear = new LabelPlacement.Clearance(w, h, h * (style?.labelClearTop ?? 0), h * (style?.labelClearSide ?? 0));
        foreach (var (_, label, at, size) in facingViewer)
        {
            bool pill = label.backdrop.a > 0;
            float textHalf = text.Width(label.text, label.bold, size) * 0.5f;
            var half = pill
                ? new Vector2(textHalf + size * PillPadding, size * PillHeight * 0.5f)
                : new Vector2(textHalf + label.outline * size, size * 0.5f);
            var centre = LabelPlacement.Settle(new Vector2(at.X, h - at.Y), half, taken, clear);
            var placed = new LabelPlacement.Box(centre - half, centre + half);
            taken.Add(placed);
            float shown = LabelPlacement.IsFree(placed, interfaceBoxes) ? alpha : alpha * UnderInterface;
            if (pill)
                Raylib.DrawRectangleRounded(new Rectangle(centre - half, half * 2), 1f, 8, Gpu.ToRaylib(label.backdrop, shown));
            var box = new Rectangle(centre.X - textHalf - size, centre.Y - size, (textHalf + size) * 2, size * 2);
            text.Draw(label.text, label.bold, size, box, TextAlign.Center, label.color, shown, label.outline * size, label.outlineColor);
        }
    }
}
