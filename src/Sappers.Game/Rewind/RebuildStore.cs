using Sappers.Engine;

/// <summary>
/// The rebuilt game's store: the values the attempt started with, kept to itself while the attempt is played again
/// (the real save never sees the rebuild's writes), then the real store from the moment the rebuilt game is shown.
/// </summary>
sealed class RebuildStore(Dictionary<string, int> startValues) : IKeyValueStore
{
    IKeyValueStore current = new MemoryStore(new Dictionary<string, int>(startValues));

    /// <summary>From now on every read and write goes to <paramref name="real"/>.</summary>
    public void Join(IKeyValueStore real) => current = real;

    public int GetInt(string key, int defaultValue = 0) => current.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => current.SetInt(key, value);
    public Dictionary<string, int> Snapshot() => current.Snapshot();
    public string? TakeSaveProblem() => current.TakeSaveProblem();
}
