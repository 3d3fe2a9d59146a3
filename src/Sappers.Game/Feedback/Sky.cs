using Sappers.Engine;

/// <summary>Keeps the sky object on its target.</summary>
public sealed class Sky : Component
{
    [Configured] public SceneNode target = null!;
    protected override void OnFrame() => Node.Position = target.Position;
}
