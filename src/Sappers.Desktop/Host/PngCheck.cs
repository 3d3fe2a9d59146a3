using Raylib_cs;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>The CI's look at a screenshot: present, readable, and not one flat colour.</summary>
public static unsafe class PngCheck
{
    /// <summary>Null when the picture is fine, else what is wrong with it.</summary>
    public static string? Problem(string path)
    {
        Image image;
        try { image = PngFile.Read(path); }
        catch (ContentException e) { return e.Message; }
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return $"{path}: not a readable PNG image";
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                // Pixels compared as whole RGBA words: one that differs from the first is enough.
                var pixels = new ReadOnlySpan<uint>(colors, image.Width * image.Height);
                return pixels.IndexOfAnyExcept(pixels[0]) < 0 ? $"{path}: blank, every pixel has one colour" : null;
            }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
