using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sappers.Engine;

/// <summary>
/// Sees every pair of broad-phase proxies whose boxes overlap, once per step, before the solver tests shapes:
/// pairs with a trigger are tested for overlap, recorded and never solved; pairs with a mesh or edge collider get
/// their contacts made here from the collider's own grid. With a multithreaded step this runs on worker threads:
/// it only reads shared state, and what it writes goes through the solver's thread-safe registration or a lock.
/// </summary>
sealed class ContactFilter : IBroadPhaseFilter
{
    readonly World world;
    readonly TriggerContacts triggers;

    public ContactFilter(World world, TriggerContacts triggers)
    {
        this.world = world;
        this.triggers = triggers;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is GeometryCollider geometryA) { if (proxyB is RigidBodyShape s) TouchGeometry(geometryA, s); return false; }
        if (proxyB is GeometryCollider geometryB) { if (proxyA is RigidBodyShape s) TouchGeometry(geometryB, s); return false; }
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return false;
        var entryA = EntryOf(shapeA);
        var entryB = EntryOf(shapeB);
        if (entryA == null || entryB == null) return true;
        if (!entryA.collider.isTrigger && !entryB.collider.isTrigger) return true;
        if (Overlap(shapeA, shapeB)) triggers.Record(entryA.collider, entryB.collider);
        return false;
    }

    public static ColliderEntry? EntryOf(RigidBodyShape shape) => (shape.RigidBody?.Tag as PhysicsBody)?.EntryOf(shape);

    static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        return NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB);
    }

    void TouchGeometry(GeometryCollider geometry, RigidBodyShape shape)
    {
        var entry = EntryOf(shape);
        var body = shape.RigidBody;
        if (entry == null || body.MotionType == MotionType.Static || entry.form.kind == ColliderForm.Kind.Box) return;
        entry.form.Axis(body.Position, body.Orientation, out var p0, out var p1);
        if (entry.collider.isTrigger || geometry.collider.isTrigger)
        {
            if (geometry.geometry.Overlaps(p0, p1, entry.form.radius)) triggers.Record(entry.collider, geometry.collider);
            return;
        }
        var sink = new SolverContacts(world, body, shape.ShapeId, geometry);
        geometry.geometry.Collide(p0, p1, entry.form.radius, -(Vector3)body.Velocity, ref sink);
    }

    /// <summary>Hands each contact to the solver under one stable id pair per body shape and collider.</summary>
    struct SolverContacts : IContactSink
    {
        readonly World world;
        readonly RigidBody body;
        readonly ulong shapeKey;
        readonly GeometryCollider geometry;

        public SolverContacts(World world, RigidBody body, ulong shapeKey, GeometryCollider geometry)
        {
            this.world = world;
            this.body = body;
            this.shapeKey = shapeKey;
            this.geometry = geometry;
        }

        public void Add(Vector3 onBody, Vector3 onGeometry, Vector3 outward)
        {
            JVector p1 = onBody, p2 = onGeometry, normal = -outward;
            world.RegisterContact(shapeKey, geometry.contactKey, body, geometry.anchor, p1, p2, normal, ContactData.SolveMode.None);
        }
    }
}
