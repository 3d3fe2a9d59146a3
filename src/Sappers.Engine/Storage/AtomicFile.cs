using System.Text;

namespace Sappers.Engine;

/// <summary>
/// The one way the game writes a file (saves, recordings, pictures, the editor's files): into a temporary file beside
/// the target, flushed to disk, then moved into place, so a crash or a kill at any moment leaves the old file or the
/// new one, never half of one. Only a regular file or nothing is replaced: a folder, a device, a named pipe or a link
/// at the target is refused with an <see cref="IOException"/> that names it, and nothing is written.
/// </summary>
public static class AtomicFile
{
    /// <summary>Where a write goes before it is moved into place; one a killed write left behind is replaced by the next.</summary>
    public static string TemporaryPath(string path) => path + ".tmp";

    /// <summary>Writes <paramref name="path"/> with <paramref name="write"/>; <paramref name="afterStep"/> is a test's way
    /// to interrupt it between its steps ("written", "flushed").</summary>
    public static void Write(string path, Action<Stream> write, Action<string>? afterStep = null)
    {
        CheckTarget(path);
        var temp = TemporaryPath(path);
        var leftover = FileKinds.Of(temp, followLinks: false);
        if (leftover == FileKind.Regular) File.Delete(temp);
        else if (leftover != FileKind.Missing) throw new IOException($"{temp} {FileKinds.Describe(leftover)}, where the temporary file of {path} goes; nothing was written");
        try
        {
            // Made new, never opened through whatever might appear at the name meanwhile.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                afterStep?.Invoke("written");
                stream.Flush(flushToDisk: true);
            }
            afterStep?.Invoke("flushed");
            CheckTarget(path);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What the failed write left behind is not the file; the old one stays where it was.
            try { if (FileKinds.Of(temp, followLinks: false) == FileKind.Regular) File.Delete(temp); }
            catch (Exception removing) when (removing is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteBytes(string path, byte[] bytes) => Write(path, s => s.Write(bytes));

    /// <summary>UTF-8 text without a byte-order mark.</summary>
    public static void WriteText(string path, string text) => WriteBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Refuses a target that is not a regular file or nothing: what a write checks first, and what a caller
    /// can check before work whose result would otherwise be lost.</summary>
    public static void CheckTarget(string path)
    {
        var kind = FileKinds.Of(path, followLinks: false);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"{path} {FileKinds.Describe(kind)}, not a file: only a file or nothing is replaced, so nothing was written");
    }
}
