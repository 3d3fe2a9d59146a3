using System.Numerics;
using Sappers.Desktop;
using Sappers.Engine;

namespace Sappers.Tests.Desktop;

/// <summary>A far figure must look like the figure drawn part by part: the same places and colours, fewer faces.</summary>
public class FarFigureTests
{
    static readonly GameArt Art = GameArt.Load(TestWorld.ContentDirectory);

    [Theory]
    [InlineData("soldier", null, 0f)]
    [InlineData("soldier", "shield", 0.5f)]
    [InlineData("enemy", null, -0.75f)]
    [InlineData("soldier", "hat-cone", 0.75f)]
    public void The_merged_mesh_puts_every_part_where_the_part_by_part_draw_puts_it_in_its_colour_without_the_faces_that_look_down(string name, string? accessoryName, float swing)
    {
        var body = Art.Figures[name];
        var accessory = accessoryName == null ? null : Art.Accessories[accessoryName];
        var color = new Color(0.2f, 0.5f, 0.9f);
        var parts = FarFigure.FarParts(body, accessory);
        var g = FarFigure.Merge(body, parts, color, swing);

        var placed = new List<(Vector3 at, Raylib_cs.Color color)>();
        // The part-by-part triangles that do not look down, each as its corners in upload order (reversed winding).
        var kept = new List<Vector3[]>();
        foreach (var part in parts)
        {
            var place = FigureDrawer.PartPlace(body, part.motion, swing);
            foreach (var v in part.mesh.Vertices) placed.Add((Vector3.Transform(v, place), Gpu.ToRaylib(part.tint.Of(color))));
            var tris = part.mesh.Triangles.ToArray();
            var vertices = part.mesh.Vertices.ToArray();
            var normals = part.mesh.Normals;
            Vector3 At(int i) => Vector3.Transform(vertices[tris[i]], place);
            for (int t = 0; t < tris.Length; t += 3)
                if (Vector3.Normalize(Vector3.TransformNormal(normals[tris[t]], place)).Y >= -0.5f) kept.Add(new[] { At(t), At(t + 2), At(t + 1) });
        }
        // Every merged triangle is one of them, turned perhaps but never flipped; the ones left out look into another
        // part (the body hides a leg's top), which the test sees by a point just in front of the triangle.
        static bool Same(Vector3 p, Vector3 q) => Vector3.Distance(p, q) < 1e-5f;
        for (int t = 0; t < g.indices.Length; t += 3)
        {
            Vector3 a = g.positions[g.indices[t]], b = g.positions[g.indices[t + 1]], c = g.positions[g.indices[t + 2]];
            Assert.Contains(kept, k => (Same(k[0], a) && Same(k[1], b) && Same(k[2], c)) || (Same(k[0], b) && Same(k[1], c) && Same(k[2], a)) || (Same(k[0], c) && Same(k[1], a) && Same(k[2], b)));
        }
        var merged = Enumerable.Range(0, g.indices.Length / 3).Select(t => (g.positions[g.indices[3 * t]] + g.positions[g.indices[3 * t + 1]] + g.positions[g.indices[3 * t + 2]]) / 3).ToList();
        foreach (var k in kept)
        {
            var centre = (k[0] + k[1] + k[2]) / 3;
            if (merged.Any(m => Same(m, centre))) continue;
            var ahead = centre + Vector3.Normalize(Vector3.Cross(k[2] - k[0], k[1] - k[0])) * 0.01f;
            Assert.True(parts.Any(p => InsideBox(p, body, swing, ahead)), $"a face at {centre} was left out that no part hides");
        }
        for (int i = 0; i < g.positions.Length; i++)
        {
            var (p, c) = (g.positions[i], g.colors[i]);
            Assert.Contains(placed, q => Vector3.Distance(q.at, p) < 1e-5f && q.color.Equals(c));
        }
        for (int t = 0; t < g.indices.Length; t += 3)
        {
            Vector3 a = g.positions[g.indices[t]], b = g.positions[g.indices[t + 1]], c = g.positions[g.indices[t + 2]];
            // Uploaded with the winding reversed, so the face's normal is (c - a) × (b - a) in the world's convention.
            var n = Vector3.Cross(c - a, b - a);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            Assert.True(n.Y >= -0.5f - 1e-4f, $"triangle {t / 3} looks down");
            // Shaded flat by its last corner, which must carry the face's own normal.
            Assert.True(Vector3.Dot(n, g.normals[g.indices[t + 2]]) > 0.999f, $"triangle {t / 3} is lit by another face's normal");
        }
    }

    static bool InsideBox(FigurePart p, FigureModel body, float swing, Vector3 at)
    {
        Matrix4x4.Invert(FigureDrawer.PartPlace(body, p.motion, swing), out var toPart);
        var q = Vector3.Transform(at, toPart);
        var b = p.mesh.Bounds;
        return q.X > b.min.X && q.X < b.max.X && q.Y > b.min.Y && q.Y < b.max.Y && q.Z > b.min.Z && q.Z < b.max.Z;
    }

    [Fact]
    public void A_box_keeps_its_corners_once_where_its_faces_can_share_them()
    {
        var soldier = Art.Figures["soldier"];
        var g = FarFigure.Merge(soldier, soldier.parts, Color.White, 0);
        // Seven boxes without their bottoms and hidden faces: at most 8 corners each, copies only where a face found no
        // free corner.
        Assert.InRange(g.positions.Length, soldier.parts.Length * 6, soldier.parts.Length * 10);
        Assert.True(g.indices.Length / 3 < soldier.parts.Length * 10, "the faces hidden inside the body are left out");
    }

    [Theory]
    [InlineData(9, 0f, 4)]
    [InlineData(9, -0.75f, 0)]
    [InlineData(9, 0.75f, 8)]
    [InlineData(9, 2f, 8)]     // beyond the walk's reach: the last pose
    [InlineData(9, 0.1f, 5)]   // nearest: 0.1 lies nearer 0.1875 than 0
    [InlineData(1, 0.5f, 0)]
    public void A_figure_takes_the_baked_pose_nearest_its_swing(int poses, float swing, int expected)
    {
        const float limbSwing = 0.75f;
        int k = FarFigure.PoseFor(swing, limbSwing, poses);
        Assert.Equal(expected, k);
        if (poses > 1 && MathF.Abs(swing) <= limbSwing)
            Assert.True(MathF.Abs(FarFigure.SwingOf(k, poses, limbSwing) - swing) <= limbSwing / (poses - 1) + 1e-5f);
    }
}
