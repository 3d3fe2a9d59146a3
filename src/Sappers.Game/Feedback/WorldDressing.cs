using Sappers.Engine;

/// <summary>A placed level dresses the main camera's view in its world's look: its ground, walls, sky and haze.</summary>
public sealed class WorldDressing : Component
{
    [Configured] public Action<ViewStyle> dress = _ => { };

    protected override void OnStart()
    {
        if (Runtime.MainCamera?.GetComponent<ViewStyle>() is { } view) dress(view);
    }
}
