using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sappers.Engine;

/// <summary>
/// A mesh or edge collider in the simulation: one broad-phase proxy over all of its triangles, with its own grid
/// (<see cref="ColliderGeometry"/>) for the exact tests. Its contacts are made in the contact filter and handed to the
/// solver against a static body of its own, so that a rebuild can drop exactly this collider's contacts.
/// </summary>
sealed class GeometryCollider : IDynamicTreeProxy
{
    public readonly Collider collider;
    public readonly ColliderGeometry geometry = new();
    /// <summary>The solver's id for this collider's side of every contact it makes; stable for the collider's life.</summary>
    public readonly ulong contactKey;
    public readonly RigidBody anchor;
    public int slot = -1;

    readonly List<Arbiter> staleContacts = new();
    int builtVersion = -1;
    Matrix4x4 builtPlacement;
    bool inTree;
    JBoundingBox box;

    public GeometryCollider(World world, Collider collider)
    {
        this.collider = collider;
        contactKey = World.RequestId();
        anchor = world.CreateRigidBody();
        anchor.MotionType = MotionType.Static;
        anchor.Tag = this;
    }

    public int NodePtr { get; set; } = -1;
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => box;

    /// <summary>
    /// Rebuilds the triangles when the collider was given a new mesh or points, or (when <paramref name="checkPlacement"/>)
    /// its node moved. Steps check the placement; queries only the data, since working out a placement costs more than the query.
    /// </summary>
    public bool RefreshIfChanged(World world, ColliderGeometry.BuildScratch scratch, bool checkPlacement)
    {
        int version = collider switch { MeshCollider m => m.MeshVersion, EdgeCollider2D e => e.PointsVersion, _ => 0 };
        bool sameData = version == builtVersion;
        if (sameData && !checkPlacement) return false;
        var placement = collider.Node.LocalToWorld;
        if (sameData && placement == builtPlacement) return false;
        builtVersion = version;
        builtPlacement = placement;
        Rebuild(world, scratch, placement);
        return true;
    }

    void Rebuild(World world, ColliderGeometry.BuildScratch scratch, Matrix4x4 placement)
    {
        switch (collider)
        {
            case MeshCollider { Mesh: { } mesh }: geometry.BuildFromMesh(mesh, placement, scratch); break;
            case EdgeCollider2D edge: geometry.BuildFromChain(edge.points ?? Array.Empty<Vector2>(), placement, scratch); break;
            default: geometry.BuildFromChain(ReadOnlySpan<Vector2>.Empty, placement, scratch); break;
        }
        DropContacts(world);
        if (inTree) { world.DynamicTree.RemoveProxy(this); inTree = false; }
        if (geometry.IsEmpty) return;
        var pad = new Vector3(1e-3f);
        box = new JBoundingBox(geometry.Min - pad, geometry.Max + pad);
        world.DynamicTree.AddProxy(this, false);
        inTree = true;
    }

    /// <summary>Contacts with triangles that may no longer exist must not hold bodies back.</summary>
    void DropContacts(World world)
    {
        staleContacts.Clear();
        foreach (var arbiter in anchor.Contacts) staleContacts.Add(arbiter);
        foreach (var arbiter in staleContacts) world.Remove(arbiter);
        staleContacts.Clear();
    }

    public void RemoveFrom(World world)
    {
        if (inTree) world.DynamicTree.RemoveProxy(this);
        inTree = false;
        world.Remove(anchor);
    }
}
