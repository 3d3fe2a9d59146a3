namespace OrvoSystems;

/// <summary>
/// The kit's class-wide state: what outlives a scene reload (the state machine's state, coins and callback lists, the
/// single components' <c>instance</c> fields, the ad counter, the sound switch). It belongs to the thread the game runs
/// on; <see cref="Reset"/> puts it back as a fresh process has it, for tests and benchmarks.
/// </summary>
public static class ClassWideState
{
    public static void Reset()
    {
        UIManager.gameState = UIManager.GameState.MENU;
        UIManager.COINS = 0;
        UIManager.instance = null;
        UIManager.setMenuDelegate.Clear();
        UIManager.onMenuSet.Clear();
        UIManager.setGameDelegate.Clear();
        UIManager.onGameSet.Clear();
        UIManager.setLevelCompleteDelegate.Clear();
        UIManager.onLevelCompleteSet.Clear();
        UIManager.setGameoverDelegate.Clear();
        UIManager.onGameoverSet.Clear();
        UIManager.setSettingsDelegate.Clear();
        UIManager.onSettingsSet.Clear();
        UIManager.updateProgressBarDelegate.Clear();
        UIManager.onNextLevelButtonPressed.Clear();
        UIManager.onRetryButtonPressed.Clear();
        SoundsButton.state = false;
        AdManager.instance = null;
        AdManager.counter = 0;
        AdManager.onRewardVideoWatched.Clear();
        ShopManager.onItemSelected.Clear();
        ShopManager.onRewardedVideoPressed.Clear();
        RoadManager.instance = null;
        Pomodoro.instance = null;
        Leaderboard.instance = null;
        CollectableManager.onCollectableCollected.Clear();
    }

}
