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

/// <summary>Class-wide access to the persistent store of the current runtime.</summary>
public static class Store
{
    public static int GetInt(string key, int defaultValue = 0) => Runtime.Current.Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Runtime.Current.Store.SetInt(key, value);
}
