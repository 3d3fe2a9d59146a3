using System.Numerics;

namespace Sappers.Engine;

/// <summary>
/// How the simulation pushes apart bodies made on top of one another, as a gate's copies are made on their soldier.
/// Two solid spheres that share a centre have no line to be pushed apart along, and a stack of a hundred would have
/// the solver build a contact for every pair of them, then take them down again as the stack spreads. So a pair
/// that shares a centre, and any pair with a stacked body (one that shared a centre and is still deep inside
/// another) closer than <see cref="DeepFraction"/> of its reach, gets no contact from the solver: after the step each
/// body is moved out of the others by what its pairs ask, at most <see cref="MaxSpeed"/> a second, and bodies that
/// share a centre part along each one's own level direction, so that a stack fans out evenly. A stacked body with no
/// such pair left is an ordinary body again. Bodies that never shared a centre are the solver's alone.
/// <para>
/// The pairs ask from the library's worker threads, in any order: the pushes are summed in fixed point and what a
/// pair learns in a step is only used after it, so the step comes out the same whatever the order.
/// </para>
/// </summary>
sealed class Depenetration
{
    /// <summary>Centres closer than this fraction of the two radii are deep inside one another.</summary>
    public const float DeepFraction = 0.9f;
    /// <summary>Fixed-point steps per unit of length.</summary>
    const float Scale = 1 << 20;

    int asked;
    bool anyStacked;

    /// <summary>Fastest a body is pushed out, units per second.</summary>
    public float MaxSpeed { get; set; } = 5f;

    /// <summary>Asks for <paramref name="a"/> and <paramref name="b"/> to be moved apart by <paramref name="apart"/> in all (from a toward b).</summary>
    public void Push(PhysicsBody a, PhysicsBody b, bool dynamicA, bool dynamicB, Vector3 apart, bool sharedCentre)
    {
        if (sharedCentre) a.sharedCentre = b.sharedCentre = true;
        if (dynamicA && dynamicB) apart *= 0.5f;
        if (dynamicA) a.AddPush(-apart, Scale);
        if (dynamicB) b.AddPush(apart, Scale);
        Interlocked.Exchange(ref asked, 1);
    }

    /// <summary>After a step: moves every body that was asked to, by its sum, limited to what <paramref name="dt"/> allows.</summary>
    public void Apply(List<PhysicsBody> movingBodies, float dt)
    {
        if (asked == 0 && !anyStacked) return;
        asked = 0;
        anyStacked = false;
        float limit = MaxSpeed * dt;
        foreach (var b in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(movingBodies))
        {
            if (!b.TakePush(Scale, out var push)) continue;
            anyStacked |= b.stacked;
            float length = push.Length();
            if (length > limit) push *= limit / length;
            b.Shift(push);
        }
    }
}
