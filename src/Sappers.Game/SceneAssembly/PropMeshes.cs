using System.Numerics;
using Sappers.Engine;

/// <summary>
/// Simple solid meshes for the world's props (gate panels, castle walls, tower segments) and for the figures' parts that
/// content/art.json describes, with one set of vertices per face (flat shading). Faces wind clockwise seen from outside, as the left-handed world draws
/// them.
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

    /// <summary>A flat band facing up at y = 0: the ring between <paramref name="radius"/> − <paramref name="width"/> and <paramref name="radius"/>.</summary>
    public static Mesh FlatRing(float radius, float width, int sides)
    {
        var vertices = new List<Vector3>(sides * 4);
        var triangles = new List<int>(sides * 6);
        float inner = MathF.Max(0, radius - width);
        for (int i = 0; i < sides; i++)
            AddQuad(vertices, triangles, Ring(inner, i, sides), Ring(inner, i + 1, sides), Ring(radius, i + 1, sides), Ring(radius, i, sides));
        return Build("ring", vertices, triangles);
    }

    /// <summary>A flat frame facing up at y = 0 along the inside of a <paramref name="size"/> (x, z) rectangle, <paramref name="width"/> wide.</summary>
    public static Mesh FlatFrame(Vector2 size, float width)
    {
        var vertices = new List<Vector3>(16);
        var triangles = new List<int>(24);
        var h = size * 0.5f;
        float w = MathF.Min(width, MathF.Min(h.X, h.Y));
        void Strip(float x0, float z0, float x1, float z1) =>
            AddQuad(vertices, triangles, new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0));
        Strip(-h.X, -h.Y, h.X, -h.Y + w);
        Strip(-h.X, h.Y - w, h.X, h.Y);
        Strip(-h.X, -h.Y + w, -h.X + w, h.Y - w);
        Strip(h.X - w, -h.Y + w, h.X, h.Y - w);
        return Build("frame", vertices, triangles);
    }

    /// <summary>A coin standing on its edge: a disc of <paramref name="radius"/> round its centre, facing along Z, with both faces and its rim.</summary>
    public static Mesh Coin(float radius, float thickness, int sides)
    {
        var b = new FaceBuilder();
        var front = new Vector3(0, 0, thickness * 0.5f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p = new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, 0);
            var q = new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, 0);
            b.Triangle(front, p + front, q + front);
            b.Triangle(-front, p - front, q - front);
            b.Quad(p + front, q + front, q - front, p - front);
        }
        return b.Build("coin");
    }

    /// <summary>A ball of <paramref name="radius"/> round its centre: <paramref name="rings"/> bands from pole to pole, <paramref name="sides"/> faces round each.</summary>
    public static Mesh Sphere(float radius, int rings, int sides)
    {
        var vertices = new List<Vector3>(rings * sides * 4);
        var triangles = new List<int>(rings * sides * 6);
        for (int r = 0; r < rings; r++)
        {
            float upper = MathF.PI * r / rings, lower = MathF.PI * (r + 1) / rings;
            var upperCentre = new Vector3(0, MathF.Cos(upper) * radius, 0);
            var lowerCentre = new Vector3(0, MathF.Cos(lower) * radius, 0);
            for (int i = 0; i < sides; i++)
                AddQuad(vertices, triangles,
                    upperCentre + Ring(MathF.Sin(upper) * radius, i, sides), upperCentre + Ring(MathF.Sin(upper) * radius, i + 1, sides),
                    lowerCentre + Ring(MathF.Sin(lower) * radius, i + 1, sides), lowerCentre + Ring(MathF.Sin(lower) * radius, i, sides));
        }
        return Build("sphere", vertices, triangles);
    }

    /// <summary>A pointed hat: <paramref name="sides"/> slanted faces over a flat base at <paramref name="baseCentre"/>.</summary>
    public static Mesh Cone(Vector3 baseCentre, float radius, float height, int sides)
    {
        var b = new FaceBuilder { centre = baseCentre + new Vector3(0, height * 0.3f, 0) };
        var apex = baseCentre + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            Vector3 p = baseCentre + Ring(radius, i, sides), q = baseCentre + Ring(radius, i + 1, sides);
            b.Triangle(p, q, apex);
            b.Triangle(p, q, baseCentre);
        }
        return b.Build("cone");
    }

    /// <summary>A band of <paramref name="points"/> sides, seen from outside and in, with a spike rising from each side.</summary>
    public static Mesh Crown(Vector3 baseCentre, float radius, float bandHeight, float spikeHeight, int points)
    {
        var b = new FaceBuilder { centre = baseCentre + new Vector3(0, bandHeight * 0.5f, 0) };
        var up = new Vector3(0, bandHeight, 0);
        for (int i = 0; i < points; i++)
        {
            Vector3 p = baseCentre + Ring(radius, i, points), q = baseCentre + Ring(radius, i + 1, points);
            var tip = (p + q) * 0.5f + up + new Vector3(0, spikeHeight, 0);
            b.Quad(p, q, q + up, p + up);
            b.Quad(p, q, q + up, p + up, towardCentre: true);
            b.Triangle(p + up, q + up, tip);
            b.Triangle(p + up, q + up, tip, towardCentre: true);
        }
        return b.Build("crown");
    }

    /// <summary>
    /// Two horns, four-sided pyramids <paramref name="width"/> wide at the foot, mirrored across x = 0: the right one stands
    /// on <paramref name="foot"/> and leans outward as it rises by <paramref name="height"/>.
    /// </summary>
    public static Mesh Horns(Vector3 foot, float width, float height)
    {
        var b = new FaceBuilder();
        float h = width * 0.5f;
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            var at = foot with { X = foot.X * side };
            var tip = at + new Vector3(side * width * 0.6f, height, 0);
            b.centre = at + new Vector3(0, height * 0.25f, 0);
            Vector3 c0 = at + new Vector3(-h, 0, -h), c1 = at + new Vector3(h, 0, -h);
            Vector3 c2 = at + new Vector3(h, 0, h), c3 = at + new Vector3(-h, 0, h);
            b.Triangle(c0, c1, tip);
            b.Triangle(c1, c2, tip);
            b.Triangle(c2, c3, tip);
            b.Triangle(c3, c0, tip);
        }
        return b.Build("horns");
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

    /// <summary>Collects flat convex faces given in any corner order and turns each away from (or toward) a centre.</summary>
    sealed class FaceBuilder
    {
        readonly List<Vector3> vertices = new();
        readonly List<int> triangles = new();
        /// <summary>The centre of the solid being built; faces turn away from it.</summary>
        public Vector3 centre;

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, bool towardCentre = false) => Face(stackalloc[] { a, b, c }, towardCentre);
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, bool towardCentre = false) => Face(stackalloc[] { a, b, c, d }, towardCentre);

        /// <summary>A face as a fan, turned round when it does not face the wanted way.</summary>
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

        public Mesh Build(string name) => PropMeshes.Build(name, vertices, triangles);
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
