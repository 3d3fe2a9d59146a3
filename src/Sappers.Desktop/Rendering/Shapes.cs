using System.Numerics;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// Small solids for the figures, as engine meshes with one set of vertices per face (flat shading). Every face is wound
/// to face away from the centre of the solid it belongs to, whatever order its corners were listed in.
/// </summary>
public static class Shapes
{
    sealed class Builder
    {
        readonly List<Vector3> vertices = new();
        readonly List<int> triangles = new();
        /// <summary>The centre of the solid being built; faces turn away from it.</summary>
        public Vector3 centre;

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, bool towardCentre = false) => Face(stackalloc[] { a, b, c }, towardCentre);
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, bool towardCentre = false) => Face(stackalloc[] { a, b, c, d }, towardCentre);

        /// <summary>A flat convex face as a fan, turned round when it does not face the wanted way.</summary>
        void Face(ReadOnlySpan<Vector3> corners, bool towardCentre)
        {
            var faceCentre = Vector3.Zero;
            foreach (var p in corners) faceCentre += p;
            faceCentre /= corners.Length;
            var wanted = towardCentre ? centre - faceCentre : faceCentre - centre;
            // (b - a) x (c - a) is the front side in this world (see Mesh.RecalculateNormals).
            bool flip = Vector3.Dot(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]), wanted) < 0;
            int first = vertices.Count;
            foreach (var p in corners) vertices.Add(p);
            for (int i = 1; i + 1 < corners.Length; i++)
            {
                triangles.Add(first);
                triangles.Add(first + (flip ? i + 1 : i));
                triangles.Add(first + (flip ? i : i + 1));
            }
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh { name = name };
            mesh.SetVertices(vertices.ToArray());
            mesh.SetTriangles(triangles.ToArray());
            mesh.RecalculateNormals();
            return mesh;
        }
    }

    public static Mesh Box(Vector3 min, Vector3 max)
    {
        var b = new Builder { centre = (min + max) * 0.5f };
        Vector3 C(int x, int y, int z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        for (int side = 0; side < 2; side++)
        {
            b.Quad(C(side, 0, 0), C(side, 1, 0), C(side, 1, 1), C(side, 0, 1));
            b.Quad(C(0, side, 0), C(1, side, 0), C(1, side, 1), C(0, side, 1));
            b.Quad(C(0, 0, side), C(1, 0, side), C(1, 1, side), C(0, 1, side));
        }
        return b.Build("box");
    }

    /// <summary>A pointed hat: <paramref name="sides"/> slanted faces over a flat base at <paramref name="baseCentre"/>.</summary>
    public static Mesh Cone(Vector3 baseCentre, float radius, float height, int sides)
    {
        var b = new Builder { centre = baseCentre + new Vector3(0, height * 0.3f, 0) };
        var apex = baseCentre + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            Vector3 p = Ring(baseCentre, radius, i, sides), q = Ring(baseCentre, radius, i + 1, sides);
            b.Triangle(p, q, apex);
            b.Triangle(p, q, baseCentre);
        }
        return b.Build("cone");
    }

    /// <summary>A band of <paramref name="points"/> sides, seen from outside and in, with a spike rising from each side.</summary>
    public static Mesh Crown(Vector3 baseCentre, float radius, float bandHeight, float spikeHeight, int points)
    {
        var b = new Builder { centre = baseCentre + new Vector3(0, bandHeight * 0.5f, 0) };
        var up = new Vector3(0, bandHeight, 0);
        for (int i = 0; i < points; i++)
        {
            Vector3 p = Ring(baseCentre, radius, i, points), q = Ring(baseCentre, radius, i + 1, points);
            var tip = (p + q) * 0.5f + up + new Vector3(0, spikeHeight, 0);
            b.Quad(p, q, q + up, p + up);
            b.Quad(p, q, q + up, p + up, towardCentre: true);
            b.Triangle(p + up, q + up, tip);
            b.Triangle(p + up, q + up, tip, towardCentre: true);
        }
        return b.Build("crown");
    }

    /// <summary>Two horns, four-sided pyramids leaning out from a head whose top is at <paramref name="headTop"/>.</summary>
    public static Mesh Horns(float headTop, float width, float height)
    {
        var b = new Builder();
        float h = width * 0.5f;
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            var foot = new Vector3(side * 0.1f, headTop - 0.02f, 0);
            var tip = foot + new Vector3(side * width * 0.6f, height, 0);
            b.centre = foot + new Vector3(0, height * 0.25f, 0);
            Vector3 c0 = foot + new Vector3(-h, 0, -h), c1 = foot + new Vector3(h, 0, -h);
            Vector3 c2 = foot + new Vector3(h, 0, h), c3 = foot + new Vector3(-h, 0, h);
            b.Triangle(c0, c1, tip);
            b.Triangle(c1, c2, tip);
            b.Triangle(c2, c3, tip);
            b.Triangle(c3, c0, tip);
        }
        return b.Build("horns");
    }

    static Vector3 Ring(Vector3 centre, float radius, int i, int count)
    {
        float a = i * MathF.Tau / count;
        return centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
    }
}
