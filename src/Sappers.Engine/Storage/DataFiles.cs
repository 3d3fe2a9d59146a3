namespace Sappers.Engine;

/// <summary>
/// Small files the game keeps beside its saved progress (a level's best run), by name. A name is letters, digits,
/// dots, dashes and underscores only, so it never reaches outside its folder.
/// </summary>
public interface IDataFiles
{
    /// <summary>The file's bytes; null when there is none (or it cannot be read, which is logged).</summary>
    byte[]? Read(string name);
    /// <summary>Keeps the file, replacing one of the same name; a file that cannot be written is logged and play goes on.</summary>
    void Write(string name, byte[] bytes);
    bool Has(string name);
}

/// <summary>Files that live as long as the process: tests, replays, a watched run's own game.</summary>
public sealed class MemoryDataFiles : IDataFiles
{
    readonly Dictionary<string, byte[]> files = new();

    public byte[]? Read(string name) => files.TryGetValue(DataFolder.Checked(name), out var bytes) ? bytes : null;
    public void Write(string name, byte[] bytes) => files[DataFolder.Checked(name)] = bytes;
    public bool Has(string name) => files.ContainsKey(DataFolder.Checked(name));
}

/// <summary>The files in one folder on disk, made when the first one is written; every write replaces its file whole.</summary>
public sealed class DataFolder(string directory, long maxBytes) : IDataFiles
{
    public string Directory => directory;

    public byte[]? Read(string name)
    {
        var path = Path.Combine(directory, Checked(name));
        if (!File.Exists(path)) return null;
        try { return ContentFile.ReadBytes(path, maxBytes); }
        catch (ContentException e)
        {
            Log.Warning($"{e.Message}: it is left alone");
            return null;
        }
    }

    public void Write(string name, byte[] bytes)
    {
        var path = Path.Combine(directory, Checked(name));
        try
        {
            System.IO.Directory.CreateDirectory(directory);
            AtomicFile.WriteBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} could not be written: {e.Message}");
        }
    }

    public bool Has(string name) => File.Exists(Path.Combine(directory, Checked(name)));

    /// <summary>The name itself, when it stays inside its folder; anything else is a fault of the caller.</summary>
    internal static string Checked(string name)
    {
        if (name.Length == 0 || name.Length > 100 || name[0] == '.' || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'))
            throw new ArgumentException($"\"{name}\" is not a data file's name", nameof(name));
        return name;
    }
}
