using System.Numerics;
using Sappers.Engine;

/// <summary>
/// Simple solid meshes for the world's props (gate panels, castle walls, tower segments). Faces wind clockwise seen
/// from outside, as the left-handed world draws them.
/// </summary>
static class PropMeshes
{
    static readonly (Vector3 normal, Vector3 up)[] BoxFaces =
    {
        (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ),
    };

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="centre"/>, four vertices per face.</summary>
    public static Mesh Box(Vector3 size, Vector3 centre = default)
    {
        var half = size * 0.5f;
        var vertices = new List<Vector3>(24);
        var triangles = new List<int>(36);
        foreach (var (n, v) in BoxFaces)
        {
            var u = Vector3.Cross(v, -n);
            AddQuad(vertices, triangles,
                centre + half * (n - u + v), centre + half * (n + u + v),
                centre + half * (n + u - v), centre + half * (n - u - v));
        }
        return Build("box", vertices, triangles);
    }

    /// <summary>An upright cylinder with a top cap, from y = 0 to <paramref name="height"/>.</summary>
    public static Mesh Cylinder(float radius, float height, int sides)
    {
        var vertices = new List<Vector3>(sides * 4 + sides * 3);
        var triangles = new List<int>(sides * 9);
        var top = new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            var a = Ring(radius, i, sides);
            var b = Ring(radius, i + 1, sides);
            AddQuad(vertices, triangles, a + top, b + top, b, a);
            int c = vertices.Count;
            vertices.Add(top);
            vertices.Add(b + top);
            vertices.Add(a + top);
            triangles.Add(c); triangles.Add(c + 1); triangles.Add(c + 2);
        }
        return Build("cylinder", vertices, triangles);
    }

    static Vector3 Ring(float radius, int i, int sides)
    {
        float angle = MathF.Tau * i / sides;
        return new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
    }

    /// <summary>Corners given top-left, top-right, bottom-right, bottom-left as seen from the front.</summary>
    static void AddQuad(List<Vector3> vertices, List<int> triangles, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        int i = vertices.Count;
        vertices.Add(p0); vertices.Add(p1); vertices.Add(p2); vertices.Add(p3);
        triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
        triangles.Add(i); triangles.Add(i + 2); triangles.Add(i + 3);
    }

    static Mesh Build(string name, List<Vector3> vertices, List<int> triangles)
    {
        var mesh = new Mesh { name = name };
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices));
        mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles));
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
