using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.LinearMath;

namespace Sappers.Engine;

/// <summary>
/// The rigid-body and trigger simulation the runtime steps, on Jitter2. Colliders and rigidbodies join it when they
/// become enabled on an active object and leave it when disabled, deactivated or destroyed.
/// A step pushes the game's changes in (moved nodes, written velocities, new meshes), solves, writes the bodies'
/// placement back to their nodes, puts back any body squeezed into solid terrain, then reports trigger contacts
/// that began. Multithreaded unless the runtime asked for deterministic physics.
/// </summary>
public sealed class PhysicsWorld
{
    readonly World world;
    readonly TriggerContacts triggers = new();
    readonly List<PhysicsBody> bodies = new();
    readonly List<GeometryCollider> geometries = new();
    readonly Dictionary<int, Collider> colliderById = new();
    readonly Dictionary<Collider, GeometryCollider> geometryOf = new();
    readonly ColliderGeometry.BuildScratch buildScratch = new();
    readonly Func<int, Collider?> lookupCollider;
    int lastContactId;
    /// <summary>Set when a mesh collider got a new mesh; edge colliders' point arrays are public fields and are always looked at.</summary>
    bool meshChanged;
    int edgeColliderCount;

    internal PhysicsWorld(bool deterministic)
    {
        Deterministic = deterministic;
        world = new World
        {
            Gravity = new JVector(0, -9.81f, 0),
            // Bodies the game moves by writing velocities must never be asleep when it does.
            AllowDeactivation = false,
        };
        if (deterministic) world.SolveMode = SolveMode.Deterministic;
        world.BroadPhaseFilter = new ContactFilter(world, triggers);
        lookupCollider = id => colliderById.GetValueOrDefault(id);
    }

    public bool Deterministic { get; }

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

    /// <summary>Margin kept between a body put back out of solid terrain and the wall it is put beside.</summary>
    public float SolidPushOutSkin { get; set; } = 0.01f;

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
            return;
        }
        var body = BodyFor(collider.SceneObject, moving: false);
        body.Add(collider);
        collider.body = body;
        queryGrid.MarkStale();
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
            return;
        }
        var body = collider.body;
        if (body == null) return;
        collider.body = null;
        var entry = body.EntryOf(collider);
        if (entry != null) body.Remove(entry);
        ReleaseIfEmpty(body);
        queryGrid.MarkStale();
    }

    internal void Attach(Rigidbody rb)
    {
        if (rb.world != null) return;
        rb.world = this;
        rb.body = BodyFor(rb.SceneObject, moving: true);
        rb.body.SetRigidbody(rb);
        queryGrid.MarkStale();
    }

    internal void Detach(Rigidbody rb)
    {
        if (rb.world != this) return;
        rb.world = null;
        var body = rb.body;
        if (body == null) return;
        rb.body = null;
        body.SetRigidbody(null);
        ReleaseIfEmpty(body);
        queryGrid.MarkStale();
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

    internal void Step(float dt)
    {
        RefreshGeometry(checkPlacement: true);
        var all = CollectionsMarshal.AsSpan(bodies);
        foreach (var b in all) b.PushToSolver();
        world.Step(dt, !Deterministic);
        queryGrid.MarkStale();
        foreach (var b in all)
        {
            if (!b.IsMoving) continue;
            b.PullFromSolver();
            PutBackOutOfSolid(b);
        }
    }

    internal void OnMeshChanged() => meshChanged = true;

    internal void ReportTriggerContacts() => triggers.ReportBegun(lookupCollider);

    internal void Clear() => triggers.Clear();

    /// <summary>Rebuilds the structures of mesh and edge colliders that got new data (or, when asked, moved).</summary>
    internal void RefreshGeometry(bool checkPlacement = false)
    {
        if (!checkPlacement && !meshChanged && edgeColliderCount == 0) return;
        meshChanged = false;
        foreach (var g in CollectionsMarshal.AsSpan(geometries)) g.RefreshIfChanged(world, buildScratch, checkPlacement);
    }

    /// <summary>
    /// Walls are thin: under crowd pressure a body can be squeezed through one. Its centre then lies in the solid
    /// region the wall outlines enclose, and it is put back beside the nearest wall, its velocity into the wall
    /// removed. When that wall is not the one it came through (deep in a narrow strip the far side can be nearer), it
    /// goes back to where it last stood outside instead.
    /// </summary>
    void PutBackOutOfSolid(PhysicsBody b)
    {
        if (geometries.Count == 0) return;
        float radius = -1;
        Vector3 offset = default;
        foreach (var e in b.entries)
        {
            if (e.collider.isTrigger || e.form.kind == ColliderForm.Kind.Box) continue;
            radius = e.form.radius;
            offset = Vector3.Transform(e.form.center, (Quaternion)b.body.Orientation);
            break;
        }
        if (radius < 0) return;
        Vector3 position = b.body.Position;
        var center = position + offset;
        // Seen from above first: a body under the solid region's foot is not in it, but no place to go back to either.
        var inside = SolidAround(center with { Y = float.MaxValue });
        if (inside == null)
        {
            b.lastOutside = position;
            b.hasLastOutside = true;
            return;
        }
        if (!inside.IsInsideSolid(center)) return;
        if (!inside.NearestOutlinePoint(center, out var wall)) return;
        var here = new Vector2(center.X, center.Z);
        var outward = wall - here;
        float distance = outward.Length();
        if (distance < 1e-6f) return;
        outward /= distance;
        var target = position + new Vector3(outward.X, 0, outward.Y) * (distance + radius + SolidPushOutSkin);
        if (b.hasLastOutside)
        {
            // The wall it crossed lies between where it was and where it is: the nearest one is that wall when it is
            // no further from the last outside place than the body itself (plus its size).
            var cameFrom = new Vector2(b.lastOutside.X + offset.X, b.lastOutside.Z + offset.Z);
            if (Vector2.Distance(wall, cameFrom) > Vector2.Distance(here, cameFrom) + radius)
            {
                outward = Vector2.Normalize(cameFrom - here + new Vector2(1e-6f, 0));
                target = new Vector3(b.lastOutside.X, position.Y, b.lastOutside.Z);
            }
        }
        Vector3 velocity = b.body.Velocity;
        var normal = new Vector3(outward.X, 0, outward.Y);
        float into = Vector3.Dot(velocity, normal);
        if (into < 0) velocity -= normal * into;
        b.MoveTo(target, velocity);
    }

    /// <summary>The wall geometry whose solid region holds <paramref name="point"/>, or none.</summary>
    ColliderGeometry? SolidAround(Vector3 point)
    {
        foreach (var g in CollectionsMarshal.AsSpan(geometries))
            if (g.geometry.HasSolidRegions && !g.collider.isTrigger && g.geometry.IsInsideSolid(point)) return g.geometry;
        return null;
    }

    // ---- queries ----------------------------------------------------------------------------------------------

    readonly QueryGrid queryGrid = new();
    readonly List<(int id, Collider collider)> queryFound = new();

    /// <summary>Cell width of the grid the queries use to find sphere, capsule and box colliders; about a few bodies across.</summary>
    public float QueryCellSize
    {
        get => queryGrid.CellSize;
        set { queryGrid.CellSize = value; queryGrid.MarkStale(); }
    }

    static bool InMask(Collider c, int mask) => (mask & (1 << (c.SceneObject.layer & 31))) != 0;

    void PrepareQuery()
    {
        RefreshGeometry();
        if (queryGrid.Stale) queryGrid.Build(bodies);
    }

    /// <summary>
    /// The closest hit of a ray on the colliders of <paramref name="layerMask"/> within <paramref name="maxDistance"/>:
    /// point, normal facing the ray, distance, collider. Triggers, and a collider the ray starts inside, are not hit.
    /// Colliders whose node the game moved count where they are from the next physics step on.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0)) return false;
        var dir = direction / len;
        PrepareQuery();
        float best = maxDistance;
        bool found = queryGrid.Raycast(origin, dir, layerMask, ref best, ref hit);
        bool bounded = float.IsFinite(best);
        var end = bounded ? origin + dir * best : default;
        Vector3 rayMin = Vector3.Min(origin, end), rayMax = Vector3.Max(origin, end);
        foreach (var g in CollectionsMarshal.AsSpan(geometries))
        {
            if (bounded && !g.geometry.BoundsTouch(rayMin, rayMax)) continue;
            if (g.collider.isTrigger || !InMask(g.collider, layerMask)) continue;
            if (!g.geometry.Raycast(origin, dir, best, out float t, out var n)) continue;
            best = t;
            found = true;
            hit = new RaycastHit { point = origin + dir * t, normal = n, distance = t, collider = g.collider };
        }
        return found;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// Every collider of <paramref name="layerMask"/> (triggers included) within <paramref name="radius"/> of <paramref name="center"/>,
    /// appended to <paramref name="results"/> in the order the colliders entered the simulation, oldest first; returns how many were added.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        PrepareQuery();
        queryFound.Clear();
        queryGrid.OverlapSphere(center, radius, layerMask, queryFound);
        var reach = new Vector3(radius);
        foreach (var g in CollectionsMarshal.AsSpan(geometries))
            if (g.geometry.BoundsTouch(center - reach, center + reach) && InMask(g.collider, layerMask) && g.geometry.Overlaps(center, center, radius))
                queryFound.Add((g.collider.contactId, g.collider));
        var span = CollectionsMarshal.AsSpan(queryFound);
        InsertionSortById(span);
        foreach (var (_, c) in span) results.Add(c);
        int count = queryFound.Count;
        queryFound.Clear();
        return count;
    }

    /// <summary>Few colliders answer a typical query: sorting them in place beats a general sort.</summary>
    static void InsertionSortById(Span<(int id, Collider collider)> span)
    {
        if (span.Length > 12) { span.Sort(static (a, b) => a.id.CompareTo(b.id)); return; }
        for (int i = 1; i < span.Length; i++)
        {
            var x = span[i];
            int j = i - 1;
            while (j >= 0 && span[j].id > x.id) { span[j + 1] = span[j]; j--; }
            span[j + 1] = x;
        }
    }

    /// <summary>Is <paramref name="point"/> inside the solid region enclosed by some mesh collider's closed wall outlines?</summary>
    public bool IsInsideSolid(Vector3 point)
    {
        RefreshGeometry();
        foreach (var g in CollectionsMarshal.AsSpan(geometries))
            if (g.geometry.IsInsideSolid(point)) return true;
        return false;
    }
}
