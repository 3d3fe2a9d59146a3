using System.Numerics;
using System.Text;
using Raylib_cs;
using Sappers.Engine;
using EngineColor = Sappers.Engine.Color;

namespace Sappers.Desktop;

/// <summary>
/// Draws text with the game's two faces, aligned line by line in a box: a plain face for running text and a heavy
/// display face for what a label marks bold (titles, numbers, buttons). Texts are encoded into one reused buffer, so
/// drawing labels every frame allocates nothing.
/// </summary>
public sealed unsafe class TextPainter : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled (with mipmaps) to what a label asks for.</summary>
    const int AtlasSize = 96;
    const float LineHeight = 1.18f;
    /// <summary>Far above any font the game carries.</summary>
    const long MaxFontBytes = 32 << 20;
    /// <summary>The faces' files in the font folder (each with its licence beside it).</summary>
    public const string BodyFace = "DejaVuSans.ttf", DisplayFace = "LeagueSpartan-Black.otf";
    readonly Font regular, display;
    byte[] utf8 = new byte[256];

    public TextPainter(string fontDirectory)
    {
        regular = Load(Path.Combine(fontDirectory, BodyFace));
        display = Load(Path.Combine(fontDirectory, DisplayFace));
    }

    static Font Load(string path)
    {
        var codepoints = Codepoints();
        var font = Raylib.LoadFontFromMemory(Path.GetExtension(path), ContentFile.ReadBytes(path, MaxFontBytes), AtlasSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) throw new InvalidDataException($"{path}: not a usable TrueType or OpenType font");
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>Latin letters with their accents, and the few signs the screens use (×, −, dashes, quotes, ★, arrows, ▶).</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x25B6, 0x2605, 0x2606, 0x2713 });
        return list.ToArray();
    }

    /// <summary>
    /// Draws <paramref name="text"/> at <paramref name="sizePx"/> in a box given in window pixels (top-left origin),
    /// each line aligned on its own and the block centred vertically; an <paramref name="outlinePx"/> above 0 rings the
    /// letters with <paramref name="outlineColor"/>.
    /// </summary>
    public void Draw(string text, bool displayFace, float sizePx, Rectangle box, TextAlign align, EngineColor color, float alpha,
        float outlinePx = 0, EngineColor outlineColor = default)
    {
        if (text.Length == 0 || sizePx < 1f) return;
        var font = displayFace ? display : regular;
        int length = Encode(text);
        int lines = 1;
        for (int i = 0; i < length; i++) if (utf8[i] == (byte)'\n') lines++;
        float lineHeight = sizePx * LineHeight;
        float y = box.Y + (box.Height - (lines - 1) * lineHeight - sizePx) * 0.5f;
        var tint = Gpu.ToRaylib(color, alpha);
        var ring = Gpu.ToRaylib(outlineColor, alpha);
        fixed (byte* start = utf8)
        {
            int lineStart = 0;
            for (int i = 0; i <= length; i++)
            {
                if (i < length && utf8[i] != (byte)'\n') continue;
                utf8[i] = 0;
                var line = (sbyte*)(start + lineStart);
                float width = Raylib.MeasureTextEx(font, line, sizePx, 0).X;
                float x = align switch
                {
                    TextAlign.Left => box.X,
                    TextAlign.Right => box.X + box.Width - width,
                    _ => box.X + (box.Width - width) * 0.5f,
                };
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                if (outlinePx >= 0.5f)
                    foreach (var d in Around) Raylib.DrawTextEx(font, line, at + d * outlinePx, sizePx, 0, ring);
                Raylib.DrawTextEx(font, line, at, sizePx, 0, tint);
                y += lineHeight;
                lineStart = i + 1;
            }
        }
    }

    /// <summary>The width of <paramref name="text"/>'s widest line at <paramref name="sizePx"/>, pixels.</summary>
    public float Width(string text, bool displayFace, float sizePx)
    {
        var font = displayFace ? display : regular;
        int length = Encode(text);
        float widest = 0;
        fixed (byte* start = utf8)
        {
            int lineStart = 0;
            for (int i = 0; i <= length; i++)
            {
                if (i < length && utf8[i] != (byte)'\n') continue;
                utf8[i] = 0;
                widest = MathF.Max(widest, Raylib.MeasureTextEx(font, (sbyte*)(start + lineStart), sizePx, 0).X);
                lineStart = i + 1;
            }
        }
        return widest;
    }

    /// <summary>The four diagonal directions an outline is drawn in: a ring around heavy letters at a fifth of the cost of eight.</summary>
    static readonly Vector2[] Around = { new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f) };

    /// <summary>Writes the text and a terminating zero into the buffer; returns the text's length in bytes.</summary>
    int Encode(string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        int length = Encoding.UTF8.GetBytes(text, utf8);
        utf8[length] = 0;
        return length;
    }

    public void Dispose()
    {
        Raylib.UnloadFont(regular);
        Raylib.UnloadFont(display);
    }
}
