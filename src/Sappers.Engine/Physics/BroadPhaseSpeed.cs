using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sappers.Engine;

/// <summary>
/// What the library's broad phase sees of a fast body's speed. At the end of a step the library widens each body's box
/// in the tree by a tenth to a fifth of its velocity, so that a body need not be put back in the tree every step, and
/// keeps every pair whose widened boxes meet until it happens to look at it again (a 128th of its pairs a step). A body
/// the game drives at hundreds of units a second for a step (the soldiers' finish run pulls a soldier 13 units off
/// its line at 390 units a second) would get a box across half the field: a crowd of thousands then fills the pair
/// table with half a million pairs, the step that widens them costs a third of a second, and every later step tests
/// them all. So between the step's last solver pass and the tree's update a body faster than <see cref="Limit"/>
/// shows the library its velocity scaled down to it, and gets it back, times the same factor, before the step
/// returns (exactly as it was, unless the library's damping changed it meanwhile). Nothing the simulation does depends on how wide the boxes are: a body whose box leaves its widened box
/// is put back in the tree with the pairs it meets there, so the same pairs meet in the narrow phase.
/// </summary>
sealed class BroadPhaseSpeed
{
    /// <summary>Units per second; the crowd's every-day speeds are well below, so their boxes widen as the library has it.</summary>
    public const float Limit = 8f;

    readonly List<(PhysicsBody body, JVector velocity, JVector shown)> slowed = new();

    /// <summary>After the step's last solver pass: scales each too fast velocity of <paramref name="movingBodies"/> down to the limit.</summary>
    public void SlowDown(List<PhysicsBody> movingBodies)
    {
        foreach (var b in CollectionsMarshal.AsSpan(movingBodies))
        {
            var velocity = b.body.Velocity;
            float speedSquared = velocity.LengthSquared();
            if (speedSquared <= Limit * Limit || b.body.MotionType == MotionType.Static) continue;
            var shown = velocity * (Limit / MathF.Sqrt(speedSquared));
            b.body.Velocity = shown;
            slowed.Add((b, velocity, shown));
        }
    }

    /// <summary>After the tree's update: every slowed body gets its speed back, with whatever the library did to it since.</summary>
    public void Restore()
    {
        foreach (var (b, velocity, shown) in CollectionsMarshal.AsSpan(slowed))
        {
            var now = b.body.Velocity;
            b.body.Velocity = now.Equals(shown) ? velocity : now * (velocity.Length() / shown.Length());
        }
        slowed.Clear();
    }
}
