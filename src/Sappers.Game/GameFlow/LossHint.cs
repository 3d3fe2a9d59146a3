using OrvoSystems;
using Sappers.Engine;

/// <summary>The lose screen's hint: what took the last soldier, and what to try, on a line each so that it fits a narrow screen.</summary>
public sealed class LossHint : Component
{
    [Configured] public TextLabel label = null!;

    public static string For(Soldier.SoldierLoss loss) => loss switch
    {
        Soldier.SoldierLoss.Gate => "Taken by a red gate.\nDig around the red gates.",
        Soldier.SoldierLoss.Enemy => "Beaten by the enemies.\nBring more soldiers to the fight.",
        Soldier.SoldierLoss.Fall => "Fallen off the field.\nKeep your channels on the slab.",
        Soldier.SoldierLoss.Hazard => "Lost in a pool.\nKeep your channels out of the pools.",
        Soldier.SoldierLoss.Turret => "Shot by a turret.\nKeep out of its ring, or pass it with more.",
        Soldier.SoldierLoss.Bomb => "Caught in a blast.\nSet the bombs off before the crowd comes near.",
        _ => "Dig a way to the tower.",
    };

    protected override void OnCreated() => UIManager.onGameoverSet.AddListener(Show);
    protected override void OnDestroyed() => UIManager.onGameoverSet.RemoveListener(Show);

    void Show() => label.text = For(Runtime.Scene.FindObjectOfType<SoldiersParent>()?.lastLoss ?? Soldier.SoldierLoss.None);
}
