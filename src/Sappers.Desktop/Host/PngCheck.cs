using Raylib_cs;

namespace Sappers.Desktop;

/// <summary>The CI's look at a screenshot: present, readable, and not one flat colour.</summary>
public static unsafe class PngCheck
{
    /// <summary>Null when the picture is fine, else what is wrong with it.</summary>
    public static string? Problem(string path)
    {
        if (!File.Exists(path)) return $"{path}: file not found";
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return $"{path}: not a readable PNG image";
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try { return FirstDifferent(new ReadOnlySpan<uint>(colors, image.Width * image.Height)) < 0 ? $"{path}: blank, every pixel has one colour" : null; }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The index of the first pixel that differs from the first one, or -1 when all are the same.</summary>
    public static int FirstDifferent(ReadOnlySpan<uint> pixels)
    {
        if (pixels.IsEmpty) return -1;
        int i = pixels.IndexOfAnyExcept(pixels[0]);
        return i;
    }
}
