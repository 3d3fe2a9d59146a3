using System.Numerics;
using System.Runtime.Intrinsics;

namespace Sappers.Engine;

/// <summary>Axis-aligned box.</summary>
public record struct Bounds(Vector3 min, Vector3 max)
{
    public Vector3 Center => (min + max) * 0.5f;
    public Vector3 Size => max - min;
}

/// <summary>
/// Triangles in memory. The buffers keep their capacity between rebuilds so a mesh rebuilt every frame allocates
/// nothing once warm; <see cref="Version"/> tells the host when to upload again.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Vector128<float>[] normalSums = Array.Empty<Vector128<float>>();
    Vector2[] uv = Array.Empty<Vector2>();
    int[] indices = Array.Empty<int>();
    int vertexCount, indexCount, uvCount, normalCount;

    public string name = "Mesh";
    public int Version { get; private set; }
    public Bounds Bounds { get; private set; }

    public int VertexCount => vertexCount;
    public int IndexCount => indexCount;
    public ReadOnlySpan<Vector3> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Triangles => indices.AsSpan(0, indexCount);
    public ReadOnlySpan<Vector2> UV => uv.AsSpan(0, uvCount);
    public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, normalCount);

    public void Clear()
    {
        vertexCount = indexCount = uvCount = normalCount = 0;
        Bounds = default;
        Version++;
    }

    public void SetVertices(ReadOnlySpan<Vector3> source)
    {
        Ensure(ref vertices, source.Length);
        source.CopyTo(vertices);
        vertexCount = source.Length;
        RecalculateBounds();
        Version++;
    }

    /// <summary>Sets the triangle indices; every index must name a vertex.</summary>
    public void SetTriangles(ReadOnlySpan<int> source)
    {
        CheckIndices(source, vertexCount);
        CopyIndices(source);
        Version++;
    }

    /// <summary>
    /// Vertices and triangle indices in one step and, with <paramref name="recalculateNormals"/>, the normals that
    /// <see cref="RecalculateNormals"/> gives: a mesh rebuilt every frame is checked and handed over once. Every index
    /// must name one of the new vertices; nothing changes when one does not.
    /// </summary>
    public void SetGeometry(ReadOnlySpan<Vector3> vertexSource, ReadOnlySpan<int> triangleSource, bool recalculateNormals)
    {
        CheckIndices(triangleSource, vertexSource.Length);
        Ensure(ref vertices, vertexSource.Length);
        vertexSource.CopyTo(vertices);
        vertexCount = vertexSource.Length;
        RecalculateBounds();
        CopyIndices(triangleSource);
        if (recalculateNormals) ComputeNormals();
        Version++;
    }

    void CheckIndices(ReadOnlySpan<int> source, int count)
    {
        // An empty range has no bounds to compare against: with no vertices the first index is already wrong.
        int bad = count == 0 ? (source.IsEmpty ? -1 : 0) : source.IndexOfAnyExceptInRange(0, count - 1);
        if (bad >= 0) throw new ArgumentException($"Triangle index {source[bad]} is outside the {count} vertices of '{name}'.");
    }

    void CopyIndices(ReadOnlySpan<int> source)
    {
        Ensure(ref indices, source.Length);
        source.CopyTo(indices);
        indexCount = source.Length;
    }

    public void SetUVs(ReadOnlySpan<Vector2> source)
    {
        Ensure(ref uv, source.Length);
        source.CopyTo(uv);
        uvCount = source.Length;
        Version++;
    }

    /// <summary>
    /// One normal for every vertex: for a flat mesh whose triangles all face one way, what
    /// <see cref="RecalculateNormals"/> would give, without going through the triangles.
    /// </summary>
    public void SetNormals(Vector3 normal)
    {
        Ensure(ref normals, vertexCount);
        normals.AsSpan(0, vertexCount).Fill(normal);
        normalCount = vertexCount;
        Version++;
    }

    /// <summary>Area-weighted vertex normals from the triangles, winding as given.</summary>
    public void RecalculateNormals()
    {
        ComputeNormals();
        Version++;
    }

    void ComputeNormals()
    {
        Ensure(ref normals, vertexCount);
        Ensure(ref normalSums, vertexCount);
        normalCount = vertexCount;
        // The sums are kept in 16-byte lanes: the same additions as on 3-vectors, but each vertex's running sum is
        // read back whole right after it was stored, which 12-byte stores do not allow at full speed.
        var sums = normalSums.AsSpan(0, vertexCount);
        sums.Clear();
        var points = vertices.AsSpan(0, vertexCount);
        var corners = indices.AsSpan(0, indexCount);
        for (int t = 0; t + 2 < corners.Length; t += 3)
        {
            int a = corners[t], b = corners[t + 1], c = corners[t + 2];
            // The world is left-handed (screen right = up x forward): a triangle that runs clockwise seen from
            // the front faces the viewer, and (b - a) x (c - a) points toward the front.
            var n = Vector3.Cross(points[b] - points[a], points[c] - points[a]).AsVector128();
            sums[a] += n; sums[b] += n; sums[c] += n;
        }
        var result = normals.AsSpan(0, vertexCount);
        for (int i = 0; i < result.Length; i++)
        {
            var sum = sums[i].AsVector3();
            float len = sum.Length();
            result[i] = len > 1e-12f ? sum / len : Vector3.UnitY;
        }
    }

    public void RecalculateBounds()
    {
        if (vertexCount == 0) { Bounds = default; return; }
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertexCount; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = new Bounds(min, max);
    }

    static void Ensure<T>(ref T[] buffer, int count)
    {
        if (buffer.Length >= count) return;
        Array.Resize(ref buffer, Math.Max(count, buffer.Length * 2));
    }
}

/// <summary>Holds the mesh an object draws (or a collider uses).</summary>
public sealed class MeshFilter : Component
{
    [Configured] public Mesh? mesh;
    /// <summary>
    /// A copy of <see cref="mesh"/> that the host draws instead, where drawing the same look in fewer triangles pays off;
    /// the game's own data stays in <see cref="mesh"/>.
    /// </summary>
    public IDrawnMesh? drawn;

    /// <summary>What the host draws: the drawn copy when there is one, brought up to date.</summary>
    public Mesh? DrawnMesh => drawn?.Current ?? mesh;
}

/// <summary>A mesh made for drawing only, from data of the game's own; made again when asked after that data changed.</summary>
public interface IDrawnMesh
{
    Mesh Current { get; }
}

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh in one colour; disable it to hide the mesh.</summary>
public sealed class MeshRenderer : Component
{
    [Configured] public Color color = Color.White;
    /// <summary>A name the host maps to a look ("terrain-top", "terrain-wall", "ground", ...).</summary>
    [Configured] public string material = "default";
}
