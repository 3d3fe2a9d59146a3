using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The crowd's container: every soldier is a direct child of its node. During play an empty container loses the game.
/// After the level completes the check stops, except when no soldier is left to reach the tower: a crowd that is gone
/// while the tower has counted nobody (last soldier and last enemy fell together, or the last soldiers were taken by a
/// subtracting gate on the way) still loses, so that the level always ends.
/// </summary>
public sealed class SoldiersParent : Component
{
    public bool canCheckForGameover = true;
    /// <summary>How the latest soldier was lost: when the crowd is gone, that is what beat the player.</summary>
    public Soldier.SoldierLoss lastLoss;

    public void NoteLoss(Soldier.SoldierLoss loss) => lastLoss = loss;

    readonly Action stopCheckingForGameover;

    public SoldiersParent() => stopCheckingForGameover = StopCheckingForGameover;

    protected override void OnCreated() => Level.onLevelComplete.AddListener(stopCheckingForGameover);
    protected override void OnDestroyed() => Level.onLevelComplete.RemoveListener(stopCheckingForGameover);

    public void StopCheckingForGameover() => canCheckForGameover = false;

    protected override void OnFrame()
    {
        if (!UIManager.IsGame() || Node.ChildCount > 0) return;
        if (canCheckForGameover || !TowerIsFilling()) UIManager.setGameoverDelegate.Invoke();
    }

    bool TowerIsFilling()
    {
        var tower = Runtime.Scene.FindObjectOfType<Tower>();
        return tower != null && tower.currentCylinderIndex > 0;
    }
}
