using Sappers.Engine;

/// <summary>
/// The root of a placed level: its terrain data and the enemy groups whose emptying completes it. Every physics step
/// it checks the groups; the first time all are empty it announces the completion, once.
/// </summary>
public sealed class Level : Component
{
    /// <summary>
    /// Every soldier subscribes, and a gate copies hundreds of them in one step: a callback list adds in constant time
    /// where combining delegates would copy the whole list.
    /// </summary>
    public sealed class OnLevelComplete : CallbackList { }

    [field: ThreadStatic] public static OnLevelComplete onLevelComplete => field ??= new();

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
