namespace Sappers.Engine;

/// <summary>Integers by string key; a key never written reads as the given default.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    /// <summary>Keeps the value; a store that cannot save it keeps it in memory and says so through <see cref="TakeSaveProblem"/>.</summary>
    void SetInt(string key, int value);
    /// <summary>
    /// Why progress cannot be saved, given once when writes start failing: null while they succeed and after it was
    /// taken, until a write succeeds and a later one fails again.
    /// </summary>
    string? TakeSaveProblem();
}

/// <summary>A store that lives as long as the process: tests and headless runs.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    public readonly Dictionary<string, int> values = new();
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public string? TakeSaveProblem() => null;
}
