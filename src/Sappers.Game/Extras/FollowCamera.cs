using System.Numerics;
using Sappers.Engine;

/// <summary>Keeps the camera at <see cref="offset"/> from its target, easing after it by <see cref="follow"/> of the way per sixtieth of a second.</summary>
public sealed class FollowCamera : Component
{
    [Configured] public SceneNode target = null!;
    [Configured] public Vector3 offset;
    [Configured] public float follow = 0.15f;

    /// <summary>Puts the camera where it belongs at once, as at the start of a race.</summary>
    public void Snap() => Node.Position = target.Position + offset;

    protected override void OnStart() => Snap();

    protected override void OnFrame()
    {
        float share = 1 - MathF.Pow(1 - follow, Runtime.Clock.DeltaTime * 60f);
        Node.Position = Vector3.Lerp(Node.Position, target.Position + offset, share);
    }
}
