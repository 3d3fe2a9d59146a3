using System.Numerics;
using Raylib_cs;
using EngineMesh = Sappers.Engine.Mesh;

namespace Sappers.Desktop;

/// <summary>
/// The GPU copies of the engine's meshes. A mesh is uploaded again only when its <see cref="EngineMesh.Version"/>
/// changed; a copy that still has room is rewritten in place, a bigger one is made with some headroom, so a chunk
/// re-meshed while the player digs reuses its buffers. Meshes not drawn for a while are released.
/// </summary>
public sealed unsafe class GpuMeshes : IDisposable
{
    const int ReleaseAfterFrames = 120;
    /// <summary>Raylib's buffer slots for positions, normals and indices.</summary>
    const int PositionSlot = 0, NormalSlot = 2, IndexSlot = 6;

    public sealed class Entry
    {
        internal int version = int.MinValue;
        internal long lastUsedFrame;
        internal readonly List<Buffer> buffers = new();
        internal int partCount;
        /// <summary>A mesh without normals (walls) is shaded by its faces and drawn from both sides.</summary>
        public bool HasNormals { get; internal set; }
        public int PartCount => partCount;
        public Mesh Part(int i) => buffers[i].mesh;
    }

    internal sealed class Buffer
    {
        public Mesh mesh;
        public int vertexCapacity, triangleCapacity;
        public bool loaded;
    }

    readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> stale = new();
    readonly MeshSplitter splitter = new();

    /// <summary>The up-to-date GPU copy of <paramref name="mesh"/>, uploading it first when it changed.</summary>
    public Entry Get(EngineMesh mesh, long frame)
    {
        if (!entries.TryGetValue(mesh, out var entry)) entries[mesh] = entry = new Entry();
        entry.lastUsedFrame = frame;
        if (entry.version != mesh.Version) Upload(mesh, entry);
        return entry;
    }

    void Upload(EngineMesh source, Entry entry)
    {
        entry.version = source.Version;
        var positions = source.Vertices;
        var normals = source.Normals;
        entry.HasNormals = normals.Length == positions.Length && positions.Length > 0;
        splitter.Split(source.Triangles, positions.Length);
        entry.partCount = splitter.PartCount;
        for (int p = 0; p < splitter.PartCount; p++)
        {
            if (p == entry.buffers.Count) entry.buffers.Add(new Buffer());
            Write(entry.buffers[p], splitter.GetPart(p), positions, entry.HasNormals ? normals : default);
        }
    }

    static void Write(Buffer b, MeshSplitter.Part part, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        int vertexCount = part.sourceVertices.Count, triangleCount = part.indices.Count / 3;
        bool fits = b.loaded && vertexCount <= b.vertexCapacity && triangleCount <= b.triangleCapacity;
        if (!fits)
        {
            if (b.loaded) Raylib.UnloadMesh(b.mesh);
            b.vertexCapacity = Math.Min(MeshSplitter.MaxVertices, Headroom(vertexCount));
            b.triangleCapacity = Headroom(triangleCount);
            b.mesh = new Mesh(b.vertexCapacity, b.triangleCapacity);
            b.mesh.AllocVertices();
            b.mesh.AllocNormals();
            b.mesh.AllocIndices();
        }
        // The spans below are as long as the mesh says it is: the whole buffer, not what the last write used.
        b.mesh.TriangleCount = b.triangleCapacity;
        var pos = b.mesh.VerticesAs<Vector3>();
        var nrm = b.mesh.NormalsAs<Vector3>();
        var idx = b.mesh.IndicesAs<ushort>();
        for (int i = 0; i < vertexCount; i++)
        {
            int v = part.sourceVertices[i];
            pos[i] = positions[v];
            // Zero normals tell the shader to shade by the face instead.
            nrm[i] = normals.IsEmpty ? Vector3.Zero : normals[v];
        }
        // Reversed winding: the world's front faces are clockwise on screen, the GPU's are counter-clockwise.
        for (int t = 0; t < triangleCount * 3; t += 3)
        {
            idx[t] = part.indices[t];
            idx[t + 1] = part.indices[t + 2];
            idx[t + 2] = part.indices[t + 1];
        }
        if (!fits)
        {
            Raylib.UploadMesh(ref b.mesh, true);
            b.loaded = true;
        }
        else
        {
            Raylib.UpdateMeshBuffer(b.mesh, PositionSlot, b.mesh.Vertices, vertexCount * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(b.mesh, NormalSlot, b.mesh.Normals, vertexCount * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(b.mesh, IndexSlot, b.mesh.Indices, triangleCount * 3 * sizeof(ushort), 0);
        }
        // Only the written triangles are drawn; the rest of the buffer is room to grow.
        b.mesh.TriangleCount = triangleCount;
    }

    static int Headroom(int count) => Math.Max(16, count + count / 4);

    /// <summary>Releases the copies of meshes that were not drawn lately (a reloaded scene's old chunks).</summary>
    public void ReleaseUnused(long frame)
    {
        stale.Clear();
        foreach (var (mesh, entry) in entries)
            if (frame - entry.lastUsedFrame > ReleaseAfterFrames) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            Unload(entries[mesh]);
            entries.Remove(mesh);
        }
    }

    static void Unload(Entry e)
    {
        foreach (var b in e.buffers)
            if (b.loaded) Raylib.UnloadMesh(b.mesh);
        e.buffers.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Unload(e);
        entries.Clear();
    }
}
