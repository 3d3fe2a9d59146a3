/*
 * Checks when the engine calls a component's hooks and how the scene finds its components as
 * objects come and go. Probes write "label.hook" entries into a shared journal, and the tests
 * compare it after single frames. Creating and enabling happen as soon as an active object joins
 * the scene, starting waits for a frame, and Destroy takes effect at the end of one, while
 * DestroyNow acts at once. The last tests hold the scene's search and the frame hooks to creation
 * order through many removals.
 */
using Sappers.Engine;

namespace Sappers.Tests.Engine;

/// <summary>Records every hook it receives into a shared journal.</summary>
sealed class Probe : Component
{
    /// <summary>
    /// Instantiate carries the [Configured] fields over to the clone: in the test with the Spawner
    /// the clone writes under its template's label into the same list, so the journal is shared and
    /// not duplicated.
    /// </summary>
    [Configured] public string label = "";
    [Configured] public List<string> journal = new();
    public int frames;

    /// <summary>
    /// Tests split these entries at the dot and filter by their endings, so a label must not
    /// contain a dot itself.
    /// </summary>
    void Note(string hook) => journal.Add($"{label}.{hook}");
    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFrame() { frames++; Note("frame"); }
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
}

/// <summary>Creates a child object during its first frame.</summary>
sealed class Spawner : Component
{
    [Configured] public SceneObject? template;
    public SceneObject? spawned;
    protected internal override void OnFrame()
    {
        // The check keeps it to a single child, however many frames follow.
        if (spawned == null) spawned = SceneObject.Instantiate(template!, Node);
    }
}

public class LifecycleTests
{
    /// <summary>
    /// The object is returned outside any scene. Label and journal are thus in place before
    /// Scene.Add triggers the created hook, which would otherwise be noted elsewhere.
    /// </summary>
    static (SceneObject obj, Probe probe) Make(string label, List<string> journal)
    {
        var o = new SceneObject(label);
        var p = o.AddComponent<Probe>();
        p.label = label;
        p.journal = journal;
        return (o, p);
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        var r = TestWorld.New();
        var journal = new List<string>();
        var (o, _) = Make("a", journal);
        r.Scene.Add(o);
        Assert.Equal(new[] { "a.created", "a.enabled" }, journal);

        // The first frame runs start and frame but no physics hook; the same length of frame
        // brings a physics step from the second one on.
        r.Tick(0.02f);
        Assert.Equal(new[] { "a.created", "a.enabled", "a.start", "a.frame" }, journal);
        journal.Clear();
        r.Tick(0.02f);
        Assert.Equal(new[] { "a.physics", "a.frame" }, journal);

        journal.Clear();
        // Only marks the object: it still exists and receives its physics and frame hooks once
        // more before it is disabled and destroyed.
        SceneObject.Destroy(o);
        Assert.False(o.IsDestroyed);
        Assert.True(SceneObject.Exists(o));
        r.Tick(0.02f);
        Assert.Equal(new[] { "a.physics", "a.frame", "a.disabled", "a.destroyed" }, journal);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Disabling_and_deactivating_toggle_hooks_and_an_inactive_object_is_created_on_first_activation()
    {
        var r = TestWorld.New();
        var journal = new List<string>();
        var (o, p) = Make("a", journal);
        // Deactivated before it joins the scene, so even the created hook is held back until
        // SetActive(true).
        o.SetActive(false);
        r.Scene.Add(o);
        r.Run(2);
        Assert.Empty(journal);

        o.SetActive(true);
        r.Tick(TestWorld.Frame);
        Assert.Equal(new[] { "a.created", "a.enabled", "a.start", "a.frame" }, journal);

        journal.Clear();
        p.Enabled = false;
        // No entry comes from this frame: a disabled component gets no frame hook. The three
        // entries expected below come from the switches themselves, the last two without any frame
        // in between.
        r.Tick(TestWorld.Frame);
        p.Enabled = true;
        o.SetActive(false);
        Assert.Equal(new[] { "a.disabled", "a.enabled", "a.disabled" }, journal);
    }

    [Fact]
    public void An_object_created_during_a_frame_starts_before_its_first_frame_hook_on_the_next_frame()
    {
        var r = TestWorld.New();
        var journal = new List<string>();
        // The template never joins a scene and so records nothing; the child entries come from its
        // clone.
        var (template, _) = Make("child", journal);
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.template = template;
        r.Scene.Add(spawner.SceneObject);

        r.Tick(TestWorld.Frame);
        // The clone is created and enabled within the spawner's own frame hook, but must not get
        // its start or frame hook before the next frame.
        Assert.Equal(new[] { "child.created", "child.enabled" }, journal);
        r.Tick(TestWorld.Frame);
        Assert.Equal(new[] { "child.created", "child.enabled", "child.start", "child.frame" }, journal);
        Assert.Equal(1, spawner.Node.ChildCount);
    }

    [Fact]
    public void A_delayed_destruction_takes_effect_at_the_end_of_the_first_frame_past_the_delay()
    {
        var r = TestWorld.New();
        var o = r.Scene.Create("victim");
        SceneObject.Destroy(o, 0.5f);
        // Tied to the default frame length of Run: the object outlives 29 frames and is gone after
        // the 30th.
        r.Run(29);
        Assert.False(o.IsDestroyed);
        r.Run(1);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_detaches_them_only_then()
    {
        var r = TestWorld.New();
        var journal = new List<string>();
        var (parent, _) = Make("parent", journal);
        var (child, _) = Make("child", journal);
        // Attached before the parent is added, so adding the parent brings both into the scene.
        child.Node.SetParent(parent.Node);
        r.Scene.Add(parent);
        r.Tick(TestWorld.Frame);

        SceneObject.Destroy(child);
        // A child marked for destruction stays attached until the end of the frame. It is then
        // covered twice, by its own mark and by its parent's.
        Assert.Equal(1, parent.Node.ChildCount);
        SceneObject.Destroy(parent);
        journal.Clear();
        r.Tick(TestWorld.Frame);
        Assert.True(child.IsDestroyed);
        Assert.Contains("child.destroyed", journal);
        Assert.Contains("parent.destroyed", journal);
        Assert.Empty(r.Scene.Roots);
    }

    [Fact]
    public void Find_object_of_type_sees_only_live_components_on_active_objects()
    {
        var r = TestWorld.New();
        var (o, p) = Make("a", new List<string>());
        r.Scene.Add(o);
        Assert.Same(p, r.Scene.FindObjectOfType<Probe>());
        o.SetActive(false);
        Assert.Null(r.Scene.FindObjectOfType<Probe>());
        o.SetActive(true);
        // Needs no frame: the search that follows right away must already miss the component.
        SceneObject.DestroyNow(o);
        Assert.Null(r.Scene.FindObjectOfType<Probe>());
    }

    /// <summary>Destructions in two frames: the second one hits members whose places the first one's clean-up moved.</summary>
    [Fact]
    public void Find_objects_of_type_keeps_creation_order_across_destructions_in_successive_frames()
    {
        var r = TestWorld.New();
        var journal = new List<string>();
        var objects = Enumerable.Range(0, 6).Select(i => r.Scene.Add(Make($"p{i}", journal).obj)).ToArray();
        // Joins the labels in the order the scene returns them, so a wrong order fails as well as
        // a missing or repeated probe.
        string Found()
        {
            var found = new List<Probe>();
            r.Scene.FindObjectsOfType(found);
            return string.Join(" ", found.Select(p => p.label));
        }

        SceneObject.Destroy(objects[1]);
        SceneObject.Destroy(objects[3]);
        r.Tick(TestWorld.Frame);
        // The first clean-up left p0 p2 p4 p5, so p4 no longer sits where it was registered.
        // Removing it, adding p6 and destroying p0 must leave p2 p5 p6.
        SceneObject.Destroy(objects[4]);
        r.Scene.Add(Make("p6", journal).obj);
        r.Tick(TestWorld.Frame);
        SceneObject.DestroyNow(objects[0]);

        Assert.Equal("p2 p5 p6", Found());
        // Sorted because p0 goes last; the comparison still demands exactly one destroyed entry
        // for each of the four.
        Assert.Equal(new[] { "p0", "p1", "p3", "p4" }, journal.Where(e => e.EndsWith(".destroyed")).Select(e => e.Split('.')[0]).Order());
    }

    /// <summary>
    /// A crowd thinning out over many frames, a few at a time and then most at once, with newcomers in between: the
    /// registries leave holes and close them in batches, and neither the search nor the frame hooks may lose,
    /// repeat or reorder a member on the way.
    /// </summary>
    [Fact]
    public void Registries_keep_creation_order_while_a_crowd_thins_out_over_many_frames()
    {
        var r = TestWorld.New();
        var journal = new List<string>();
        // The expected state: newcomers are appended and RemoveAt keeps the rest in order, so this
        // list is in creation order throughout.
        var alive = new List<(SceneObject obj, string label)>();
        int made = 0;
        void Spawn(int n)
        {
            for (int i = 0; i < n; i++, made++) alive.Add((r.Scene.Add(Make($"p{made}", journal).obj), $"p{made}"));
        }
        Spawn(100);
        r.Tick(TestWorld.Frame);
        // The fixed seed repeats the same losses in each run, so a failure can be reproduced.
        var rng = new Random(3);
        for (int frame = 0; frame < 40; frame++)
        {
            // Zero to five losses in a frame, as the upper bound of Next is exclusive, but three
            // quarters of the crowd in frame 20, rounded down: 50 alive would lose 37.
            int losses = frame == 20 ? alive.Count * 3 / 4 : rng.Next(0, 6);
            for (int k = 0; k < losses && alive.Count > 0; k++)
            {
                int i = rng.Next(alive.Count);
                SceneObject.Destroy(alive[i].obj);
                alive.RemoveAt(i);
            }
            // Newcomers register while this frame's victims are still waiting for their
            // destruction, so additions and removals meet in the same clean-up.
            if (frame % 7 == 0) Spawn(3);
            r.Tick(TestWorld.Frame);

            var found = new List<Probe>();
            r.Scene.FindObjectsOfType(found);
            Assert.Equal(alive.Select(a => a.label), found.Select(p => p.label));
            // The journal is emptied and a second frame run, so that it holds just one round of
            // hooks: each survivor's frame hook once, in creation order, and none from the
            // destroyed.
            journal.Clear();
            r.Tick(TestWorld.Frame);
            Assert.Equal(alive.Select(a => $"{a.label}.frame"), journal.Where(e => e.EndsWith(".frame")));
        }
    }
}
