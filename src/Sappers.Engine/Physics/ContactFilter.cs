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
    readonly Depenetration depenetration;

    public ContactFilter(World world, TriggerContacts triggers, Depenetration depenetration)
    {
        this.world = world;
        this.triggers = triggers;
        this.depenetration = depenetration;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is GeometryCollider geometryA) { if (proxyB is RigidBodyShape s) TouchGeometry(geometryA, s); return false; }
        if (proxyB is GeometryCollider geometryB) { if (proxyA is RigidBodyShape s) TouchGeometry(geometryB, s); return false; }
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return false;
        var entryA = EntryOf(shapeA);
        var entryB = EntryOf(shapeB);
        if (entryA == null || entryB == null) return true;
        if (!entryA.collider.isTrigger && !entryB.collider.isTrigger)
        {
            if (entryA.form.kind != ColliderForm.Kind.Sphere || entryB.form.kind != ColliderForm.Kind.Sphere) return true;
            return !PushedApart(shapeA, entryA, shapeB, entryB);
        }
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

    /// <summary>
    /// Two solid spheres meet. When they share a centre (a copy made on top of its source), or one of them is stacked
    /// and they lie deep inside one another, the pair is not handed to the solver: both are pushed out of each other
    /// after the step (<see cref="Depenetration"/>); true then. Any other pair is the solver's, as every contact is.
    /// </summary>
    bool PushedApart(RigidBodyShape shapeA, ColliderEntry entryA, RigidBodyShape shapeB, ColliderEntry entryB)
    {
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        var ownerA = (PhysicsBody)bodyA.Tag!;
        var ownerB = (PhysicsBody)bodyB.Tag!;
        // The simulation's own numbering, the same in every run of the same play (the library's shape ids count on across worlds).
        if (entryB.collider.contactId < entryA.collider.contactId) (entryA, bodyA, ownerA, entryB, bodyB, ownerB) = (entryB, bodyB, ownerB, entryA, bodyA, ownerA);
        bool dynamicA = bodyA.MotionType == MotionType.Dynamic, dynamicB = bodyB.MotionType == MotionType.Dynamic;
        if (!dynamicA && !dynamicB) return false;
        var a = SphereCentre(bodyA, entryA.form);
        var b = SphereCentre(bodyB, entryB.form);
        float reach = entryA.form.radius + entryB.form.radius;
        var between = b - a;
        float distanceSquared = between.LengthSquared();
        float deep = reach * Depenetration.DeepFraction;
        if (distanceSquared >= deep * deep) return false;
        float distance = MathF.Sqrt(distanceSquared);
        bool sharedCentre = distance <= reach * CoincidentFraction;
        if (!sharedCentre && !ownerA.stacked && !ownerB.stacked) return false;
        var apart = sharedCentre ? FanDirection(entryA.collider.contactId, entryB.collider.contactId) : between / distance;
        depenetration.Push(ownerA, ownerB, dynamicA, dynamicB, apart * (reach - distance), sharedCentre);
        return true;
    }

    /// <summary>Centres closer than this fraction of the two radii count as one point.</summary>
    const float CoincidentFraction = 1e-3f;
    const double GoldenAngle = 2.399963229728653;

    static Vector3 SphereCentre(RigidBody body, in ColliderForm form)
    {
        Vector3 position = body.Position;
        return form.center == Vector3.Zero ? position : position + Vector3.Transform(form.center, (Quaternion)body.Orientation);
    }

    /// <summary>From the first sphere toward the second when they share a centre: apart along each one's own level direction.</summary>
    static Vector3 FanDirection(int idA, int idB)
    {
        var apart = LevelDirection(idB) - LevelDirection(idA);
        float length = apart.Length();
        return length > 1e-3f ? apart / length : Vector3.UnitX;
    }

    static Vector3 LevelDirection(int id)
    {
        double angle = id * GoldenAngle;
        return new Vector3((float)Math.Cos(angle), 0, (float)Math.Sin(angle));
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
