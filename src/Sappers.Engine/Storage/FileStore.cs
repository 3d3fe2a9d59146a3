using System.Text.Json;

namespace Sappers.Engine;

/// <summary>
/// The saved progress on disk: one small JSON object of integers. Every write replaces the file atomically
/// (<see cref="AtomicFile"/>), so a crash or a kill at any moment leaves the old or the new file.
/// A file that cannot be read is moved aside with a warning and the game starts fresh; something else in its place (a
/// folder, a device, a named pipe) is left where it is, and the game starts fresh and says why it cannot save. A write that fails (a
/// read-only or full disk, a folder in the way) stops nothing: the values stay in memory, the old file stays in
/// place, the problem is told once and every later write tries again.
/// One game at a time saves into a file: the store holds a lock beside it for as long as it lives, and a second store
/// on the same file (another game started on the same save) reads it but writes nothing, and says so, so that neither
/// game's progress is lost to the other's.
/// </summary>
public sealed class FileStore : IKeyValueStore, IDisposable
{
    public const string FileName = "progress.json";
    /// <summary>A few integers need far less; anything larger is not a file this game wrote.</summary>
    public const long MaxBytes = 1 << 20;
    readonly Dictionary<string, int> values = new();
    readonly string directory, path;
    /// <summary>The lock on the file, held while the store lives; null when another game holds it or it could not be made.</summary>
    readonly FileStream? held;
    string? saveProblem;
    bool saveProblemTaken;

    /// <summary>Test seam: called between the steps of a write ("written", "flushed") so a test can interrupt it.</summary>
    internal Action<string>? afterWriteStep;

    /// <summary>The store in <paramref name="fileName"/> of <paramref name="directory"/>; a scene with progress of its own keeps a file beside the game's.</summary>
    public FileStore(string directory, string fileName = FileName)
    {
        if (string.IsNullOrWhiteSpace(directory)) throw new ArgumentException("The folder of the saved progress must be named.", nameof(directory));
        this.directory = directory;
        path = Path.Combine(directory, fileName);
        held = TakeLock(LockPath, out ReadOnly);
        if (ReadOnly)
        {
            saveProblem = $"another game is open on this save ({path}); this one plays on but saves nothing";
            Log.Warning($"Progress in '{path}' is in use by another game: this one plays on but saves nothing, so that no progress of the other is lost.");
        }
        Load();
    }

    /// <summary>Another game holds this file: this store reads it and never writes it.</summary>
    public readonly bool ReadOnly;

    /// <summary>The file whose lock says which game saves into the store's file.</summary>
    public string LockPath => path + ".lock";

    public void Dispose() => held?.Dispose();

    static FileStream? TakeLock(string lockPath, out bool busy)
    {
        busy = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(lockPath)!);
            // The lock is the operating system's, on the open file: a game that ends in any way, even killed, lets it go.
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
        }
        catch (IOException) when (FileKinds.Of(lockPath, followLinks: false) == FileKind.Regular)
        {
            busy = true;
            return null;
        }
        // A folder that cannot be written: every save will say so.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public string FilePath => path;

    /// <summary>Where saves go: <c>$XDG_DATA_HOME/sappers</c>, else <c>~/.local/share/sappers</c>.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "sappers");
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        if (!ReadOnly) Save();
    }

    public Dictionary<string, int> Snapshot() => new(values);

    public string? TakeSaveProblem()
    {
        if (saveProblem == null || saveProblemTaken) return null;
        saveProblemTaken = true;
        return saveProblem;
    }

    void Load()
    {
        var kind = FileKinds.Of(path, followLinks: true);
        if (kind == FileKind.Missing) return;
        if (kind != FileKind.Regular)
        {
            // Not a file this game wrote, nor one to move: it stays, and every save says what is in the way.
            Log.Warning($"Saved progress '{path}' {FileKinds.Describe(kind)}, not a file; the game starts fresh.");
            return;
        }
        try
        {
            using var text = ContentFile.OpenText(path, MaxBytes);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            var read = new Dictionary<string, int>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    throw new FormatException($"\"{p.Name}\" is not a 32-bit integer");
                read[p.Name] = v;
            }
            foreach (var (k, v) in read) values[k] = v;
        }
        catch (Exception e) when (e is JsonException or FormatException or ContentException or IOException or UnauthorizedAccessException)
        {
            // The other game's file is not this one's to move.
            if (ReadOnly)
            {
                Log.Warning($"Saved progress '{path}' could not be read ({e.Message}); this game starts fresh and leaves it where it is.");
                return;
            }
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moving) when (moving is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            Log.Warning($"Saved progress '{path}' could not be read ({e.Message}); moved it to '{aside}' and started fresh.");
        }
    }

    void Save()
    {
        try
        {
            Directory.CreateDirectory(directory);
            AtomicFile.Write(path, WriteValues, afterWriteStep);
            saveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (saveProblem == null)
            {
                saveProblemTaken = false;
                Log.Warning($"Progress cannot be saved to '{path}' ({e.Message}); the game goes on and tries again at every save.");
            }
            saveProblem = e.Message;
        }
    }

    void WriteValues(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var (k, v) in values) writer.WriteNumber(k, v);
        writer.WriteEndObject();
    }
}
