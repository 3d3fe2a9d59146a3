namespace Sappers.Engine;

/// <summary>An animation controller's parameters and current state, which the host's drawing reads.</summary>
public sealed class Animator : Component
{
    /// <summary>
    /// A model has a parameter or two, set every frame by a literal name: a short list compared by reference first
    /// costs a crowd far less than hashing the name each time.
    /// </summary>
    (string name, float value)[] floats = Array.Empty<(string, float)>();
    int floatCount;

    /// <summary>The state the host animates; set by <see cref="Play"/>.</summary>
    public string State { get; private set; } = "Idle";

    public void SetFloat(string parameter, float value)
    {
        int i = IndexOf(parameter);
        if (i < 0)
        {
            if (floatCount == floats.Length) Array.Resize(ref floats, Math.Max(2, floatCount * 2));
            i = floatCount++;
            floats[i].name = parameter;
        }
        floats[i].value = value;
    }

    public float GetFloat(string parameter)
    {
        int i = IndexOf(parameter);
        return i < 0 ? 0f : floats[i].value;
    }

    public void Play(string state) => State = state;

    int IndexOf(string parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        for (int i = 0; i < floatCount; i++)
            if (ReferenceEquals(floats[i].name, parameter)) return i;
        for (int i = 0; i < floatCount; i++)
            if (floats[i].name == parameter) return i;
        return -1;
    }
}
