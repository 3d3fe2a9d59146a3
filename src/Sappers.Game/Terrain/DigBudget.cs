using Sappers.Engine;

/// <summary>
/// How much earth the finger may dig in this level, in square units: every dig step spends the earth it removes (ground
/// already dug costs nothing), and once the budget is spent the finger digs no more. A bomb's crater is free. Taking a
/// stroke back gives its earth back, since the attempt is played again without it.
/// </summary>
public sealed class DigBudget : Component
{
    /// <summary>Square units of earth the level allows.</summary>
    [Configured] public float budget;
    public float spent;

    public float Remaining => MathF.Max(0, budget - spent);
    /// <summary>What is left, 0..1: the gauge's fill.</summary>
    public float Fraction => budget <= 0 ? 0 : Remaining / budget;
    public bool Exhausted => spent >= budget;

    public void Spend(float earth) => spent += earth;

    /// <summary>The finger of the scene digs under this budget from the level's start on.</summary>
    protected override void OnStart()
    {
        var raycaster = Runtime.Scene.FindObjectOfType<Raycaster>();
        if (raycaster != null) raycaster.budget = this;
    }
}
