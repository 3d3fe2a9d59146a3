using Sappers.Engine;

/// <summary>
/// The heads-up gauge of a level's dig budget: shown only where the level has one, it empties as the finger digs and
/// turns to the warning colour when little is left.
/// </summary>
public sealed class DigGauge : Component
{
    [Configured] public Raycaster raycaster = null!;
    /// <summary>The gauge as drawn: hidden on a level without a budget.</summary>
    [Configured] public SceneObject gauge = null!;
    [Configured] public Slider slider = null!;
    [Configured] public Color fillColor, lowColor;
    /// <summary>The share of the budget below which the gauge warns.</summary>
    [Configured] public float lowShare;

    protected override void OnFrame()
    {
        var budget = raycaster.budget;
        if (gauge.ActiveSelf != (budget != null)) gauge.SetActive(budget != null);
        if (budget == null) return;
        slider.value = budget.Fraction;
        slider.fillColor = budget.Fraction < lowShare ? lowColor : fillColor;
    }
}
