using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Engine;

public class PlacementTests
{
    /// <summary>Parents of every kind: at the origin, moved, moved by a negative zero, turned, scaled, turned back to no turn.</summary>
    public static TheoryData<string> Parents => new() { "origin", "moved", "negative zero", "turned", "scaled", "turned back" };

    /// <summary>Zeros of both signs, tiny, huge and non-finite places.</summary>
    static readonly Vector3[] Places =
    {
        Vector3.Zero, new(-0f, -0f, -0f), new(-0f, 1f, -2f), new(0.5f, -0f, 1e-30f), new(1e-45f, -3e38f, 7.25f), new(-0f, -5f, -0f),
        new(-12.345f, 0.001f, 98.76f), new(float.PositiveInfinity, 1f, 0f), new(float.NaN, -0f, 2f), new(-3.3e38f, -0f, 1f),
    };

    static SceneNode Parent(string kind)
    {
        var node = new SceneObject(kind).Node;
        switch (kind)
        {
            case "moved": node.LocalPosition = new Vector3(3.1f, -0.25f, 1e-7f); break;
            case "negative zero": node.LocalPosition = new Vector3(-0f, 2f, -0f); break;
            case "turned": node.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, -0.2f); break;
            case "scaled": node.LocalScale = new Vector3(2f, 1f, 0.5f); break;
            case "turned back":
                node.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0);
                node.LocalPosition = new Vector3(1, 0, 0);
                node.LocalRotation = Quaternion.Identity;
                break;
        }
        return node;
    }

    /// <summary>
    /// Replays repeat a play to the bit: a child's place in the world is exactly its parent's whole transform of its
    /// local place, and setting its world place (as taking a body's place back from the physics does) stores exactly
    /// the whole inverse, however cheaply either is worked out, for zeros of both signs, tiny, huge and non-finite places.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parents))]
    public void A_child_s_place_goes_to_the_world_and_back_through_its_parent_s_whole_transforms_to_the_bit(string kind)
    {
        var parent = Parent(kind);
        var child = new SceneObject("child");
        child.Node.SetParent(parent, keepWorldPlacement: false);
        foreach (var place in Places)
        {
            child.Node.LocalPosition = place;
            var whole = Vector3.Transform(place * parent.LocalScale, parent.LocalRotation) + parent.LocalPosition;
            Assert.True(Bits(whole) == Bits(child.Node.Position), $"{kind}, local {place}: {child.Node.Position} instead of {whole}");

            child.Node.Position = place;
            var p = Vector3.Transform(place - parent.LocalPosition, Quaternion.Inverse(parent.LocalRotation));
            var s = parent.LocalScale;
            var back = new Vector3(s.X == 0 ? 0 : p.X / s.X, s.Y == 0 ? 0 : p.Y / s.Y, s.Z == 0 ? 0 : p.Z / s.Z);
            Assert.True(Bits(back) == Bits(child.Node.LocalPosition), $"{kind}, world {place}: {child.Node.LocalPosition} instead of {back}");
        }
    }

    /// <summary>Easing the facing turns a node exactly as reading its forward axis and setting the blend does, under any parent and at the root.</summary>
    [Theory]
    [MemberData(nameof(Parents))]
    public void Easing_the_forward_axis_turns_a_node_as_setting_the_blend_does_to_the_bit(string kind)
    {
        foreach (bool atRoot in new[] { false, true })
        {
            var eased = new SceneObject("eased").Node;
            var set = new SceneObject("set").Node;
            if (!atRoot)
            {
                eased.SetParent(Parent(kind), keepWorldPlacement: false);
                set.SetParent(Parent(kind), keepWorldPlacement: false);
            }
            foreach (var node in new[] { eased, set }) node.LocalRotation = Quaternion.CreateFromYawPitchRoll(1.1f, 0, 0);
            foreach (var direction in new[] { new Vector3(0.6f, 0, -0.8f), Vector3.Zero, new Vector3(-0f, 0, 1f), new Vector3(0, 1, 0) })
            {
                eased.EaseForward(direction, 0.1f);
                var f = set.Forward;
                set.Forward = f + 0.1f * (direction - f);
                Assert.Equal(set.LocalRotation, eased.LocalRotation);
                Assert.True(Bits(set.Forward) == Bits(eased.Forward), $"{kind}, root {atRoot}, toward {direction}");
            }
        }
    }

    static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
