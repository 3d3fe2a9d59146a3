using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Which level a scene plays, with the player's place kept. The saved "LEVEL" is the level played now; the furthest
/// reached is kept apart (<see cref="LevelRecords"/>). An earlier level chosen on the map is played in an attempt of its
/// own, and so are its retry and its next level while that one has been reached already; a scene that opens on the menu
/// opens on the furthest level, so PLAY always goes on from there.
/// </summary>
public sealed class LevelChoice : Component
{
    /// <summary>Asks for the saved level in a scene built for a new attempt, which goes straight into play.</summary>
    [Configured] public Action play = null!;

    /// <summary>After the level manager's own: the level it goes on to is saved by then.</summary>
    protected override void OnStart() => UIManager.onNextLevelButtonPressed.AddListener(WentOn);
    protected override void OnDestroyed() => UIManager.onNextLevelButtonPressed.RemoveListener(WentOn);

    /// <summary>The level a scene that opens on the menu shows and PLAY starts: the furthest reached.</summary>
    public static void Settle(IKeyValueStore store)
    {
        // Only a kept place moves the level on: a damaged level number is the level loop's to mend.
        int level = PlayerPrefsManager.GetLevel(store), kept = store.GetInt(LevelRecords.ReachedKey, 0);
        if (level >= 0 && level < kept) PlayerPrefsManager.SaveLevel(store, kept);
    }

    /// <summary>Whether the level played now is an earlier one than the furthest reached.</summary>
    public static bool Replaying(IKeyValueStore store) => PlayerPrefsManager.GetLevel(store) < LevelRecords.Reached(store);

    /// <summary>
    /// Plays level <paramref name="index"/> of the play order (of <paramref name="levelCount"/>) from its start, when it
    /// has been reached: the furthest level as the player's own, an earlier one as a replay that keeps the place. False
    /// when the level has not been reached.
    /// </summary>
    public bool Play(int index, int levelCount)
    {
        var store = Runtime.Store;
        if (!LevelRecords.IsReached(store, index, levelCount)) return false;
        int reached = LevelRecords.Reached(store);
        LevelRecords.KeepPlace(store);
        PlayerPrefsManager.SaveLevel(store, reached % levelCount == index ? reached : index);
        play();
        return true;
    }

    /// <summary>The lose screen's RETRY: the menu, as ever, but a replayed level is tried again at once (the menu is the furthest level's).</summary>
    public void Retry()
    {
        UIManager.instance!.RetryButtonCallback();
        if (Replaying(Runtime.Store)) play();
    }

    /// <summary>A replayed level's next, while it has been reached already, is played at once too.</summary>
    void WentOn()
    {
        if (Replaying(Runtime.Store)) play();
    }
}
