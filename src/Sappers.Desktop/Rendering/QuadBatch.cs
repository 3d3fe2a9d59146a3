using System.Numerics;
using Raylib_cs;

namespace Sappers.Desktop;

/// <summary>
/// A frame's quads in world space (tiny figures' pictures, shadows at the feet of figures off the ground), written
/// into dynamic meshes and drawn in one call per mesh. The software renderer runs its whole vertex pipeline once per
/// instance of an instanced draw, so thousands of quads cost far less as one mesh than as instances of one. The meshes
/// are kept and rewritten each frame, so steady drawing allocates nothing; a mesh grows by doubling up to
/// <see cref="QuadsPerMesh"/>, then the next one begins.
/// </summary>
public sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>16,384 quads are 65,536 corners: all a mesh's 16-bit indices reach.</summary>
    const int QuadsPerMesh = 16384, FirstQuads = 256;
    /// <summary>Raylib's buffer slots for positions and texture coordinates.</summary>
    const int PositionSlot = 0, TexCoordSlot = 1;

    readonly List<Mesh> meshes = new();

    /// <summary>The quads written since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>
    /// A quad around <paramref name="middle"/>, reaching <paramref name="halfRight"/> and <paramref name="halfUp"/> from
    /// it, showing the texture between <paramref name="uvTopLeft"/> and <paramref name="uvBottomRight"/> (top left at
    /// middle - halfRight + halfUp).
    /// </summary>
    public void Add(Vector3 middle, Vector3 halfRight, Vector3 halfUp, Vector2 uvTopLeft, Vector2 uvBottomRight)
    {
        int m = Count / QuadsPerMesh, q = Count % QuadsPerMesh, v = q * 4;
        if (m == meshes.Count) meshes.Add(Make(FirstQuads));
        if (q * 4 == meshes[m].VertexCount) meshes[m] = Grown(meshes[m], q);
        var mesh = meshes[m];
        var positions = mesh.VerticesAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        positions[v] = middle - halfRight + halfUp;
        positions[v + 1] = middle - halfRight - halfUp;
        positions[v + 2] = middle + halfRight - halfUp;
        positions[v + 3] = middle + halfRight + halfUp;
        uv[v] = uvTopLeft;
        uv[v + 1] = new Vector2(uvTopLeft.X, uvBottomRight.Y);
        uv[v + 2] = uvBottomRight;
        uv[v + 3] = new Vector2(uvBottomRight.X, uvTopLeft.Y);
        Count++;
    }

    /// <summary>Draws the quads written since the last <see cref="Clear"/> with <paramref name="material"/>, from both sides.</summary>
    public void Draw(Material material)
    {
        if (Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        for (int m = 0; m * QuadsPerMesh < Count; m++)
        {
            var mesh = meshes[m];
            int quads = Math.Min(QuadsPerMesh, Count - m * QuadsPerMesh);
            Raylib.UpdateMeshBuffer(mesh, PositionSlot, mesh.Vertices, quads * 4 * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, TexCoordSlot, mesh.TexCoords, quads * 4 * sizeof(Vector2), 0);
            // Only the written quads are drawn; the rest of the mesh is room for a bigger crowd.
            mesh.TriangleCount = quads * 2;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary><paramref name="full"/>'s first <paramref name="quads"/> quads in a mesh with twice its room.</summary>
    static Mesh Grown(Mesh full, int quads)
    {
        var grown = Make(Math.Min(QuadsPerMesh, full.VertexCount / 2));
        full.VerticesAs<Vector3>()[..(quads * 4)].CopyTo(grown.VerticesAs<Vector3>());
        full.TexCoordsAs<Vector2>()[..(quads * 4)].CopyTo(grown.TexCoordsAs<Vector2>());
        Raylib.UnloadMesh(full);
        return grown;
    }

    static Mesh Make(int quadCapacity)
    {
        var mesh = new Mesh(quadCapacity * 4, quadCapacity * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var indices = mesh.IndicesAs<ushort>();
        for (int q = 0; q < quadCapacity; q++)
        {
            int i = q * 6, v = q * 4;
            (indices[i], indices[i + 1], indices[i + 2]) = ((ushort)v, (ushort)(v + 1), (ushort)(v + 2));
            (indices[i + 3], indices[i + 4], indices[i + 5]) = ((ushort)v, (ushort)(v + 2), (ushort)(v + 3));
        }
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in meshes) Raylib.UnloadMesh(mesh);
        meshes.Clear();
    }
}
