using System.Numerics;
using Raylib_cs;
using Sappers.Engine;
using EngineColor = Sappers.Engine.Color;
using EngineTexture = Sappers.Engine.Texture;

namespace Sappers.Desktop;

/// <summary>
/// Draws the UI over the world: every <see cref="UiCanvas"/> by ascending sort order, each one's rectangles depth-first,
/// every element faded by the product of the <see cref="ScreenGroup"/> alphas above it. Reference units map to the
/// window through <see cref="UiCanvas.ScreenMapping"/>; UI space is y up, the window's pixels y down.
/// </summary>
public sealed class UiDrawer(TextPainter text, FigureDrawer figures, SpriteTextures sprites) : IComparer<UiCanvas>
{
    /// <summary>Below this an element is invisible and skipped.</summary>
    const float Invisible = 0.002f;
    readonly List<UiCanvas> canvases = new();
    int screenWidth, screenHeight;
    float scale;
    Vector2 offset;
    long frame;
    double now;
    ViewStyle? style;

    /// <summary>Where the last frame's pictures and panels were drawn, window pixels: a world label under one of them is dimmed.</summary>
    public List<LabelPlacement.Box> Covered { get; } = new();

    /// <summary>Draws every canvas; <paramref name="time"/> (game seconds) and <paramref name="view"/> time the labels' pops.</summary>
    public void Draw(Scene scene, int width, int height, long frameNumber, double time, ViewStyle? view)
    {
        Covered.Clear();
        now = time;
        style = view;
        screenWidth = width;
        screenHeight = height;
        frame = frameNumber;
        (scale, offset) = UiCanvas.ScreenMapping(width, height);
        canvases.Clear();
        scene.FindObjectsOfType(canvases);
        canvases.Sort(this);
        foreach (var canvas in canvases)
            if (canvas.IsActiveAndEnabled) DrawTree(canvas.SceneObject, 1f);
    }

    public int Compare(UiCanvas? a, UiCanvas? b) => a!.sortOrder.CompareTo(b!.sortOrder);


    const float DisabledButtonFade = 0.55f;

    void DrawTree(SceneObject o, float alpha)
    {
        if (!o.ActiveInHierarchy) return;
        var group = o.GetComponent<ScreenGroup>();
        if (group != null && group.IsActiveAndEnabled) alpha *= Math.Clamp(group.alpha, 0, 1);
        // A button that cannot be pressed looks it: faded with everything on it.
        var button = o.GetComponent<Button>();
        if (button != null && !button.interactable) alpha *= DisabledButtonFade;
        if (alpha < Invisible) return;
        var rect = o.GetComponent<UiRect>();
        if (rect != null && rect.IsActiveAndEnabled) DrawElements(o, rect, alpha);
        var node = o.Node;
        for (int i = 0; i < node.ChildCount; i++) DrawTree(node.GetChild(i).SceneObject, alpha);
    }

    void DrawElements(SceneObject o, UiRect rect, float alpha)
    {
        var (box, unit) = ScreenBox(rect);
        if (box.Width < 0.5f || box.Height < 0.5f) return;
        var image = o.GetComponent<UiImage>();
        if (image != null && image.IsActiveAndEnabled) DrawImage(image, box, unit, alpha);
        var slider = o.GetComponent<Slider>();
        if (slider != null && slider.IsActiveAndEnabled) DrawSlider(slider, box, alpha);
        var view = o.GetComponent<UiModelView>();
        if (view != null && view.IsActiveAndEnabled) DrawModelView(view, box, alpha);
        var label = o.GetComponent<TextLabel>();
        if (label != null && label.IsActiveAndEnabled)
        {
            float size = label.fontSize * unit * Looks.Pop(label.PoppedAt, now, style);
            text.Draw(label.text, label.bold, size, box, label.align, label.color, alpha, label.outline * size, label.outlineColor);
        }
    }

    /// <summary>The rectangle in window pixels (top-left origin) and how many pixels one reference unit covers there.</summary>
    (Rectangle box, float unit) ScreenBox(UiRect rect)
    {
        var (min, size) = rect.CanvasRect();
        var lo = Vector2.Min(min, min + size);
        var extent = Vector2.Abs(size) * scale;
        var bottomLeft = offset + lo * scale;
        // How much the nodes above scaled this rectangle: the text inside scales with it.
        float unit = scale * MathF.Abs(size.Y) / MathF.Max(1e-6f, MathF.Abs(rect.size.Y));
        if (rect.size.Y == 0) unit = scale;
        return (new Rectangle(bottomLeft.X, screenHeight - bottomLeft.Y - extent.Y, extent.X, extent.Y), unit);
    }

    void DrawImage(UiImage image, Rectangle box, float unit, float alpha)
    {
        if (image.color.a * alpha < Invisible) return;
        Covered.Add(new LabelPlacement.Box(box.Position, box.Position + box.Size));
        if (image.sprite != null)
        {
            var texture = sprites.Get(image.sprite.Texture, frame);
            var source = new Rectangle(0, 0, texture.Width, texture.Height);
            Raylib.DrawTexturePro(texture, source, box, Vector2.Zero, 0, Gpu.ToRaylib(image.color, alpha));
            return;
        }
        float roundness = Roundness(image.cornerRadius * unit, box);
        if (image.shadow > 0 && image.outline <= 0) Shadow(box, roundness, image.shadow * unit, image.color.a * alpha);
        var color = Gpu.ToRaylib(image.color, alpha);
        if (image.outline > 0) Raylib.DrawRectangleRoundedLinesEx(box, roundness, 0, image.outline * unit, color);
        else Raylib.DrawRectangleRounded(box, roundness, 0, color);
    }

    /// <summary>Layers of a soft shadow; each is a little wider and fainter than the one inside it.</summary>
    const int ShadowLayers = 2;
    const float ShadowDarkness = 0.16f;

    /// <summary>A soft shadow fallen <paramref name="dropPx"/> below the shape: a few widening, fading copies of it.</summary>
    static void Shadow(Rectangle box, float roundness, float dropPx, float alpha)
    {
        for (int i = ShadowLayers; i >= 1; i--)
        {
            float grow = dropPx * i / ShadowLayers;
            var layer = new Rectangle(box.X - grow * 0.5f, box.Y + dropPx - grow * 0.5f, box.Width + grow, box.Height + grow);
            Raylib.DrawRectangleRounded(layer, roundness, 0, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(ShadowDarkness * alpha * 255 / ShadowLayers * (ShadowLayers + 1 - i))));
        }
    }

    /// <summary>Raylib's roundness: the corner radius as a fraction of half the shorter side.</summary>
    static float Roundness(float radiusPx, Rectangle box) =>
        radiusPx <= 0 ? 0 : Math.Min(1f, radiusPx * 2 / MathF.Min(box.Width, box.Height));

    void DrawSlider(Slider slider, Rectangle box, float alpha)
    {
        Raylib.DrawRectangleRounded(box, 1f, 0, Gpu.ToRaylib(slider.backColor, alpha));
        float filled = box.Width * Math.Clamp(slider.value, 0, 1);
        if (filled < 0.5f) return;
        // Short fills round less, so the bar grows from a pill cap instead of a squashed ellipse.
        var fill = new Rectangle(box.X, box.Y, MathF.Max(filled, MathF.Min(box.Width, box.Height)), box.Height);
        Raylib.DrawRectangleRounded(fill, 1f, 0, Gpu.ToRaylib(slider.fillColor, alpha));
    }

    /// <summary>The figure stands in the rectangle, turned by the view's yaw, in front of everything drawn so far.</summary>
    void DrawModelView(UiModelView view, Rectangle box, float alpha)
    {
        if (view.figure is not { } body) return;
        Rlgl.DrawRenderBatchActive();
        int x = (int)box.X, w = (int)box.Width, h = (int)box.Height, y = screenHeight - (int)box.Y - h;
        Rlgl.Viewport(x, y, w, h);
        var eye = new WorldProjection(new Vector3(0, 0.62f, -2.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.06f), 28f, (float)w / h, 0.1f, 10f, depthScale: 0.02f);
        using (new WorldPass(eye))
        {
            var world = Matrix4x4.CreateRotationY(view.yawDegrees * MathF.PI / 180f);
            figures.DrawOne(body, view.color with { a = view.color.a * alpha }, view.accessory, world, frame);
        }
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }
}

/// <summary>The GPU copies of the UI's pictures, uploaded again when a texture's pixels change.</summary>
public sealed unsafe class SpriteTextures : IDisposable
{
    sealed class Entry
    {
        public Texture2D texture;
        public int version = int.MinValue;
        public long lastUsedFrame;
    }

    readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    byte[] rgba = Array.Empty<byte>();

    public Texture2D Get(EngineTexture source, long frame)
    {
        if (!entries.TryGetValue(source, out var e)) entries[source] = e = new Entry();
        e.lastUsedFrame = frame;
        if (e.version == source.Version) return e.texture;
        e.version = source.Version;
        var pixels = source.Pixels;
        if (rgba.Length < pixels.Length * 4) rgba = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = Gpu.ToRaylib(pixels[i]);
            rgba[i * 4] = c.R; rgba[i * 4 + 1] = c.G; rgba[i * 4 + 2] = c.B; rgba[i * 4 + 3] = c.A;
        }
        fixed (byte* data = rgba)
        {
            if (e.texture.Id != 0 && e.texture.Width == source.Width && e.texture.Height == source.Height)
                Raylib.UpdateTexture(e.texture, data);
            else
            {
                if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
                var image = new Image { Data = data, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(e.texture, TextureFilter.Bilinear);
            }
        }
        return e.texture;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
        entries.Clear();
    }
}
