namespace Sappers.Engine;

/// <summary>
/// A static collider made of a mesh's triangles, both faces of each solid. Giving it a new mesh rebuilds its collision
/// data before the next physics step or query. Spheres and capsules collide with it; boxes pass through.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            MeshVersion++;
            world?.OnMeshChanged();
        }
    }

    /// <summary>Bumped on every new mesh, so the physics world knows to rebuild.</summary>
    public int MeshVersion { get; private set; }
}
