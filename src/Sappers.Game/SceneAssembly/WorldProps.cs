using System.Numerics;
using Sappers.Engine;

/// <summary>
/// The props of a world's look stood on the ground beside a level's slab: one every so many units along each side, of
/// a kind, size and turn drawn from the level's name, so a level looks the same every time without touching the game's
/// random numbers. They are drawn only (no collider), and all parts of one colour are one mesh, a few draws for a row.
/// </summary>
static class WorldProps
{
    /// <summary>How far off the slab's side the props stand, world units, and how far they may stray from their place along it.</summary>
    const float Inset = 1.2f, Stray = 0.35f;

    public static void Place(PropSet props, float halfWidth, float back, float front, GroundTuning ground, string seed, SceneNode parent)
    {
        if (props.kinds.Length == 0) return;
        var byColor = new Dictionary<Color, (List<Vector3> vertices, List<int> triangles)>();
        uint hash = Hash(seed);
        float reach = MathF.Max(Inset, ground.margin - Inset);
        for (float z = back - ground.margin + Inset; z <= front; z += props.spacing)
            foreach (float side in Sides)
            {
                var kind = props.kinds[(int)(Next(ref hash) % (uint)props.kinds.Length)];
                float scale = kind.scale.min + (kind.scale.max - kind.scale.min) * Unit(ref hash);
                float x = side * (halfWidth + Inset + (reach - Inset) * Unit(ref hash));
                float along = z + (Unit(ref hash) * 2 - 1) * props.spacing * Stray;
                var place = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(Unit(ref hash) * MathF.Tau) * Matrix4x4.CreateTranslation(x, ground.top, along);
                foreach (var (mesh, color) in kind.parts)
                {
                    if (!byColor.TryGetValue(color, out var merged)) byColor[color] = merged = (new List<Vector3>(), new List<int>());
                    int first = merged.vertices.Count;
                    foreach (var v in mesh.Vertices) merged.vertices.Add(Vector3.Transform(v, place));
                    foreach (var t in mesh.Triangles) merged.triangles.Add(first + t);
                }
            }
        var holder = new SceneObject("Props", parent);
        foreach (var (color, (vertices, triangles)) in byColor)
        {
            var mesh = new Mesh { name = "props" };
            mesh.SetGeometry(vertices.ToArray(), triangles.ToArray(), recalculateNormals: true);
            var o = new SceneObject("Props " + color, holder.Node);
            o.AddComponent<MeshFilter>().mesh = mesh;
            o.AddComponent<MeshRenderer>().color = color;
        }
    }

    static readonly float[] Sides = [-1, 1];

    static uint Hash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return h;
    }

    /// <summary>The next of a sequence of well-mixed numbers from <paramref name="state"/>.</summary>
    static uint Next(ref uint state)
    {
        state = state * 1664525 + 1013904223;
        uint x = state;
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        return x;
    }

    static float Unit(ref uint state) => (Next(ref state) >> 8) / (float)(1 << 24);
}
