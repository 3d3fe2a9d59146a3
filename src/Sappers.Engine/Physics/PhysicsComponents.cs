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

    protected internal override void OnEnabled() => Runtime.Current.Physics.Attach(this);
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

/// <summary>Collision layers by name, 0..31, and masks built from them.</summary>
public static class Layers
{
    static readonly string?[] names = new string?[32];

    static Layers() { names[0] = "Default"; }

    public const int All = ~0;

    public static void Define(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0..31.");
        names[layer] = name;
    }

    /// <summary>The layer of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name);

    public static string? LayerToName(int layer) => (uint)layer <= 31 ? names[layer] : null;

    /// <summary>The mask of the named layers; an unknown name is an error that names it.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"Unknown collision layer \"{n}\".");
            mask |= 1 << l;
        }
        return mask;
    }
}

/// <summary>Physics queries against the current runtime's world.</summary>
public static class Physics
{
    static PhysicsWorld World => Runtime.Current.Physics;

    /// <summary>
    /// The closest hit of a ray on the colliders of <paramref name="layerMask"/> within <paramref name="maxDistance"/>:
    /// point, normal facing the ray, distance, collider. Triggers, and a collider the ray starts inside, are not hit.
    /// Colliders whose node the game moved count where they are from the next physics step on.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out hit);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All) =>
        World.Raycast(ray.origin, ray.direction, maxDistance, layerMask, out hit);

    /// <summary>
    /// Every collider of <paramref name="layerMask"/> (triggers included) within <paramref name="radius"/> of <paramref name="center"/>,
    /// appended to <paramref name="results"/> in the order the colliders entered the simulation, oldest first; returns how many were added.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results) =>
        World.OverlapSphere(center, radius, layerMask, results);

    /// <summary>The same as a new array.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask)
    {
        var list = new List<Collider>();
        World.OverlapSphere(center, radius, layerMask, list);
        return list.ToArray();
    }
}
