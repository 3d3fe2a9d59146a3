using Sappers.Engine;

/// <summary>
/// The root of a placed level: its terrain data and the enemy groups whose emptying completes it. Every physics step
/// it checks the groups; the first time all are empty it announces the completion, once.
/// </summary>
public sealed class Level : Component
{
    /// <summary>
    /// An ordered list of callbacks: adding appends, removing takes out the last identical entry, invoking calls them in
    /// the order added. A list rather than a multicast delegate, because every soldier subscribes and a gate copies
    /// hundreds of them in one step: adding stays constant time where combining delegates copies the whole list.
    /// </summary>
    public sealed class OnLevelComplete
    {
        readonly List<Action> entries = new();

        public int Count => entries.Count;
        public void Add(Action callback) => entries.Add(callback);

        public void Remove(Action callback)
        {
            int i = entries.LastIndexOf(callback);
            if (i >= 0) entries.RemoveAt(i);
        }

        /// <summary>Calls the entries present when the call began, in order.</summary>
        public void Invoke()
        {
            int n = entries.Count;
            for (int i = 0; i < n && i < entries.Count; i++) entries[i]();
        }

        /// <summary>Forgets every entry: a fresh process starts with none.</summary>
        public void Clear() => entries.Clear();
    }

    public static readonly OnLevelComplete onLevelComplete = new();

    [Configured] public TerrainGeneratorData levelData = null!;
    [Configured] public SceneNode[] enemyParentsThatTriggerLevelComplete = Array.Empty<SceneNode>();
    public bool levelComplete;

    public TerrainGeneratorData GetLevelData() => levelData;

    protected override void OnPhysicsStep()
    {
        if (!levelComplete) CheckForLevelComplete();
    }

    void CheckForLevelComplete()
    {
        foreach (var group in enemyParentsThatTriggerLevelComplete)
            if (group.ChildCount > 0) return;
        levelComplete = true;
        Log.Info("Level Complete");
        onLevelComplete.Invoke();
    }
}
