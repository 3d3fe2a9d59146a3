namespace Sappers.Engine;

/// <summary>Integers by string key; a key never written reads as the given default.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    /// <summary>A copy of every value now held: what a second game seeded from this one starts with.</summary>
    Dictionary<string, int> Snapshot();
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
}
