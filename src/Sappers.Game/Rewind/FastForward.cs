using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Fast-forward: while the finger is up in play, F (or the control) steps through the speeds; a new press, or leaving
/// play, goes back to the first. Each speed runs that many whole game frames per drawn frame, so a play ends as at x1.
/// </summary>
public sealed class FastForward : Component
{
    [Configured] public int[] speeds = [1];

    public int Speed => Runtime.Speed;

    public void Next()
    {
        if (!Allowed()) return;
        int at = Array.IndexOf(speeds, Runtime.Speed);
        Runtime.Speed = speeds[(at + 1) % speeds.Length];
    }

    protected override void OnFrame()
    {
        if (!Allowed()) Runtime.Speed = speeds[0];
        else if (Runtime.Input.KeyDown(Key.F)) Next();
    }

    protected override void OnDestroyed() => Runtime.Speed = speeds[0];

    bool Allowed() => UIManager.IsGame() && !Runtime.Input.PointerHeld;
}
