namespace Sappers.Engine;

/// <summary>Integers by string key; a key never written reads as the given default.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
}

/// <summary>A store that lives as long as the process: tests and headless runs.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    public readonly Dictionary<string, int> values = new();
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
}
