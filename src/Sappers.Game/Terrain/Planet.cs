using System.Numerics;
using Sappers.Engine;

/// <summary>A noise-bumped disc in the X–Y plane with a matching closed edge collider, rebuilt every frame.</summary>
public sealed class Planet : Component
{
    [Configured] public MeshFilter filter = null!;
    public Mesh? mesh;
    [Configured] public EdgeCollider2D? edge;
    /// <summary>The range of <see cref="resolution"/>: fewer than 4 rim points makes no disc (1 divides by zero).</summary>
    public const int MinResolution = 4, MaxResolution = 1000;

    /// <summary>Points on the rim, held to <see cref="MinResolution"/>..<see cref="MaxResolution"/> when the planet is built.</summary>
    [Configured] public int resolution = 64;
    [Configured] public float radius = 5f;
    [Configured] public float noiseMagnitude = 1f;
    [Configured] public float noiseStep = 1f;
    [Configured] public float noiseXOffset;
    [Configured] public float noiseYOffset;

    Vector3[] vertices = Array.Empty<Vector3>();
    Vector2[] points = Array.Empty<Vector2>();
    int[] triangles = Array.Empty<int>();

    protected override void OnFrame() => GeneratePlanet();

    /// <summary>
    /// How far the rim lies from the centre toward <paramref name="direction"/> (in the planet's own plane), along the
    /// rim's straight pieces as the collider has them; 0 before the planet was first built.
    /// </summary>
    public float RimDistance(Vector2 direction)
    {
        int n = points.Length;
        if (n < MinResolution || direction.LengthSquared() < 1e-12f) return 0;
        var d = Vector2.Normalize(direction);
        float angle = MathF.Atan2(d.Y, d.X);
        if (angle < 0) angle += MathF.Tau;
        // The rim's points are evenly spaced in angle from 0 to a full turn, the last on the first.
        int i = Math.Clamp((int)(angle / (MathF.Tau / (n - 1))), 0, n - 2);
        var a = points[i];
        var edge = points[i + 1] - a;
        float across = d.X * edge.Y - d.Y * edge.X;
        if (MathF.Abs(across) < 1e-9f) return a.Length();
        float t = (a.X * edge.Y - a.Y * edge.X) / across;
        return t;
    }

    public void GeneratePlanet()
    {
        int n = Math.Clamp(resolution, MinResolution, MaxResolution);
        if (vertices.Length != n + 1) { vertices = new Vector3[n + 1]; points = new Vector2[n]; triangles = new int[3 * n]; }
        vertices[0] = Vector3.Zero;
        edge ??= SceneObject.RequireComponent<EdgeCollider2D>();
        const float TwoPi = 6.2831855f;
        for (int i = 0; i < n; i++)
        {
            float a = TwoPi / (n - 1) * i;
            float c = MathF.Cos(a), d = MathF.Sin(a);
            float noise = GradientNoise.Sample((c + noiseXOffset) * noiseStep, noiseStep * (d + noiseYOffset));
            float rho = radius + noise * noiseMagnitude;
            vertices[i + 1] = new Vector3(c * rho, d * rho, 0);
            points[i] = new Vector2(c * rho, d * rho);
        }
        edge.points = points;
        for (int j = 0; j < n - 1; j++) { triangles[3 * j] = 0; triangles[3 * j + 1] = j + 2; triangles[3 * j + 2] = j + 1; }
        triangles[3 * (n - 1)] = 0; triangles[3 * (n - 1) + 1] = 1; triangles[3 * (n - 1) + 2] = n;
        mesh ??= new Mesh { name = "Planet" };
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        filter.mesh = mesh;
    }
}

/// <summary>Makes a randomly coloured, randomly sized copy of a sphere at its own position every <see cref="timer"/> seconds.</summary>
public sealed class SphereSpawner : Component
{
    [Configured] public SceneObject sphereTemplate = null!;
    [Configured] public float timer = 1f;

    protected override void OnStart() => StartSequence(Spawn());

    IEnumerator<Wait?> Spawn()
    {
        while (true)
        {
            var copy = SceneObject.Instantiate(sphereTemplate, Node.Position, Quaternion.Identity, Node);
            copy.RequireComponent<MeshRenderer>().color = Color.FromHsv(Runtime.Random.Range(0f, 1f), 1, 1);
            copy.Node.LocalScale *= Runtime.Random.Range(1f, 2f);
            yield return Wait.Seconds(timer);
        }
    }
}
