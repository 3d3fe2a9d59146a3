using System.Numerics;
using Sappers.Engine;

/// <summary>Turns its object about the upright axis at a steady speed: a coin in the ground glints as it turns.</summary>
public sealed class Spin : Component
{
    [Configured] public float degreesPerSecond;
    float angle;

    protected override void OnFrame()
    {
        angle = (angle + degreesPerSecond * Runtime.Clock.DeltaTime) % 360f;
        Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
    }
}
