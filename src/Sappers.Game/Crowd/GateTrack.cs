using System.Numerics;
using Sappers.Engine;

/// <summary>
/// Slides its gate along a straight track, from where the level places it to the track's end and back, over and over at
/// a steady speed: where the gate stands when the crowd comes by decides whether the crowd meets it.
/// </summary>
public sealed class GateTrack : Component
{
    [Configured] public Vector3 from, to;
    /// <summary>Units per second.</summary>
    [Configured] public float speed;
    /// <summary>How far along there and back the gate has come, 0 .. twice the track's length.</summary>
    public float travelled;

    protected override void OnFrame()
    {
        float length = Vector3.Distance(from, to);
        if (length <= 0) return;
        travelled = (travelled + speed * Runtime.Clock.DeltaTime) % (2 * length);
        float along = travelled <= length ? travelled : 2 * length - travelled;
        Node.LocalPosition = Vector3.Lerp(from, to, along / length);
    }
}
