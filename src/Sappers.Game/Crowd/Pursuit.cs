using System.Numerics;
using Sappers.Engine;

/// <summary>The chase step both sides share: blend the velocity toward the target at full speed.</summary>
static class Pursuit
{
    /// <summary>Blends <paramref name="rig"/>'s velocity toward <paramref name="target"/> and returns the distance to it.</summary>
    public static float Step(Rigidbody rig, Vector3 from, Vector3 target, float speed, float blend)
    {
        var toTarget = target - from;
        float distance = toTarget.Length();
        var direction = distance > 0 ? toTarget / distance : Vector3.Zero;
        var v = rig.velocity;
        rig.velocity = v + blend * (direction * speed - v);
        return distance;
    }
}
