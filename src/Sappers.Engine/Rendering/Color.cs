namespace Sappers.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    /// <summary>Hue as a fraction of the full circle (0 red), saturation and value in 0..1.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>From a hex text "#RRGGBB" or "#RRGGBBAA"; null when the text is not one.</summary>
    public static Color? FromHex(string hex)
    {
        if (hex.Length is not (7 or 9) || hex[0] != '#') return null;
        if (!uint.TryParse(hex.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v)) return null;
        if (hex.Length == 7) v = (v << 8) | 0xFF;
        return new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>"#RRGGBB", or "#RRGGBBAA" when not opaque: the text <see cref="FromHex"/> reads back.</summary>
    public readonly string ToHex()
    {
        static int Byte(float c) => (int)MathF.Round(Math.Clamp(c, 0, 1) * 255);
        var rgb = $"#{Byte(r):X2}{Byte(g):X2}{Byte(b):X2}";
        return Byte(a) == 255 ? rgb : rgb + $"{Byte(a):X2}";
    }
}

/// <summary>Pixels in memory (RGBA, row 0 at the top); the host uploads what it draws.</summary>
public sealed class Texture(int width, int height)
{
    public string name = "";
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;
    public Color[] Pixels { get; private set; } = new Color[width * height];
    /// <summary>Bumped whenever the pixels change, so the host knows to upload again.</summary>
    public int Version { get; private set; }

    public void SetPixels(Color[] pixels)
    {
        if (pixels.Length != Width * Height) throw new ArgumentException($"Expected {Width * Height} pixels, got {pixels.Length}.");
        Pixels = pixels;
        Version++;
    }

    public void Resize(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        SetPixels(pixels);
    }
}
