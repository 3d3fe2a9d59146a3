/*
 * Checks what Instantiate copies, remaps, shares and leaves fresh. BuildTemplate makes a detached
 * soldier whose configured fields point both into its own hierarchy and at a shared node outside
 * it. References into the hierarchy must land on the matching node of the copy, while outside ones
 * must stay as they are. The tests copy from a live object, from an untouched template and from a
 * deep chain, then compare by identity, because equal-looking nodes could still be the wrong ones.
 */
using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Engine;

/// <summary>
/// Fields marked Configured are carried to a copy; the unmarked ones keep the values of their
/// initializers, such as health 1. OnCreated leaves a mark, so a test can tell whether a unit ever
/// came to life.
/// </summary>
sealed class Unit : Component
{
    [Configured] public float speed;
    [Configured] public SceneNode? model;
    [Configured] public SceneObject? effect;
    [Configured] public SceneNode? sharedTarget;
    [Configured] public SceneNode[] parts = Array.Empty<SceneNode>();
    [Configured] public Unit? self;
    public int health = 1;
    public float drawnAtStart;
    public bool createdSeen;

    protected internal override void OnCreated() => createdSeen = true;
}

public class TemplateCopyTests
{
    /// <summary>
    /// The order of the children matters: the tests find the model as child 0 and the splash as
    /// child 1. Nothing here joins a scene, so the unit stays uncreated.
    /// </summary>
    static Unit BuildTemplate(SceneNode shared)
    {
        var root = new SceneObject("soldier") { layer = 7, tag = "Soldier" };
        var unit = root.AddComponent<Unit>();
        var model = new SceneObject("model", root.Node);
        var splash = new SceneObject("splash", root.Node);
        splash.SetActive(false);
        unit.speed = 4.5f;
        unit.model = model.Node;
        unit.effect = splash;
        unit.sharedTarget = shared;
        // One reference inside and one outside, so the array needs a copy of its own in which only
        // the first entry is remapped.
        unit.parts = new[] { model.Node, shared };
        unit.self = unit;
        model.Node.LocalPosition = new Vector3(0, 1, 0);
        return unit;
    }

    [Fact]
    public void A_copy_has_the_configured_values_and_its_own_children_while_run_time_fields_start_fresh()
    {
        var r = TestWorld.New();
        var shared = r.Scene.Create("shared").Node;
        var live = r.Scene.Instantiate(BuildTemplate(shared), new Vector3(3, 0, 0), Quaternion.Identity);
        // Both values now differ from their initializers, so a copy that took run-time state along
        // would show it.
        live.health = 0;
        live.drawnAtStart = 9;

        var copy = r.Scene.Instantiate(live, new Vector3(5, 0, 2), Quaternion.Identity);

        Assert.NotSame(live, copy);
        Assert.Equal(4.5f, copy.speed);
        Assert.Equal((7, "Soldier", "soldier"), (copy.SceneObject.layer, copy.SceneObject.tag, copy.SceneObject.name));
        Assert.Same(copy.Node.GetChild(0), copy.model);
        Assert.Same(copy.Node.GetChild(1).SceneObject, copy.effect);
        // The splash was switched off in the template, and the copy must not wake it.
        Assert.False(copy.effect!.ActiveSelf);
        Assert.Same(shared, copy.sharedTarget);
        Assert.Equal(new[] { copy.model!, shared }, copy.parts);
        Assert.Same(copy, copy.self);
        Assert.Equal(1, copy.health);
        Assert.Equal(0, copy.drawnAtStart);
        Assert.True(copy.createdSeen);
        // The copy's place (5, 0, 2) plus the model's local (0, 1, 0).
        Assert.Equal(new Vector3(5, 1, 2), copy.model!.Position);
    }

    [Fact]
    public void An_array_without_references_into_the_copy_is_shared_and_the_template_stays_untouched()
    {
        var r = TestWorld.New();
        var shared = r.Scene.Create("shared").Node;
        var template = BuildTemplate(shared);
        template.parts = new[] { shared };
        var copy = r.Scene.Instantiate(template);
        // With nothing to remap, copy and template hold the same array, so writing to an element
        // through one shows in the other.
        Assert.Same(template.parts, copy.parts);
        Assert.Null(template.SceneObject.Scene);
        Assert.False(template.createdSeen);
    }

    /// <summary>Small copies find their references by scanning, big ones through a table: both must remap the deepest ones.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(60)]
    public void References_to_the_last_descendant_of_a_hierarchy_of_any_size_point_into_the_copy(int children)
    {
        var r = TestWorld.New();
        var shared = r.Scene.Create("shared").Node;
        var template = BuildTemplate(shared);
        var parent = template.Node;
        // Each part hangs under the one before, giving a chain as deep as the count, not a row of
        // siblings.
        for (int i = 0; i < children; i++) parent = new SceneObject($"part {i}", parent).Node;
        var deepest = parent.SceneObject.AddComponent<Unit>();
        template.model = parent;
        template.parts = new[] { shared, parent };
        // A reference from the bottom up to the root, the opposite way to model and parts.
        deepest.self = template;

        var copy = r.Scene.Instantiate(template);

        // Part 0 was added after model and splash, so following the last child at each level leads
        // down the chain to its end.
        var copiedDeepest = copy.Node;
        while (copiedDeepest.ChildCount > 0) copiedDeepest = copiedDeepest.GetChild(copiedDeepest.ChildCount - 1);
        Assert.Same(copiedDeepest, copy.model);
        Assert.Equal(new[] { shared, copiedDeepest }, copy.parts);
        Assert.Same(copy, copiedDeepest.SceneObject.GetComponent<Unit>()!.self);
        // Remapping must write to the copy only; the template's own reference still points at the
        // template.
        Assert.Same(template, deepest.self);
    }
}
