using Raylib_cs;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// Pictures in and out through the game's own file checks, never by handing a path to the drawing library: only a
/// regular file is read, and a picture replaces a file only whole and only where a regular file or nothing stands.
/// </summary>
public static unsafe class PngFile
{
    /// <summary>Far above any picture the game reads (its icon, a screenshot to check).</summary>
    const long MaxBytes = 64 << 20;

    /// <summary>The picture at <paramref name="path"/>; refused with a <see cref="ContentException"/> when the file is not one to read.
    /// Whether it decoded is the caller's to check (<see cref="Raylib.IsImageValid"/>).</summary>
    public static Image Read(string path) => Raylib.LoadImageFromMemory(".png", ContentFile.ReadBytes(path, MaxBytes));

    /// <summary>Writes <paramref name="image"/> as a PNG; null when written, else why not.</summary>
    public static string? Write(Image image, string path)
    {
        int size = 0;
        byte* data;
        using (var type = ".png".ToUtf8Buffer()) data = (byte*)Raylib.ExportImageToMemory(image, type.AsPointer(), &size);
        if (data == null) return "the picture could not be encoded";
        try
        {
            AtomicFile.WriteBytes(path, new ReadOnlySpan<byte>(data, size).ToArray());
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        finally { Raylib.MemFree(data); }
    }
}
