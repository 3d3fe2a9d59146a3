using Sappers.Engine;

/// <summary>
/// Tells the player, once, that progress cannot be saved and why: a strip over every screen that shows the store's
/// problem for a few seconds when writes start failing. The game goes on; the store tries again at every save.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const string Caption = "Progress cannot be saved";

    /// <summary>Characters per line of the strip's text at its font size.</summary>
    public const int LineLength = 44;

    [Configured] public SceneObject strip = null!;
    [Configured] public TextLabel label = null!;
    [Configured] public float seconds;
    float shownFor = -1;

    protected override void OnStart() => strip.SetActive(false);

    protected override void OnFrame()
    {
        if (shownFor < 0)
        {
            // The store keeps the problem until it is taken: a scene about to be replaced (next level saves, then
            // reloads) leaves it to the next one.
            if (Runtime.ReloadPending || Runtime.Store.TakeSaveProblem() is not string problem) return;
            label.text = ContentErrorScene.Wrap($"{Caption}: {problem}", LineLength);
            strip.SetActive(true);
            shownFor = 0;
            return;
        }
        shownFor += Runtime.Clock.DeltaTime;
        if (shownFor < seconds) return;
        strip.SetActive(false);
        shownFor = -1;
    }
}
