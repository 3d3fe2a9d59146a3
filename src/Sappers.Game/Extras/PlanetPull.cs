using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Pulls its body toward the planet's centre every physics step, in the planet's plane: the planet scene's gravity, so
/// that spheres settle all round the rim. A sphere the rim has grown over is lifted out onto it, so that the spheres
/// follow the planet when it is reshaped instead of being left inside it.
/// </summary>
public sealed class PlanetPull : Component
{
    [Configured] public Rigidbody body = null!;
    [Configured] public SphereCollider sphere = null!;
    [Configured] public Planet planet = null!;
    [Configured] public float gravity = 10;

    protected override void OnPhysicsStep()
    {
        var centre = planet.Node.Position;
        var offset = Node.Position - centre;
        offset.Z = 0;
        float distance = offset.Length();
        var v = body.velocity;
        if (distance > 1e-4f)
        {
            var outward = offset / distance;
            float radius = sphere.radius * Node.LossyScale.X;
            float rim = planet.RimDistance(new Vector2(outward.X, outward.Y));
            // Deeper than half its size, the sphere is inside the planet, not touching its rim.
            if (distance < rim + radius * 0.5f)
            {
                Node.Position = centre + outward * (rim + radius);
                v = Vector3.Zero;
            }
            v -= outward * (gravity * Runtime.FixedStep);
        }
        body.velocity = v with { Z = 0 };
    }
}
