/*
 * Checks the outlines that Gizmos collects from a scene for trigger colliders, road pieces and
 * holes. Each test builds a small scene, gathers the lines afresh, and compares their number,
 * their colour and the box around their end points, not the single lines. Place sets up one
 * trigger collider on its own object, which a test may still alter before the lines are collected.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Engine;

public class GizmoTests
{
    /// <summary>
    /// Serves as the expected count and, in the test of the holes, as the place where one sphere's
    /// lines end and the next one's begin.
    /// </summary>
    const int LinesPerSphere = 3 * 24;

    /// <summary>
    /// A new Gizmos for each call, so lines of an earlier collection cannot be counted again.
    /// </summary>
    static GizmoLine[] Lines(Runtime r)
    {
        var gizmos = new Gizmos();
        gizmos.Collect(r.Scene);
        return gizmos.Lines.ToArray();
    }

    static (Vector3 min, Vector3 max) Extent(IEnumerable<GizmoLine> lines)
    {
        // Starts inside out so that the first line sets both corners. With no lines the extremes
        // would come back, so the tests check the count first.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var l in lines)
        {
            min = Vector3.Min(min, Vector3.Min(l.from, l.to));
            max = Vector3.Max(max, Vector3.Max(l.from, l.to));
        }
        return (Round(min), Round(max));
    }

    /// <summary>
    /// Three decimals absorb the error of rotations and scaling. Adding 0 turns a negative zero
    /// into a plain one: -0.0001 rounds to -0 and ends as 0.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f, MathF.Round(v.Z, 3) + 0f);

    static T Place<T>(Runtime r, Vector3 at, Vector3 scale, Quaternion rotation) where T : Collider, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Node.LocalPosition = at;
        o.Node.LocalScale = scale;
        o.Node.LocalRotation = rotation;
        var c = o.AddComponent<T>();
        c.isTrigger = true;
        r.Scene.Add(o);
        return c;
    }

    [Fact]
    public void Triggers_are_outlined_as_physics_sees_them_and_solid_or_disabled_colliders_are_not()
    {
        var r = TestWorld.New();
        var box = Place<BoxCollider>(r, new Vector3(5, 0, 0), new Vector3(1, 0.5f, 1), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        // Set after the object joined the scene; the outline follows because it is worked out at
        // the time of collecting.
        box.size = new Vector3(2, 4, 6);
        var lines = Lines(r);
        Assert.Equal(12, lines.Length);
        Assert.All(lines, l => Assert.Equal(Gizmos.ColliderColor, l.color));
        // Turned a quarter about Y, the box's depth of 6 lies along X; the node halves its height.
        Assert.Equal((new Vector3(2, -1, -1), new Vector3(8, 1, 1)), Extent(lines));

        // Now the box is solid and the sphere at y 10 is disabled, so only the sphere at y -10 may
        // be outlined. Both the count and the extent would show a stray one.
        box.isTrigger = false;
        Place<SphereCollider>(r, new Vector3(0, 10, 0), new Vector3(1, 3, 1), Quaternion.Identity).Enabled = false;
        Place<SphereCollider>(r, new Vector3(0, -10, 0), new Vector3(1, 3, 1), Quaternion.Identity);
        lines = Lines(r);
        Assert.Equal(LinesPerSphere, lines.Length);
        // A sphere grows with the widest axis of its node: radius 0.5 × 3.
        Assert.Equal((new Vector3(-1.5f, -11.5f, -1.5f), new Vector3(1.5f, -8.5f, 1.5f)), Extent(lines));
    }

    [Fact]
    public void A_road_piece_outlines_the_box_over_its_length_in_its_own_colour()
    {
        var r = TestWorld.New();
        var piece = r.Scene.Create("piece").AddComponent<RoadChunk>();
        piece.Node.LocalPosition = new Vector3(1, 0, 5);
        (piece.length, piece.gizmosColor) = (10, new Color(1, 0, 0));
        var lines = Lines(r);
        Assert.Equal(12, lines.Length);
        Assert.All(lines, l => Assert.Equal(new Color(1, 0, 0), l.color));
        // The box starts at the piece's z of 5 and runs over its length of 10 to 15; sideways and
        // vertically it reaches 10 each way, so x goes from 1 - 10 to 1 + 10.
        Assert.Equal((new Vector3(-9, -10, 5), new Vector3(11, 10, 15)), Extent(lines));
    }

    [Fact]
    public void Holes_are_outlined_in_white_in_child_order_until_a_child_without_a_sphere_collider()
    {
        var r = TestWorld.New();
        var holes = new SceneObject("holes").AddComponent<HolesParent>();
        // A negative radius marks the child that gets no collider. The outlines stop there, so the
        // fourth child is not drawn although it has a sphere of radius 2.
        float[] radii = { 0.5f, 1f, -1f, 2f };
        for (int i = 0; i < radii.Length; i++)
        {
            var child = new SceneObject("hole" + i, holes.Node);
            child.Node.LocalPosition = new Vector3(10 * i, 0, 0);
            // A solid collider: only the holes' own outlines are drawn, not a trigger's.
            if (radii[i] > 0) child.AddComponent<SphereCollider>().radius = radii[i];
        }
        r.Scene.Add(holes.SceneObject);

        var lines = Lines(r);
        Assert.Equal(2 * LinesPerSphere, lines.Length);
        Assert.All(lines, l => Assert.Equal(Color.White, l.color));
        // The first 72 lines belong to the hole at x 0 and the rest to the one at x 10 with radius
        // 1, which confirms the child order.
        Assert.Equal((new Vector3(-0.5f), new Vector3(0.5f)), Extent(lines.Take(LinesPerSphere)));
        Assert.Equal((new Vector3(9, -1, -1), new Vector3(11, 1, 1)), Extent(lines.Skip(LinesPerSphere)));

        holes.drawGizmos = false;
        Assert.Empty(Lines(r));
    }
}
