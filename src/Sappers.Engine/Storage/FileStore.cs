using System.Text.Json;

namespace Sappers.Engine;

/// <summary>
/// The saved progress on disk: one small JSON object of integers. Every write replaces the file atomically
/// (temporary file, flush to disk, rename), so a crash or a kill at any moment leaves the old or the new file.
/// A file that cannot be read is moved aside with a warning and the game starts fresh. A write that fails (a
/// read-only or full disk, a folder in the way) stops nothing: the values stay in memory, the old file stays in
/// place, the problem is told once and every later write tries again.
/// </summary>
public sealed class FileStore : IKeyValueStore
{
    public const string FileName = "progress.json";
    /// <summary>A few integers need far less; anything larger is not a file this game wrote.</summary>
    public const long MaxBytes = 1 << 20;
    readonly Dictionary<string, int> values = new();
    readonly string directory, path;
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
        Load();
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
        Save();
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
        if (!File.Exists(path)) return;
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
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moving) when (moving is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            Log.Warning($"Saved progress '{path}' could not be read ({e.Message}); moved it to '{aside}' and started fresh.");
        }
    }

    void Save()
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(directory);
            Write(temp);
            saveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What the failed write left behind is not the progress; the last good file stays where it was.
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception removing) when (removing is IOException or UnauthorizedAccessException) { }
            if (saveProblem == null)
            {
                saveProblemTaken = false;
                Log.Warning($"Progress cannot be saved to '{path}' ({e.Message}); the game goes on and tries again at every save.");
            }
            saveProblem = e.Message;
        }
    }

    void Write(string temp)
    {
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (k, v) in values) writer.WriteNumber(k, v);
                writer.WriteEndObject();
            }
            afterWriteStep?.Invoke("written");
            stream.Flush(flushToDisk: true);
        }
        afterWriteStep?.Invoke("flushed");
        File.Move(temp, path, overwrite: true);
    }
}
