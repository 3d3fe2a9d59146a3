namespace Sappers.Engine;

/// <summary>A static collider made of a mesh's triangles; giving it a new mesh rebuilds its collision data.</summary>
public sealed class MeshCollider : Collider
{
    Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; MeshVersion++; }
    }

    /// <summary>Bumped on every new mesh, so the physics world knows to rebuild.</summary>
    public int MeshVersion { get; private set; }
}
