using Sappers.Engine;

/// <summary>Runs its list when Escape goes down: how a scene of the kit goes back to the game's menu.</summary>
public sealed class EscapeKey : Component
{
    [Configured] public CallbackList onEscape = new();

    protected override void OnFrame()
    {
        if (Runtime.Input.KeyDown(Key.Escape)) onEscape.Invoke();
    }
}
