using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sappers.Engine;

/// <summary>The shape of a sphere, capsule or box collider in its body's frame, scaled by its node.</summary>
struct ColliderForm
{
    public enum Kind { Sphere, Capsule, Box }

    public Kind kind;
    public Vector3 center;
    public float radius;
    /// <summary>Half the length of a capsule's axis between its two cap centres.</summary>
    public float halfLength;
    public Vector3 halfExtents;

    public static ColliderForm Of(Collider collider, Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        float widest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        switch (collider)
        {
            case SphereCollider s:
                return new ColliderForm { kind = Kind.Sphere, center = s.center * scale, radius = MathF.Max(s.radius * widest, MinSize) };
            case CapsuleCollider c:
            {
                float r = MathF.Max(c.radius * MathF.Max(scale.X, scale.Z), MinSize);
                return new ColliderForm { kind = Kind.Capsule, center = c.center * scale, radius = r, halfLength = MathF.Max(0, c.height * scale.Y * 0.5f - r) };
            }
            case BoxCollider b:
                return new ColliderForm { kind = Kind.Box, center = b.center * scale, halfExtents = Vector3.Max(b.size * scale * 0.5f, new Vector3(MinSize)) };
            default:
                throw new ArgumentException($"'{collider.GetType().Name}' is not a primitive collider.");
        }
    }

    /// <summary>What the game can change on a collider that the simulation must notice: size, centre, trigger flag.</summary>
    public static (Vector3, float, float, Vector3, bool) ParametersOf(Collider collider) => collider switch
    {
        SphereCollider s => (s.center, s.radius, 0f, Vector3.Zero, s.isTrigger),
        CapsuleCollider c => (c.center, c.radius, c.height, Vector3.Zero, c.isTrigger),
        BoxCollider b => (b.center, 0f, 0f, b.size, b.isTrigger),
        _ => default,
    };

    /// <summary>Jitter rejects empty shapes; a collider authored with a zero size becomes a tiny one.</summary>
    const float MinSize = 1e-4f;

    public RigidBodyShape CreateShape()
    {
        RigidBodyShape shape = kind switch
        {
            Kind.Sphere => new SphereShape(radius),
            Kind.Capsule => new CapsuleShape(radius, halfLength * 2),
            _ => new BoxShape(halfExtents * 2),
        };
        return center == Vector3.Zero ? shape : new TransformedShape(shape, center);
    }

    /// <summary>The axis segment in world space (both ends at the centre for a sphere or box).</summary>
    public void Axis(Vector3 bodyPosition, Quaternion bodyRotation, out Vector3 p0, out Vector3 p1)
    {
        var c = bodyPosition + Vector3.Transform(center, bodyRotation);
        if (kind != Kind.Capsule || halfLength == 0) { p0 = p1 = c; return; }
        var up = Vector3.Transform(Vector3.UnitY, bodyRotation) * halfLength;
        p0 = c - up;
        p1 = c + up;
    }

    /// <summary>Does this shape, placed by its body, come within <paramref name="r"/> of point <paramref name="p"/>?</summary>
    public bool TouchesSphere(Vector3 bodyPosition, Quaternion bodyRotation, Vector3 p, float r)
    {
        Axis(bodyPosition, bodyRotation, out var p0, out var p1);
        if (kind == Kind.Box)
        {
            var nearest = ClosestPoints.OnBox(p, p0, bodyRotation, halfExtents);
            return Vector3.DistanceSquared(nearest, p) <= r * r;
        }
        float reach = r + radius;
        return Vector3.DistanceSquared(ClosestPoints.OnSegment(p, p0, p1), p) <= reach * reach;
    }
}

/// <summary>A sphere, capsule or box collider in the simulation: its Jitter shape and the form it was made from.</summary>
sealed class ColliderEntry
{
    public readonly Collider collider;
    public RigidBodyShape shape;
    public ColliderForm form;
    /// <summary>The collider's own size, centre and trigger flag when the shape was made, to notice the game changing them.</summary>
    public (Vector3, float, float, Vector3, bool) parameters;

    public ColliderEntry(Collider collider, RigidBodyShape shape, ColliderForm form)
    {
        this.collider = collider;
        this.shape = shape;
        this.form = form;
        parameters = ColliderForm.ParametersOf(collider);
    }
}

/// <summary>
/// One scene object in the simulation: a Jitter body carrying the shapes of the object's sphere, capsule and box
/// colliders, dynamic or kinematic while the object has an enabled <see cref="Rigidbody"/>, static otherwise.
/// The node's placement and the game-written velocity go in before a step; the body's placement comes back after.
/// </summary>
sealed class PhysicsBody
{
    public readonly SceneObject owner;
    public readonly RigidBody body;
    public readonly List<ColliderEntry> entries = new(2);
    public Rigidbody? rigidbody;
    /// <summary>Found sharing its centre with another body and not yet out of deep overlap: pushed apart, not solved (<see cref="Depenetration"/>).</summary>
    public bool stacked;
    /// <summary>Set by the step's pairs when this body shares its centre with another; read after the step.</summary>
    public bool sharedCentre;
    /// <summary>Places in the world's list of bodies and of moving bodies (-1: not moving).</summary>
    public int slot = -1, movingSlot = -1;
    /// <summary>The shape put back out of solid ground, the first solid sphere or capsule: its radius (-1: none) and centre in the body's frame.</summary>
    public float pushOutRadius = -1;
    public Vector3 pushOutCenter;
    /// <summary>Where the body last stood outside every solid region, for putting it back on the side it came from.</summary>
    public Vector3 lastOutside;
    public bool hasLastOutside;

    /// <summary>What the step's deep overlaps ask this body to move by, in fixed point (see <see cref="Depenetration"/>).</summary>
    long pushX, pushY, pushZ;

    Vector3 syncedPosition, syncedScale;
    Quaternion syncedRotation;
    float appliedMass = float.NaN, appliedDamping = float.NaN;
    bool appliedGravity, appliedFreeze, appliedKinematic, hasAppliedSettings;

    /// <summary>A body about to get its rigidbody stays of Jitter's default (dynamic) kind: no switch to static and back.</summary>
    public PhysicsBody(World world, SceneObject owner, bool moving)
    {
        this.owner = owner;
        body = world.CreateRigidBody();
        body.Tag = this;
        if (!moving) body.MotionType = MotionType.Static;
        TeleportToNode();
    }

    public bool IsEmpty => entries.Count == 0 && rigidbody == null;
    public bool IsMoving => rigidbody != null;

    public ColliderEntry? EntryOf(RigidBodyShape shape)
    {
        var list = entries;
        for (int i = 0; i < list.Count; i++)
            if (list[i].shape == shape) return list[i];
        return null;
    }

    public ColliderEntry? EntryOf(Collider collider)
    {
        foreach (var e in entries)
            if (e.collider == collider) return e;
        return null;
    }

    public void Add(Collider collider)
    {
        var form = ColliderForm.Of(collider, owner.Node.LossyScale);
        var entry = new ColliderEntry(collider, form.CreateShape(), form);
        entries.Add(entry);
        // The rigidbody's mass sets the inertia just after; Jitter's own mass pass from the shapes would be thrown away.
        body.AddShape(entry.shape, MassInertiaUpdateMode.Preserve);
        ApplyMass();
        ChoosePushOutShape();
    }

    public void Remove(ColliderEntry entry)
    {
        entries.Remove(entry);
        body.RemoveShape(entry.shape);
        ApplyMass();
        ChoosePushOutShape();
    }

    void ChoosePushOutShape()
    {
        pushOutRadius = -1;
        foreach (var e in entries)
        {
            if (e.collider.isTrigger || e.form.kind == ColliderForm.Kind.Box) continue;
            pushOutRadius = e.form.radius;
            pushOutCenter = e.form.center;
            return;
        }
    }

    public void SetRigidbody(Rigidbody? rb)
    {
        rigidbody = rb;
        hasAppliedSettings = false;
        if (rb == null)
        {
            body.MotionType = MotionType.Static;
            body.AllowedMotion = MotionAxes.All;
            return;
        }
        TeleportToNode();
        ApplySettings(rb);
        if (!rb.isKinematic || rb.velocity != Vector3.Zero) body.Velocity = rb.velocity;
    }

    /// <summary>Before a step: settings, resized colliders, a node the game moved, the velocity the game wrote.</summary>
    public void PushToSolver()
    {
        var rb = rigidbody;
        if (rb != null) ApplySettings(rb);
        RefreshChangedShapes();
        var node = owner.Node;
        var position = node.Position;
        var rotation = node.Rotation;
        if (position != syncedPosition) { body.Position = position; syncedPosition = position; }
        if (rotation != syncedRotation) { body.Orientation = rotation; syncedRotation = rotation; }
        if (rb != null && rb.velocityWritten)
        {
            body.Velocity = rb.velocity;
            rb.velocityWritten = false;
        }
    }

    /// <summary>After a step: the body's placement and velocity back into the node and the rigidbody.</summary>
    public void PullFromSolver()
    {
        var rb = rigidbody;
        if (rb == null) return;
        var node = owner.Node;
        node.Position = body.Position;
        // Read back through the node so that rounding in the parent's transform is not taken for a move next step.
        syncedPosition = node.Position;
        if (!rb.freezeRotation)
        {
            node.Rotation = body.Orientation;
            syncedRotation = node.Rotation;
        }
        rb.TakeSolverVelocity(body.Velocity);
    }

    /// <summary>
    /// Puts the body somewhere else between steps (a body squeezed into solid terrain, put back). Its contacts start
    /// afresh; its broad-phase box follows in the next step's update instead of being re-inserted now, which costs
    /// the library a search of its tree per body: about the distance of a put-back is within the box's margin anyway.
    /// </summary>
    public void MoveTo(Vector3 position, Vector3 velocity)
    {
        ref var data = ref body.Data;
        data.Position = position;
        if (data.MotionType == MotionType.Dynamic) data.Velocity = velocity;
        body.ClearContactCache();
        owner.Node.Position = position;
        syncedPosition = owner.Node.Position;
        rigidbody?.TakeSolverVelocity(velocity);
    }

    public void AddPush(Vector3 by, float scale)
    {
        Interlocked.Add(ref pushX, (long)(by.X * scale));
        Interlocked.Add(ref pushY, (long)(by.Y * scale));
        Interlocked.Add(ref pushZ, (long)(by.Z * scale));
    }

    /// <summary>The push the step asked for (false: none), cleared; whether the body counts as stacked from now on.</summary>
    public bool TakePush(float scale, out Vector3 push)
    {
        push = new Vector3(pushX / scale, pushY / scale, pushZ / scale);
        bool any = (pushX | pushY | pushZ) != 0;
        pushX = pushY = pushZ = 0;
        stacked = any && (stacked || sharedCentre);
        sharedCentre = false;
        return any;
    }

    /// <summary>Moves the body by <paramref name="by"/> right after a step, before its placement is read back; its contacts stay.</summary>
    public void Shift(Vector3 by)
    {
        ref var data = ref body.Data;
        data.Position += by;
    }

    void TeleportToNode()
    {
        var node = owner.Node;
        syncedPosition = node.Position;
        syncedRotation = node.Rotation;
        syncedScale = node.LossyScale;
        body.Position = syncedPosition;
        body.Orientation = syncedRotation;
    }

    void ApplySettings(Rigidbody rb)
    {
        if (hasAppliedSettings && rb.isKinematic == appliedKinematic && rb.freezeRotation == appliedFreeze && rb.useGravity == appliedGravity
            && rb.mass == appliedMass && rb.linearDamping == appliedDamping) return;
        hasAppliedSettings = true;
        appliedKinematic = rb.isKinematic;
        appliedFreeze = rb.freezeRotation;
        appliedGravity = rb.useGravity;
        appliedMass = rb.mass;
        if (rb.mass <= 0) Log.Warning($"The rigidbody of '{owner.name}' has mass {rb.mass}; it moves as if its mass were 1.");
        appliedDamping = rb.linearDamping;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.AffectedByGravity = rb.useGravity;
        body.Damping = (Math.Clamp(rb.linearDamping * Runtime.FixedStep, 0f, 1f), body.Damping.Item2);
        ApplyMass();
    }

    void ApplyMass()
    {
        var rb = rigidbody;
        if (rb == null || entries.Count == 0 && rb.mass <= 0) return;
        body.SetMassInertia(rb.mass > 0 ? rb.mass : 1f);
    }

    /// <summary>A collider whose size, centre or node scale changed gets a new shape.</summary>
    void RefreshChangedShapes()
    {
        var scale = owner.Node.LossyScale;
        bool scaled = scale != syncedScale;
        syncedScale = scale;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!scaled && !ParametersChanged(e)) continue;
            var form = ColliderForm.Of(e.collider, scale);
            e.parameters = ColliderForm.ParametersOf(e.collider);
            if (!FormEquals(form, e.form))
            {
                body.RemoveShape(e.shape);
                e.form = form;
                e.shape = form.CreateShape();
                body.AddShape(e.shape);
                ApplyMass();
            }
            ChoosePushOutShape();
        }
    }

    static bool ParametersChanged(ColliderEntry e) => !ColliderForm.ParametersOf(e.collider).Equals(e.parameters);

    static bool FormEquals(in ColliderForm a, in ColliderForm b) =>
        a.kind == b.kind && a.center == b.center && a.radius == b.radius && a.halfLength == b.halfLength && a.halfExtents == b.halfExtents;
}
