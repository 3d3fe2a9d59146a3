using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Fast-forward: while the finger is up in play, F (or the control) steps through the speeds; a new press, or leaving
/// play, goes back to the first. Each speed runs that many whole game frames per drawn frame, so a play ends as at x1.
/// </summary>
public sealed class FastForward : Component
{
    [Configured] public int[] speeds = [1];
    /// <summary>The control's caption: the speed it runs at now ("x1", "x2", ...).</summary>
    [Configured] public TextLabel? speedText;
    string[] captions = [];

    public int Speed => Runtime.Speed;

    public void Next()
    {
        if (!Allowed()) return;
        int at = Array.IndexOf(speeds, Runtime.Speed);
        Runtime.Speed = speeds[(at + 1) % speeds.Length];
    }

    protected override void OnStart() => captions = speeds.Select(s => "x" + s.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    protected override void OnFrame()
    {
        if (!Allowed()) Runtime.Speed = speeds[0];
        else if (Runtime.Input.KeyDown(Key.F)) Next();
        int at = Array.IndexOf(speeds, Runtime.Speed);
        if (speedText != null) speedText.text = captions[Math.Max(0, at)];
    }

    protected override void OnDestroyed() => Runtime.Speed = speeds[0];

    bool Allowed() => UIManager.IsGame() && !Runtime.Input.PointerHeld;
}
