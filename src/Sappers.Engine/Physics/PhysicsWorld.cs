using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.LinearMath;

namespace Sappers.Engine;

/// <summary>
/// The rigid-body and trigger simulation the runtime steps, on Jitter2: which colliders and bodies take part, and the
/// step. Colliders and rigidbodies join it when they become enabled on an active object and leave it when disabled,
/// deactivated or destroyed. A step pushes the game's changes in (moved nodes, written velocities, new meshes),
/// solves, writes the moving bodies' placement back to their nodes, puts back any body squeezed into solid terrain
/// (<see cref="SolidRegions"/>), then reports trigger contacts that began. Queries go through
/// <see cref="PhysicsQueries"/>.
/// <para>
/// Steps run on the library's worker threads, or on the stepping thread alone (<see cref="PhysicsThreading"/>).
/// Deterministic physics (replays, tests) has the library solve each group of touching bodies in a fixed order, one
/// group per thread; the rest of the step gives the same result in any order (pairs are tested on their own, trigger
/// contacts are sorted before they are reported), so the same input gives the same positions on any number of threads.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    World world;
    readonly TriggerContacts triggers = new();
    /// <summary>Every body in the simulation, static ones included; each knows its slot.</summary>
    readonly List<PhysicsBody> bodies = new();
    /// <summary>The bodies with a rigidbody, for the loops after a step; each knows its slot here too.</summary>
    readonly List<PhysicsBody> movingBodies = new();
    readonly List<GeometryCollider> geometries = new();
    readonly Dictionary<int, Collider> colliderById = new();
    readonly Dictionary<Collider, GeometryCollider> geometryOf = new();
    readonly ColliderGeometry.BuildScratch buildScratch = new();
    readonly Func<int, Collider?> lookupCollider;
    readonly PhysicsQueries queries;
    readonly SolidRegions solids;
    readonly Depenetration depenetration = new();
    readonly BroadPhaseSpeed broadPhaseSpeed = new();
    int lastContactId;
    /// <summary>Set when a mesh collider got a new mesh; edge colliders' point arrays are public fields and are always looked at.</summary>
    bool meshChanged;
    int edgeColliderCount;

    internal PhysicsWorld(bool deterministic, PhysicsThreading threading)
    {
        Deterministic = deterministic;
        Threading = threading;
        world = NewWorld(new JVector(0, -9.81f, 0));
        lookupCollider = id => colliderById.GetValueOrDefault(id);
        queries = new PhysicsQueries(bodies, geometries);
        solids = new SolidRegions(geometries);
    }

    World NewWorld(JVector gravity)
    {
        var w = new World
        {
            Gravity = gravity,
            // Bodies the game moves by writing velocities must never be asleep when it does.
            AllowDeactivation = false,
        };
        if (Deterministic) w.SolveMode = SolveMode.Deterministic;
        w.BroadPhaseFilter = new ContactFilter(w, triggers, depenetration);
        w.PreStep += _ => PreStep?.Invoke();
        int substep = 0;
        w.PostSubStep += _ =>
        {
            if (++substep < w.SubstepCount) return;
            substep = 0;
            broadPhaseSpeed.SlowDown(movingBodies);
        };
        w.PostStep += _ =>
        {
            broadPhaseSpeed.Restore();
            PostStep?.Invoke();
        };
        return w;
    }

    /// <summary>Raised on the stepping thread as the library begins and ends a step (the benchmarks tell its share of a step from ours).</summary>
    internal event Action? PreStep, PostStep;

    public bool Deterministic { get; }

    public PhysicsThreading Threading { get; }

    bool OnWorkers => Threading == PhysicsThreading.AllCores;

    /// <summary>True while the library solves a step on its own thread and this one runs something meanwhile.</summary>
    public bool Solving { get; private set; }

    /// <summary>The physics library's own world, for the benchmarks to tell its share of a step from ours.</summary>
    internal World Library => world;

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Solver passes per step and relaxation passes; more holds crowds pressed together more firmly.</summary>
    public (int solver, int relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = value;
    }

    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = value;
    }

    /// <summary>Cell width of the grid the queries use to find sphere, capsule and box colliders; about a few bodies across.</summary>
    public float QueryCellSize
    {
        get => queries.CellSize;
        set => queries.CellSize = value;
    }

    public int BodyCount => bodies.Count;

    // ---- membership -------------------------------------------------------------------------------------------

    internal void Attach(Collider collider)
    {
        if (collider.world != null) return;
        collider.world = this;
        collider.contactId = ++lastContactId;
        colliderById.Add(collider.contactId, collider);
        if (collider is MeshCollider or EdgeCollider2D)
        {
            if (collider is EdgeCollider2D) edgeColliderCount++;
            var g = new GeometryCollider(world, collider);
            g.slot = geometries.Count;
            geometries.Add(g);
            geometryOf.Add(collider, g);
            g.RefreshIfChanged(world, buildScratch, checkPlacement: true);
            GeometryChanged();
            return;
        }
        var body = BodyFor(collider.SceneObject, moving: false);
        body.Add(collider);
        collider.body = body;
        queries.MarkStale();
    }

    internal void Detach(Collider collider)
    {
        if (collider.world != this) return;
        colliderById.Remove(collider.contactId);
        collider.contactId = 0;
        collider.world = null;
        if (geometryOf.Remove(collider, out var g))
        {
            if (collider is EdgeCollider2D) edgeColliderCount--;
            g.RemoveFrom(world);
            RemoveAt(geometries, g.slot, static (x, i) => x.slot = i);
            GeometryChanged();
            return;
        }
        var body = collider.body;
        if (body == null) return;
        collider.body = null;
        var entry = body.EntryOf(collider);
        if (entry != null) body.Remove(entry);
        ReleaseIfEmpty(body);
        queries.MarkStale();
    }

    internal void Attach(Rigidbody rb)
    {
        if (rb.world != null) return;
        rb.world = this;
        var body = BodyFor(rb.SceneObject, moving: true);
        rb.body = body;
        body.SetRigidbody(rb);
        body.movingSlot = movingBodies.Count;
        movingBodies.Add(body);
        queries.MarkStale();
    }

    internal void Detach(Rigidbody rb)
    {
        if (rb.world != this) return;
        rb.world = null;
        var body = rb.body;
        if (body == null) return;
        rb.body = null;
        body.SetRigidbody(null);
        RemoveAt(movingBodies, body.movingSlot, static (x, i) => x.movingSlot = i);
        body.movingSlot = -1;
        ReleaseIfEmpty(body);
        queries.MarkStale();
    }

    /// <summary>The object's body, found through its components already in the simulation: no table to look up or grow.</summary>
    PhysicsBody BodyFor(SceneObject owner, bool moving)
    {
        foreach (var c in owner.components)
        {
            var existing = c switch { Rigidbody rb => rb.body, Collider collider => collider.body, _ => null };
            if (existing != null) return existing;
        }
        var body = new PhysicsBody(world, owner, moving) { slot = bodies.Count };
        bodies.Add(body);
        return body;
    }

    void ReleaseIfEmpty(PhysicsBody body)
    {
        if (!body.IsEmpty) return;
        world.Remove(body.body);
        RemoveAt(bodies, body.slot, static (x, i) => x.slot = i);
    }

    /// <summary>Removes by moving the last entry into the gap; entries keep knowing their slot.</summary>
    static void RemoveAt<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
    }

    // ---- stepping ---------------------------------------------------------------------------------------------

    /// <summary>
    /// One step of <paramref name="dt"/> seconds. <paramref name="meanwhile"/>, when given, runs on this thread while the
    /// library solves on another; it must leave the physics alone (no queries, no bodies or colliders changed).
    /// </summary>
    internal void Step(float dt, Action? meanwhile = null)
    {
        RefreshGeometry(checkPlacement: true);
        foreach (var b in CollectionsMarshal.AsSpan(bodies)) b.PushToSolver();
        if (meanwhile == null) world.Step(dt, OnWorkers);
        else
        {
            Solving = true;
            try { SolveAlongside.Step(world, dt, OnWorkers, meanwhile); }
            finally { Solving = false; }
        }
        queries.MarkStale();
        depenetration.Apply(movingBodies, dt);
        foreach (var b in CollectionsMarshal.AsSpan(movingBodies))
        {
            b.PullFromSolver();
            solids.PutBack(b);
        }
    }

    internal void OnMeshChanged() => meshChanged = true;

    /// <summary>A mesh or edge collider joined, left or was rebuilt: what is indexed from the geometry is rebuilt before its next use.</summary>
    void GeometryChanged()
    {
        solids.MarkStale();
        queries.MarkGeometryStale();
    }

    internal void ReportTriggerContacts() => triggers.ReportBegun(lookupCollider);

    /// <summary>
    /// After a scene was destroyed: the next scene steps as in a fresh world. The library's structures (its tree of
    /// proxies, its pairs) remember what came and went before, and the order it finds pairs in decides how a pressed
    /// crowd is solved, so a level played after the menu plays exactly as it does in a runtime of its own (an undo's
    /// rebuild, a watched best run). Its settings carry over.
    /// </summary>
    internal void Clear()
    {
        triggers.Clear();
        if (bodies.Count > 0 || geometries.Count > 0) return;
        var old = world;
        world = NewWorld(old.Gravity);
        world.SolverIterations = old.SolverIterations;
        world.SubstepCount = old.SubstepCount;
        old.Dispose();
        lastContactId = 0;
    }

    /// <summary>Gives the library's unmanaged memory back now; the world is not stepped or queried again.</summary>
    internal void Release() => world.Dispose();

    /// <summary>Rebuilds the structures of mesh and edge colliders that got new data (or, when asked, moved).</summary>
    internal void RefreshGeometry(bool checkPlacement = false)
    {
        if (!checkPlacement && !meshChanged && edgeColliderCount == 0) return;
        meshChanged = false;
        foreach (var g in CollectionsMarshal.AsSpan(geometries))
            if (g.RefreshIfChanged(world, buildScratch, checkPlacement)) GeometryChanged();
    }

    // ---- queries ----------------------------------------------------------------------------------------------

    /// <summary>
    /// The closest hit of a ray on the colliders of <paramref name="layerMask"/> within <paramref name="maxDistance"/>:
    /// point, normal facing the ray, distance, collider. Triggers, and a collider the ray starts inside, are not hit.
    /// Colliders whose node the game moved count where they are from the next physics step on.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        RefreshGeometry();
        return queries.Raycast(origin, direction, maxDistance, layerMask, out hit);
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// Every collider of <paramref name="layerMask"/> (triggers included) within <paramref name="radius"/> of <paramref name="center"/>,
    /// appended to <paramref name="results"/> in the order the colliders entered the simulation, oldest first; returns how many were added.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        RefreshGeometry();
        return queries.OverlapSphere(center, radius, layerMask, results);
    }

    /// <summary>Is <paramref name="point"/> inside the solid region enclosed by some solid mesh collider's closed wall outlines?</summary>
    public bool IsInsideSolid(Vector3 point)
    {
        RefreshGeometry();
        return solids.IsInsideSolid(point);
    }
}
