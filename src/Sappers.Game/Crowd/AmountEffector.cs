using System.Globalization;
using Sappers.Engine;

/// <summary>
/// A gate: a multiplying gate gives every soldier that touches it <see cref="amount"/> copies; a subtracting gate removes
/// every soldier that touches it, counting down until it is spent.
/// </summary>
public sealed class AmountEffector : Component
{
    public enum Effect { Multiplier = 0, Subtractor = 1 }

    /// <summary>A spent gate lingers this long (seconds) before its object goes.</summary>
    const float SpentGateLifetime = 1f;

    [Configured] public MeshRenderer multiplierRenderer = null!;
    [Configured] public TextLabel multiplierText = null!;
    [Configured] public Collider collider = null!;
    [Configured] public Effect effect;
    [Configured] public int amount;
    [Configured] public Color color = Color.White;

    protected override void OnStart() => Configure();

    void Configure()
    {
        multiplierRenderer.color = color;
        multiplierText.text = Label();
    }

    string Label() => Label(effect, amount);

    /// <summary>What a gate's panel says: "x3" for a multiplier of 3, "-20" for a subtractor of 20.</summary>
    public static string Label(Effect effect, int amount) => (effect == Effect.Multiplier ? "x" : "-") + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Tells a touching soldier the gate's kind and amount; a subtracting gate counts down first.</summary>
    public int EffectorTouchedCallback(out bool isMultiplier)
    {
        if (effect == Effect.Subtractor) UpdateEffectorState();
        isMultiplier = effect == Effect.Multiplier;
        return amount;
    }

    void UpdateEffectorState()
    {
        amount--;
        multiplierText.text = Label();
        if (amount <= 0) Disable();
    }

    void Disable()
    {
        collider.Enabled = false;
        multiplierRenderer.Enabled = false;
        multiplierText.Enabled = false;
        SceneObject.Destroy(SceneObject, SpentGateLifetime);
    }
}
