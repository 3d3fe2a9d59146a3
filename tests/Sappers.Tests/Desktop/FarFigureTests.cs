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
        var g = FarFigure.Merge(body, accessory, color, swing);

        var parts = accessory == null ? body.parts : body.parts.Concat(accessory.parts).ToArray();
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
        Assert.Equal(kept.Count * 3, g.indices.Length);
        // Every merged triangle is one of them, turned perhaps but never flipped.
        static bool Same(Vector3 p, Vector3 q) => Vector3.Distance(p, q) < 1e-5f;
        for (int t = 0; t < g.indices.Length; t += 3)
        {
            Vector3 a = g.positions[g.indices[t]], b = g.positions[g.indices[t + 1]], c = g.positions[g.indices[t + 2]];
            Assert.Contains(kept, k => (Same(k[0], a) && Same(k[1], b) && Same(k[2], c)) || (Same(k[0], b) && Same(k[1], c) && Same(k[2], a)) || (Same(k[0], c) && Same(k[1], a) && Same(k[2], b)));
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

    [Fact]
    public void A_box_keeps_its_corners_once_where_its_faces_can_share_them()
    {
        var soldier = Art.Figures["soldier"];
        var g = FarFigure.Merge(soldier, null, Color.White, 0);
        // Seven boxes without their bottoms: 8 corners each would do; copies only where a face found no free corner.
        Assert.InRange(g.positions.Length, soldier.parts.Length * 8, soldier.parts.Length * 10);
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
