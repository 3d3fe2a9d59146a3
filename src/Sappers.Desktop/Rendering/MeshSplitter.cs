namespace Sappers.Desktop;

/// <summary>
/// Cuts a triangle list into parts of at most <see cref="MaxVertices"/> vertices each, because GPU meshes here index
/// with 16 bits. Each part lists the source vertices it uses and its triangles in its own numbering; the buffers are
/// kept between calls so a mesh re-cut every frame allocates nothing once warm.
/// </summary>
public sealed class MeshSplitter
{
    public const int MaxVertices = 65535;
    readonly int maxVertices;
    int[] localOf = Array.Empty<int>();
    readonly List<Part> parts = new();
    int partCount;

    public MeshSplitter(int maxVertices = MaxVertices) => this.maxVertices = maxVertices;

    public sealed class Part
    {
        public readonly List<int> sourceVertices = new();
        public readonly List<ushort> indices = new();
    }

    public int PartCount => partCount;
    public Part GetPart(int i) => parts[i];

    /// <summary>Whether the mesh fits one part as it is, with its own vertex numbering (no copy needed).</summary>
    public bool FitsWhole(int vertexCount) => vertexCount <= maxVertices;

    /// <summary>Cuts <paramref name="triangles"/> (indices into <paramref name="vertexCount"/> vertices) into parts, triangles in order.</summary>
    public void Split(ReadOnlySpan<int> triangles, int vertexCount)
    {
        if (localOf.Length < vertexCount) localOf = new int[Math.Max(vertexCount, localOf.Length * 2)];
        Array.Fill(localOf, -1, 0, vertexCount);
        partCount = 0;
        var part = NextPart();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (localOf[triangles[t + k]] < 0 && !RepeatsEarlierCorner(triangles, t, k)) fresh++;
            if (part.sourceVertices.Count + fresh > maxVertices)
            {
                foreach (var v in part.sourceVertices) localOf[v] = -1;
                part = NextPart();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                if (localOf[v] < 0)
                {
                    localOf[v] = part.sourceVertices.Count;
                    part.sourceVertices.Add(v);
                }
                part.indices.Add((ushort)localOf[v]);
            }
        }
        foreach (var v in part.sourceVertices) localOf[v] = -1;
        if (part.indices.Count == 0) partCount--;
    }

    static bool RepeatsEarlierCorner(ReadOnlySpan<int> triangles, int t, int k)
    {
        for (int j = 0; j < k; j++) if (triangles[t + j] == triangles[t + k]) return true;
        return false;
    }

    Part NextPart()
    {
        if (partCount == parts.Count) parts.Add(new Part());
        var p = parts[partCount++];
        p.sourceVertices.Clear();
        p.indices.Clear();
        return p;
    }
}
