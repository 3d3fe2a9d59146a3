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

/// <summary>A sphere scaled by the widest axis of its node; a trigger outlines itself in the debug view.</summary>
public sealed class SphereCollider : Collider, IDrawsGizmos
{
    [Configured] public float radius = 0.5f;
    [Configured] public Vector3 center;

    public void OnDrawGizmos(Gizmos gizmos)
    {
        if (!isTrigger) return;
        var scale = Vector3.Abs(Node.LossyScale);
        gizmos.color = Gizmos.ColliderColor;
        gizmos.DrawWireSphere(Node.TransformPoint(center), radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}

/// <summary>A capsule standing along the object's Y axis; a trigger outlines its two caps in the debug view.</summary>
public sealed class CapsuleCollider : Collider, IDrawsGizmos
{
    [Configured] public float radius = 0.5f;
    [Configured] public float height = 2f;
    [Configured] public Vector3 center;

    public void OnDrawGizmos(Gizmos gizmos)
    {
        if (!isTrigger) return;
        var scale = Vector3.Abs(Node.LossyScale);
        float r = radius * MathF.Max(scale.X, scale.Z);
        var axis = Vector3.Transform(Vector3.UnitY, Node.Rotation) * MathF.Max(0, height * scale.Y * 0.5f - r);
        var middle = Node.TransformPoint(center);
        gizmos.color = Gizmos.ColliderColor;
        gizmos.DrawWireSphere(middle - axis, r);
        gizmos.DrawWireSphere(middle + axis, r);
    }
}

/// <summary>A box; a trigger outlines itself in the debug view.</summary>
public sealed class BoxCollider : Collider, IDrawsGizmos
{
    [Configured] public Vector3 size = Vector3.One;
    [Configured] public Vector3 center;

    public void OnDrawGizmos(Gizmos gizmos)
    {
        if (!isTrigger) return;
        gizmos.color = Gizmos.ColliderColor;
        gizmos.DrawWireCube(Node.TransformPoint(center), size * Vector3.Abs(Node.LossyScale), Node.Rotation);
    }
}

/// <summary>A chain of line segments in the object's X–Y plane; a static collider for spheres and capsules. The debug view draws the chain.</summary>
public sealed class EdgeCollider2D : Collider, IDrawsGizmos
{
    [Configured] Vector2[] pointArray = Array.Empty<Vector2>();

    /// <summary>
    /// The chain's points. Every assignment rebuilds the collider before the next step or query, also one that hands
    /// over the same array again after changing it in place.
    /// </summary>
    public Vector2[] points
    {
        get => pointArray;
        set
        {
            pointArray = value;
            PointsVersion++;
        }
    }

    /// <summary>Bumped on every assignment of <see cref="points"/>, so the physics world knows to rebuild.</summary>
    public int PointsVersion { get; private set; }

    public void OnDrawGizmos(Gizmos gizmos)
    {
        gizmos.color = Gizmos.ColliderColor;
        for (int i = 0; i + 1 < pointArray.Length; i++)
            gizmos.DrawLine(Node.TransformPoint(new Vector3(pointArray[i], 0)), Node.TransformPoint(new Vector3(pointArray[i + 1], 0)));
    }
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
