using System.Globalization;
using Sappers.Engine;

/// <summary>
/// A gate: a multiplying gate gives every soldier that touches it <see cref="amount"/> copies; a subtracting gate removes
/// every soldier that touches it, counting down until it is spent. Its label reads "xN" or "-N"; each pass pops the
/// label and sends up a "+N" or "-1", and the first soldier through a multiplying gate is a big moment.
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
    [Configured] public SceneNode? frame;
    [Configured] public ParticleSystem? passBurst;
    /// <summary>How far toward white the frame is from the gate's colour.</summary>
    [Configured] public float frameLightness;
    /// <summary>Raised at each pass of a multiplying gate, and of a subtracting one: the feedback's rising and falling sounds.</summary>
    [Configured] public OrvoSystems.GameEvent? gainEvent, lossEvent;

    public const string Times = "x", Minus = "-";
    bool kicked;

    protected override void OnStart() => Configure();

    void Configure()
    {
        multiplierRenderer.color = color;
        multiplierText.text = Label();
        if (frame != null)
            for (int i = 0; i < frame.ChildCount; i++) frame.GetChild(i).SceneObject.RequireComponent<MeshRenderer>().color = Color.Lerp(color, Color.White, frameLightness);
        if (passBurst != null) passBurst.text = PassText();
    }

    string PassText() => effect == Effect.Multiplier ? "+" + amount.ToString(CultureInfo.InvariantCulture) : Minus + "1";

    /// <summary>What rises from a gate that could not give all its copies: the crowd has reached its cap.</summary>
    public const string CrowdFullText = "Crowd full";

    string Label() => Label(effect, amount);

    /// <summary>What a gate's panel says: "x3" for a multiplier of 3, "-20" for a subtractor of 20 (the kinds also differ in shape).</summary>
    public static string Label(Effect effect, int amount) => (effect == Effect.Multiplier ? Times : Minus) + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Tells a touching soldier the gate's kind and amount; a subtracting gate counts down first.</summary>
    public int EffectorTouchedCallback(out bool isMultiplier)
    {
        if (effect == Effect.Subtractor) UpdateEffectorState();
        isMultiplier = effect == Effect.Multiplier;
        Answer();
        return amount;
    }

    /// <summary>What the player sees and hears of a pass: the label pops, a "+N" or "-1" rises, the first copy kicks the view.</summary>
    void Answer()
    {
        multiplierText.Pop();
        (effect == Effect.Multiplier ? gainEvent : lossEvent)?.RaiseEvent();
        if (passBurst != null)
        {
            passBurst.text = PassText();
            passBurst.Play();
        }
        if (effect != Effect.Multiplier || kicked) return;
        kicked = true;
        HapticTaps.Heavy(Runtime);
    }

    /// <summary>The soldier passing now got fewer copies than the gate gives, or none: the crowd is full, and the gate says so.</summary>
    public void NoteCrowdFull()
    {
        if (passBurst == null) return;
        passBurst.text = CrowdFullText;
        passBurst.Play();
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
        frame?.SceneObject.SetActive(false);
        SceneObject.Destroy(SceneObject, SpentGateLifetime);
    }
}
