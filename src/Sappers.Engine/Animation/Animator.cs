namespace Sappers.Engine;

/// <summary>An animation controller's parameters and current state, which the host's drawing reads.</summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, float> floats = new();

    /// <summary>The state the host animates; set by <see cref="Play"/>.</summary>
    public string State { get; private set; } = "Idle";

    public void SetFloat(string parameter, float value) => floats[parameter] = value;
    public float GetFloat(string parameter) => floats.TryGetValue(parameter, out var v) ? v : 0f;
    public void Play(string state) => State = state;
}
