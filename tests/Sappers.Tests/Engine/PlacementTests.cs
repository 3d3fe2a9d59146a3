using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Engine;

public class PlacementTests
{
    /// <summary>Parents of every kind: at the origin, moved, moved by a negative zero, turned, scaled, turned back to no turn.</summary>
    public static TheoryData<string> Parents => new() { "origin", "moved", "negative zero", "turned", "scaled", "turned back" };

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
    /// local place, however cheaply it is worked out, for zeros of both signs, tiny, huge and non-finite places too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parents))]
    public void A_child_s_world_place_is_its_parent_s_whole_transform_to_the_bit(string kind)
    {
        var parent = Parent(kind);
        var child = new SceneObject("child");
        child.Node.SetParent(parent, keepWorldPlacement: false);
        Vector3[] places =
        {
            Vector3.Zero, new(-0f, -0f, -0f), new(-0f, 1f, -2f), new(0.5f, -0f, 1e-30f), new(1e-45f, -3e38f, 7.25f),
            new(-12.345f, 0.001f, 98.76f), new(float.PositiveInfinity, 1f, 0f), new(float.NaN, -0f, 2f),
        };
        foreach (var local in places)
        {
            child.Node.LocalPosition = local;
            var whole = Vector3.Transform(local * parent.LocalScale, parent.LocalRotation) + parent.LocalPosition;
            var got = child.Node.Position;
            Assert.True(Bits(whole) == Bits(got), $"{kind}, local {local}: {got} instead of {whole}");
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
