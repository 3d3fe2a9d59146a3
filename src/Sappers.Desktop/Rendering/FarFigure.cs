using System.Numerics;
using Raylib_cs;
using FigureModel = Sappers.Engine.FigureModel;
using FigureAccessory = Sappers.Engine.FigureAccessory;
using FigurePart = Sappers.Engine.FigurePart;
using Bounds = Sappers.Engine.Bounds;
using EngineColor = Sappers.Engine.Color;
using Mesh = Raylib_cs.Mesh;

namespace Sappers.Desktop;

/// <summary>
/// A look (figure, accessory, colour) as a figure far away is drawn: all its parts merged into one mesh per baked swing
/// of the limbs, the parts' colours in the vertices, without the faces that look down (the view is from above, so they
/// are never seen but would still cost their vertices). One instanced draw per pose in use draws every far figure of the
/// look; the pose nearest a figure's own swing stands in for it. A figure tiny on screen is a picture of its far mesh
/// at rest (<see cref="FigurePicture"/>).
/// </summary>
public sealed unsafe class FarFigure : IDisposable
{
    /// <summary>A face whose normal points further down than this is left out.</summary>
    const float DownFacing = -0.5f;
    /// <summary>The corners of a triangle in upload order: reversed, as every world mesh is uploaded (see GpuMeshes).</summary>
    static readonly int[] Winding = { 0, 2, 1 };

    readonly Mesh[] poses;

    public FarFigure(FigureModel body, FigurePart[] parts, EngineColor color, int poseCount)
    {
        poses = new Mesh[Math.Max(1, poseCount)];
        for (int k = 0; k < poses.Length; k++) poses[k] = Upload(Merge(body, parts, color, SwingOf(k, poses.Length, body.walk.limbSwing)));
    }

    /// <summary>The parts a look is drawn with far away: its figure's and its accessory's.</summary>
    public static FigurePart[] FarParts(FigureModel body, FigureAccessory? accessory) =>
        accessory == null ? body.parts : body.parts.Concat(accessory.parts).ToArray();

    public int PoseCount => poses.Length;
    public Mesh Pose(int k) => poses[k];

    /// <summary>
    /// The pose of <paramref name="poseCount"/> whose swing is nearest <paramref name="swing"/> (radians); swings beyond
    /// the walk's reach take the pose at that end.
    /// </summary>
    public static int PoseFor(float swing, float limbSwing, int poseCount)
    {
        if (poseCount <= 1 || limbSwing <= 0) return poseCount / 2;
        float t = (Math.Clamp(swing / limbSwing, -1f, 1f) + 1f) * 0.5f;
        return (int)MathF.Round(t * (poseCount - 1));
    }

    /// <summary>Pose <paramref name="k"/> of <paramref name="count"/> swings the limbs evenly from one end of the walk's reach to the other.</summary>
    public static float SwingOf(int k, int count, float limbSwing) => count <= 1 ? 0 : limbSwing * (2f * k / (count - 1) - 1f);

    /// <summary>
    /// A merged figure's vertices (in the figure's space), normals, colours and triangles, in upload order. Each
    /// triangle is shaded flat by its last corner, whose normal is the triangle's own.
    /// </summary>
    public sealed record Geometry(Vector3[] positions, Vector3[] normals, Raylib_cs.Color[] colors, ushort[] indices);

    /// <summary>
    /// Every one of <paramref name="parts"/> (of <paramref name="body"/>'s look) placed as the limbs swing by <paramref name="swing"/>, in one triangle list that keeps
    /// only the faces that do not look down and do not look into another part's box (a leg's top inside the body, an
    /// arm's side against it), coloured with each part's colour. A corner shared by faces is kept once
    /// where it can be: a triangle is shaded by its last corner alone (flat), so a corner needs its own copy only for a
    /// face it cannot carry the normal of; a box keeps its 8 corners instead of 4 for each face.
    /// </summary>
    public static Geometry Merge(FigureModel body, FigurePart[] parts, EngineColor color, float swing)
    {
        var positions = new List<Vector3>();
        var normalsOut = new List<Vector3>();
        var colors = new List<Raylib_cs.Color>();
        var indices = new List<ushort>();
        var boxes = Boxes(body, parts, swing);
        var at = new int[3];
        for (int index = 0; index < parts.Length; index++)
        {
            var part = parts[index];
            var place = FigureDrawer.PartPlace(body, part.motion, swing);
            var partColor = Gpu.ToRaylib(part.tint.Of(color));
            var source = part.mesh.Vertices;
            var normals = part.mesh.Normals;
            var tris = part.mesh.Triangles;
            // A corner's copy by place, and which face's normal it carries (none yet: NaN).
            var corner = new Dictionary<Vector3, int>();
            var faces = new List<(int a, int b, int c, Vector3 normal)>();
            for (int t = 0; t < tris.Length; t += 3)
            {
                var normal = FaceNormal(normals, tris, t, place);
                if (normal.Y < DownFacing || Hidden(source, tris, t, normal, place, boxes, index)) continue;
                for (int c = 0; c < 3; c++)
                {
                    var p = Vector3.Transform(source[tris[t + Winding[c]]], place);
                    if (!corner.TryGetValue(p, out at[c]))
                    {
                        corner[p] = at[c] = positions.Count;
                        positions.Add(p);
                        normalsOut.Add(new Vector3(float.NaN));
                        colors.Add(partColor);
                    }
                }
                faces.Add((at[0], at[1], at[2], normal));
            }
            // The corners most faces of one normal share carry it first: both halves of a quad meet at its diagonal.
            foreach (var (a, b, c, normal) in faces.OrderByDescending(f => faces.Count(g => g.normal == f.normal)))
            {
                int pick = Carrier(a, normal) ? a : Carrier(b, normal) ? b : Carrier(c, normal) ? c : Free(a) ? a : Free(b) ? b : Free(c) ? c : a;
                // Turned, not flipped, so that the picked corner comes last and the winding stays.
                var (x, y) = pick == a ? (b, c) : pick == b ? (c, a) : (a, b);
                int last = pick;
                if (!Carrier(pick, normal) && !Free(pick))
                {
                    last = positions.Count;
                    positions.Add(positions[pick]);
                    colors.Add(partColor);
                    normalsOut.Add(normal);
                }
                normalsOut[last] = normal;
                indices.Add((ushort)x);
                indices.Add((ushort)y);
                indices.Add((ushort)last);
            }
        }
        for (int v = 0; v < normalsOut.Count; v++)
            if (float.IsNaN(normalsOut[v].X)) normalsOut[v] = Vector3.UnitY;
        return new Geometry(positions.ToArray(), normalsOut.ToArray(), colors.ToArray(), indices.ToArray());

        bool Carrier(int v, Vector3 normal) => normalsOut[v] == normal;
        bool Free(int v) => float.IsNaN(normalsOut[v].X);
    }

    /// <summary>
    /// The parts that are boxes (every corner on their bounds' corners), as their bounds and the inverse of their place
    /// at this swing; null for the other parts.
    /// </summary>
    static (Bounds bounds, Matrix4x4 toPart)?[] Boxes(FigureModel body, FigurePart[] parts, float swing)
    {
        var boxes = new (Bounds, Matrix4x4)?[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var mesh = parts[i].mesh;
            var b = mesh.Bounds;
            bool box = mesh.VertexCount > 0;
            foreach (var v in mesh.Vertices)
                box &= (Near(v.X, b.min.X) || Near(v.X, b.max.X)) && (Near(v.Y, b.min.Y) || Near(v.Y, b.max.Y)) && (Near(v.Z, b.min.Z) || Near(v.Z, b.max.Z));
            if (box && Matrix4x4.Invert(FigureDrawer.PartPlace(body, parts[i].motion, swing), out var toPart)) boxes[i] = (b, toPart);
        }
        return boxes;
    }

    const float Margin = 1e-4f;

    static bool Near(float a, float b) => MathF.Abs(a - b) <= Margin;

    /// <summary>
    /// Whether triangle <paramref name="t"/> of part <paramref name="self"/>, placed, lies in another part's box (on its
    /// surface counts) and looks into it: nothing ever sees it.
    /// </summary>
    static bool Hidden(ReadOnlySpan<Vector3> source, ReadOnlySpan<int> tris, int t, Vector3 normal, in Matrix4x4 place,
        (Bounds bounds, Matrix4x4 toPart)?[] boxes, int self)
    {
        Vector3 a = Vector3.Transform(source[tris[t]], place), b = Vector3.Transform(source[tris[t + 1]], place), c = Vector3.Transform(source[tris[t + 2]], place);
        var ahead = (a + b + c) / 3 + normal * (10 * Margin);
        for (int i = 0; i < boxes.Length; i++)
        {
            if (i == self || boxes[i] is not { } box) continue;
            if (Inside(a, box) && Inside(b, box) && Inside(c, box) && Inside(ahead, box)) return true;
        }
        return false;
    }

    static bool Inside(Vector3 p, (Bounds bounds, Matrix4x4 toPart) box)
    {
        var q = Vector3.Transform(p, box.toPart);
        var (min, max) = (box.bounds.min, box.bounds.max);
        return q.X >= min.X - Margin && q.X <= max.X + Margin && q.Y >= min.Y - Margin && q.Y <= max.Y + Margin && q.Z >= min.Z - Margin && q.Z <= max.Z + Margin;
    }

    /// <summary>The normal of triangle <paramref name="t"/> once placed; a part without normals is lit as if it faced the sky (and so keeps every face).</summary>
    static Vector3 FaceNormal(ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> tris, int t, in Matrix4x4 place)
    {
        if (normals.IsEmpty) return Vector3.UnitY;
        var n = Vector3.TransformNormal(normals[tris[t]] + normals[tris[t + 1]] + normals[tris[t + 2]], place);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    static Mesh Upload(Geometry g)
    {
        var mesh = new Mesh(g.positions.Length, g.indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        g.positions.CopyTo(mesh.VerticesAs<Vector3>());
        g.normals.CopyTo(mesh.NormalsAs<Vector3>());
        g.colors.CopyTo(mesh.ColorsAs<Raylib_cs.Color>());
        g.indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in poses) Raylib.UnloadMesh(mesh);
    }
}
