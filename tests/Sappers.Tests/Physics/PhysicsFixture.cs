using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Physics;

/// <summary>Small scenes for the physics tests: a runtime, a ground, spheres, walls built as the terrain builds them.</summary>
static class PhysicsFixture
{
    public const float Step = Runtime.FixedStep;

    /// <summary>A runtime solving its physics on the test's own thread, as <see cref="TestWorld.Options"/> gives, unless the test is about the threads.</summary>
    public static Runtime NewRuntime(bool deterministic = true, PhysicsThreading threading = PhysicsThreading.OneThread) =>
        new(new RuntimeOptions { DeterministicPhysics = deterministic, PhysicsThreading = threading });

    /// <summary>A static ground box whose top face is at <paramref name="top"/>.</summary>
    public static BoxCollider Ground(Runtime runtime, float top = -0.5f, float size = 200)
    {
        var o = new SceneObject("ground");
        o.Node.LocalPosition = new Vector3(0, top - 0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1, size);
        runtime.Scene.Add(o);
        return box;
    }

    public static Rigidbody Sphere(Runtime runtime, Vector3 position, float radius = 0.25f, bool gravity = true, int layer = 0, string name = "sphere", SceneNode? parent = null)
    {
        var o = new SceneObject(name) { layer = layer };
        o.Node.LocalPosition = position;
        o.AddComponent<SphereCollider>().radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        rb.freezeRotation = true;
        runtime.Scene.Add(o, parent);
        return rb;
    }

    public static T Trigger<T>(Runtime runtime, Vector3 position, Action<T> shape, string name = "trigger") where T : Collider, new()
    {
        var o = new SceneObject(name);
        o.Node.LocalPosition = position;
        var c = o.AddComponent<T>();
        c.isTrigger = true;
        shape(c);
        runtime.Scene.Add(o);
        return c;
    }

    /// <summary>
    /// Double-sided wall quads along closed outlines, four vertices and four triangles per edge, top at y = 0 and
    /// bottom at y = -0.5: the wall mesh of a terrain chunk.
    /// </summary>
    public static Mesh WallMesh(params Vector2[][] loops)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var loop in loops)
            for (int i = 0; i < loop.Length; i++)
            {
                var a = loop[i];
                var b = loop[(i + 1) % loop.Length];
                AddQuad(vertices, triangles, new Vector3(a.X, 0, a.Y), new Vector3(b.X, 0, b.Y));
            }
        var mesh = new Mesh { name = "walls" };
        mesh.SetVertices(vertices.ToArray());
        mesh.SetTriangles(triangles.ToArray());
        return mesh;
    }

    static void AddQuad(List<Vector3> vertices, List<int> triangles, Vector3 a, Vector3 b)
    {
        int k = vertices.Count;
        var down = new Vector3(0, -0.5f, 0);
        vertices.Add(a); vertices.Add(b); vertices.Add(a + down); vertices.Add(b + down);
        triangles.AddRange(new[] { k, k + 2, k + 3, k + 3, k + 1, k, k, k + 3, k + 2, k + 3, k, k + 1 });
    }

    /// <summary>An axis-aligned rectangle outline from (x0, z0) to (x1, z1).</summary>
    public static Vector2[] Rectangle(float x0, float z0, float x1, float z1) =>
        new[] { new Vector2(x0, z0), new Vector2(x1, z0), new Vector2(x1, z1), new Vector2(x0, z1) };

    /// <summary>A rectangle outline subdivided into edges of about <paramref name="edge"/> units, as a tile mesher makes them.</summary>
    public static Vector2[] SubdividedRectangle(float x0, float z0, float x1, float z1, float edge = 0.2f) =>
        SubdividedLoop(edge, new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1));

    /// <summary>A closed outline through <paramref name="corners"/>, each side cut into edges of about <paramref name="edge"/> units.</summary>
    public static Vector2[] SubdividedLoop(float edge, params Vector2[] corners)
    {
        var points = new List<Vector2>();
        for (int c = 0; c < corners.Length; c++)
        {
            var from = corners[c];
            var to = corners[(c + 1) % corners.Length];
            int n = Math.Max(1, (int)MathF.Round(Vector2.Distance(from, to) / edge));
            for (int i = 0; i < n; i++) points.Add(Vector2.Lerp(from, to, i / (float)n));
        }
        return points.ToArray();
    }

    public static MeshCollider Walls(Runtime runtime, Mesh mesh, int layer = 0, Vector3 position = default)
    {
        var o = new SceneObject("walls") { layer = layer };
        o.Node.LocalPosition = position;
        var c = o.AddComponent<MeshCollider>();
        c.Mesh = mesh;
        runtime.Scene.Add(o);
        return c;
    }

    /// <summary>Runs physics steps only (one frame of exactly one step each).</summary>
    public static void Steps(this Runtime runtime, int count)
    {
        for (int i = 0; i < count; i++) runtime.Tick(Step);
    }
}

/// <summary>Records the trigger contacts that begin on its object.</summary>
sealed class TriggerLog : Component
{
    public readonly List<Collider> begun = new();
    /// <summary>Every log's contacts in the order heard, on this test's thread: tests run in parallel.</summary>
    [ThreadStatic] static List<string>? heard;
    public static List<string> order => heard ??= new();
    protected internal override void OnTriggerBegin(Collider other)
    {
        begun.Add(other);
        order.Add($"{SceneObject.name}<-{other.SceneObject.name}");
    }
}
