namespace Sappers.Engine;

/// <summary>Integers by string key; a key never written reads as the given default.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    /// <summary>Keeps the value; a store that cannot save it keeps it in memory and says so through <see cref="TakeSaveProblem"/>.</summary>
    void SetInt(string key, int value);
    /// <summary>A copy of every value now held: what a second game seeded from this one starts with.</summary>
    Dictionary<string, int> Snapshot();
    /// <summary>
    /// Why progress cannot be saved, given once when writes start failing: null while they succeed and after it was
    /// taken, until a write succeeds and a later one fails again.
    /// </summary>
    string? TakeSaveProblem();
}

/// <summary>A store that lives as long as the process: tests and headless runs.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    public readonly Dictionary<string, int> values;

    public MemoryStore() : this(new Dictionary<string, int>()) { }

    /// <summary>A store that starts with <paramref name="values"/> (a snapshot of another) and keeps its writes to itself.</summary>
    public MemoryStore(Dictionary<string, int> values) => this.values = values;
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public Dictionary<string, int> Snapshot() => new(values);
    public string? TakeSaveProblem() => null;
}
