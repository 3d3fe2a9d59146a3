using System.Numerics;

namespace Sappers.Engine;

/// <summary>
/// A body the simulation moves, made of the colliders on its own object. The game writes <see cref="velocity"/>
/// directly; no forces are applied. While it is disabled the object's colliders stand still.
/// </summary>
public sealed class Rigidbody : Component
{
    [Configured] public float mass = 1f;
    [Configured] public bool useGravity = true;
    /// <summary>Locks every rotation axis: the body only translates.</summary>
    [Configured] public bool freezeRotation;
    /// <summary>Moved only by its velocity and by its node; pushes other bodies and is never pushed.</summary>
    [Configured] public bool isKinematic;
    /// <summary>Share of the velocity lost per second.</summary>
    [Configured] public float linearDamping;

    Vector3 velocityValue;
    internal PhysicsWorld? world;
    internal PhysicsBody? body;
    /// <summary>Set when the game wrote the velocity since the last step, so that only written values reach the solver.</summary>
    internal bool velocityWritten;

    /// <summary>World-space velocity in units per second, as of the last physics step or as last written.</summary>
    public Vector3 velocity
    {
        get => velocityValue;
        set { velocityValue = value; velocityWritten = true; }
    }

    internal void TakeSolverVelocity(Vector3 v) { velocityValue = v; velocityWritten = false; }

    protected internal override void OnEnabled() => Runtime.Physics.Attach(this);
    protected internal override void OnDisabled() => world?.Detach(this);
}

public sealed class SphereCollider : Collider
{
    [Configured] public float radius = 0.5f;
    [Configured] public Vector3 center;
}

/// <summary>A capsule standing along the object's Y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    [Configured] public float radius = 0.5f;
    [Configured] public float height = 2f;
    [Configured] public Vector3 center;
}

public sealed class BoxCollider : Collider
{
    [Configured] public Vector3 size = Vector3.One;
    [Configured] public Vector3 center;
}

/// <summary>A chain of line segments in the object's X–Y plane; a static collider for spheres and capsules, rebuilt when given a new point array.</summary>
public sealed class EdgeCollider2D : Collider
{
    [Configured] public Vector2[] points = Array.Empty<Vector2>();
}

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
}

/// <summary>Collision layers are numbers 0..31; a mask has one bit per layer.</summary>
public static class Layers
{
    public const int All = ~0;
}
