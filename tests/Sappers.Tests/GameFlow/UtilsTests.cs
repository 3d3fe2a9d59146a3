/*
 * Pins down the edge results of the static helpers in Utils and of a few extension methods on
 * nodes, vectors and colliders. Tests that need scene objects build their own runtime with
 * TestWorld.New, call the helper and check what it returns or changes. Only the clearing test
 * ticks the runtime, because its outcome depends on the end of a frame.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.GameFlow;

public class UtilsTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-5, "-5")]
    [InlineData(1000, "1 000")]
    [InlineData(1005, "1 005")]
    [InlineData(12345, "12 345")]
    [InlineData(999999, "999 999")]
    [InlineData(1000000, "")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Coin_amounts_are_formatted_with_a_thousands_space_and_nothing_above_999_999(int amount, string text) =>
        Assert.Equal(text, Utils.FormatAmountString(amount));

    /// <summary>
    /// Puts one node per x value on the x axis, in argument order, so an index into the result
    /// matches the place of its value in the call.
    /// </summary>
    static SceneNode[] Nodes(Runtime r, params float[] xs) =>
        xs.Select((x, i) => { var o = r.Scene.Create("n" + i); o.Node.Position = new Vector3(x, 0, 0); return o.Node; }).ToArray();

    [Fact]
    public void The_closest_node_is_strictly_inside_the_limit_and_ties_keep_the_earlier_entry()
    {
        var r = TestWorld.New();
        var source = r.Scene.Create("source").Node;
        // Seen from the origin, -2 and 2 are both 2 away, and index 1 wins because it comes first.
        // A limit of 2 rejects them both; 2.0001 lets them in.
        var nodes = Nodes(r, 3, -2, 2, 5);
        Assert.Same(nodes[1], Utils.GetClosestTransformInArray(source, nodes, 10));
        Assert.Null(Utils.GetClosestTransformInArray(source, nodes, 2));
        Assert.Same(nodes[1], Utils.GetClosestTransformInArray(source, nodes, 2.0001f));
        Assert.Null(Utils.GetClosestTransformInArray(source, Array.Empty<SceneNode>(), 10));
        // The index variant keeps the same rules: the distances are 3, 1 and 1, so index 1 wins,
        // and -1 stands for no match.
        Assert.Equal(1, Utils.GetClosestVectorIndexInArray(Vector3.Zero, new[] { new Vector3(3, 0, 0), new Vector3(0, 0, 1), new Vector3(-1, 0, 0) }, 5));
        Assert.Equal(-1, Utils.GetClosestVectorIndexInArray(Vector3.Zero, new[] { new Vector3(5, 0, 0) }, 5));
    }

    [Fact]
    public void Hiding_all_groups_shows_only_the_chosen_one_or_none()
    {
        var r = TestWorld.New();
        var groups = Enumerable.Range(0, 3).Select(i => r.Scene.Create("g" + i).AddComponent<ScreenGroup>()).ToArray();
        Utils.HideAllCGs(groups, groups[1]);
        Assert.Equal(new[] { (0f, false, false), (1f, true, true), (0f, false, false) }, groups.Select(g => (g.alpha, g.interactable, g.blocksRaycasts)));
        Utils.HideAllCGs(groups, null);
        Assert.All(groups, g => Assert.Equal(0f, g.alpha));
    }

    [Fact]
    public void Clear_empties_the_node_at_once_and_destroys_the_children_at_the_end_of_the_frame()
    {
        var r = TestWorld.New();
        var parent = r.Scene.Create("parent");
        var children = Enumerable.Range(0, 5).Select(i => r.Scene.Create("c" + i, parent.Node)).ToArray();
        parent.Node.Clear();
        // The children leave the parent's list at once but are not destroyed until the tick, so a
        // reference held within the frame still points to a live object.
        Assert.Equal(0, parent.Node.ChildCount);
        Assert.All(children, c => Assert.False(c.IsDestroyed));
        r.Tick(TestWorld.Frame);
        Assert.All(children, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void Small_helpers_do_what_their_names_say()
    {
        var r = TestWorld.New();
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(1, 9, 3).With(y: 2));
        var o = r.Scene.Create("o");
        var col = o.AddComponent<SphereCollider>();
        Assert.True(col.HasInterface<IPointerDownHandler>() == false);
        o.AddComponent<AnimatedProbe>();
        // The collider does not implement the interface itself; the answer turns true because a
        // component beside it on the same object does.
        Assert.True(col.HasInterface<IPointerDownHandler>());
        Assert.Same(o.Node, Utils.ColliderToTransformArray(new Collider[] { col })[0]);
        var t = Utils.GetColoredTexture(new Color(1, 0, 0));
        Assert.Equal((100, 100, 10000), (t.Width, t.Height, t.Pixels.Count(p => p == new Color(1, 0, 0))));
        var host = new HeadlessHost();
        // The host has to be in place before Rate runs, since it records the opened address.
        r.Host = host;
        Utils.Rate(r);
        Assert.Equal(Utils.StorePageAddress + r.ApplicationIdentifier, host.openedUrls.Single());
    }

    sealed class AnimatedProbe : Component, IPointerDownHandler { public void OnPointerDown(PointerEvent e) { } }

    [Fact]
    public void Loading_a_missing_texture_logs_and_gives_none()
    {
        var r = TestWorld.New();
        using var log = new LogCapture();
        Assert.Null(Utils.LoadTexture(r, Path.Combine(Path.GetTempPath(), "no-such-file-" + Guid.NewGuid() + ".png")));
        Assert.True(log.Has(LogLevel.Info, "File does not exist "));
    }
}
