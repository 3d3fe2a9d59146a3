using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Sappers.Engine;

/// <summary>The live objects of the game and the pending lists the runtime flushes at named points of the frame.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();
    readonly SlotList<Component> frameHooks = new(static (c, slot) => c.frameSlot = slot);
    readonly SlotList<Component> physicsHooks = new(static (c, slot) => c.physicsSlot = slot);
    readonly List<Component> startQueue = new();
    readonly List<SceneObject> pendingDestroy = new();
    readonly List<(SceneObject obj, double at)> delayedDestroy = new();
    /// <summary>Every created, undestroyed component by its exact type, in creation order.</summary>
    readonly Dictionary<Type, SlotList<Component>> byType = new();
    readonly SceneCloner cloner = new();
    bool registriesHaveHoles;

    internal Scene(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    /// <summary>Creates an empty live object.</summary>
    public SceneObject Create(string name, SceneNode? parent = null)
    {
        var o = new SceneObject(name);
        Add(o, parent);
        return o;
    }

    /// <summary>Places a built (template) hierarchy in the scene; its components are created in depth-first order.</summary>
    public SceneObject Add(SceneObject root, SceneNode? parent = null)
    {
        if (root.Scene != null) throw new InvalidOperationException($"'{root.name}' is already in a scene.");
        if (root.Node.Parent != null && root.Node.Parent.SceneObject.Scene == null)
            throw new InvalidOperationException($"'{root.name}' is a child of a template; add the template's root.");
        Attach(root);
        if (parent != null) parent.AddChildUnchecked(root.Node); else roots.Add(root);
        root.PropagateActivity();
        return root;
    }

    static void AttachTo(SceneObject o, Scene s)
    {
        o.Scene = s;
        o.MarkInactiveInHierarchy();
        for (int i = 0; i < o.Node.ChildCount; i++) AttachTo(o.Node.GetChild(i).SceneObject, s);
    }

    void Attach(SceneObject root) => AttachTo(root, this);

    /// <summary>Copies <paramref name="template"/> into this scene under <paramref name="parent"/> (a root without one).</summary>
    public SceneObject Instantiate(SceneObject template, SceneNode? parent = null) => Instantiate(template, parent, null, null, active: true);

    /// <summary>
    /// A copy placed at <paramref name="position"/>; made inactive when <paramref name="active"/> is false (whatever the
    /// template's own flag), so that none of its components is created, enabled or joins the simulation until it is
    /// activated.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneNode? parent = null, bool active = true) =>
        Instantiate(template, parent, position, rotation, active);

    /// <summary>Copies the object of <paramref name="templateComponent"/> and returns the copy's matching component.</summary>
    public T Instantiate<T>(T templateComponent, SceneNode? parent = null) where T : Component =>
        SceneObject.SameComponentOf(Instantiate(templateComponent.SceneObject, parent), templateComponent);

    public T Instantiate<T>(T templateComponent, Vector3 position, Quaternion rotation, SceneNode? parent = null) where T : Component =>
        SceneObject.SameComponentOf(Instantiate(templateComponent.SceneObject, position, rotation, parent), templateComponent);

    SceneObject Instantiate(SceneObject template, SceneNode? parent, Vector3? position, Quaternion? rotation, bool active)
    {
        if (parent != null && parent.SceneObject.Scene != this) throw new InvalidOperationException($"'{parent.SceneObject.name}' is not in this scene.");
        var copy = cloner.Clone(template);
        if (!active) copy.SetActiveSelfUnchecked(false);
        if (position.HasValue) copy.Node.LocalPosition = parent == null ? position.Value : parent.InverseTransformPoint(position.Value);
        if (rotation.HasValue) copy.Node.LocalRotation = parent == null ? rotation.Value : Quaternion.Inverse(parent.Rotation) * rotation.Value;
        return Add(copy, parent);
    }

    internal void OnComponentAdded(Component c) => c.SceneObject.RefreshComponentLiveness(c);

    internal void Register(Component c)
    {
        var t = c.GetType();
        var hooks = HookTable.For(t);
        if (hooks.frame) frameHooks.Add(c);
        if (hooks.physics) physicsHooks.Add(c);
        if (!byType.TryGetValue(t, out var list)) byType[t] = list = new SlotList<Component>(static (c, slot) => c.typeSlot = slot);
        list.Add(c);
    }

    internal void QueueStart(Component c)
    {
        c.queuedForStart = true;
        startQueue.Add(c);
    }

    /// <summary>The single live component of type <typeparamref name="T"/> (or the first of several), on an active object.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        if (byType.TryGetValue(typeof(T), out var exact) && FirstFound(exact) is { } found) return found as T;
        foreach (var (type, list) in byType)
        {
            if (type == typeof(T) || !typeof(T).IsAssignableFrom(type)) continue;
            if (FirstFound(list) is { } other) return other as T;
        }
        return null;
    }

    static Component? FirstFound(SlotList<Component> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } c && IsFound(c)) return c;
        return null;
    }

    static bool IsFound(Component c) => !c.destroyed && c.SceneObject.ActiveInHierarchy;

    /// <summary>Every live component of type <typeparamref name="T"/> on active objects, in creation order per type.</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        foreach (var (type, list) in byType)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is { } c && IsFound(c)) into.Add((T)(object)c);
        }
    }

    /// <summary>Some component has not had its start hook yet.</summary>
    internal bool StartsPending => startQueue.Count > 0;

    internal void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (c.destroyed || c.started) continue;
            if (!c.live) { c.queuedForStart = false; continue; }
            c.started = true;
            c.OnStart();
        }
        startQueue.Clear();
    }

    internal void RunFrameHooks()
    {
        int n = frameHooks.Count;
        for (int i = 0; i < n; i++)
        {
            var c = frameHooks[i];
            if (c != null && c.live && c.started) c.OnFrame();
        }
    }

    internal void RunPhysicsHooks()
    {
        int n = physicsHooks.Count;
        for (int i = 0; i < n; i++)
        {
            var c = physicsHooks[i];
            if (c != null && c.live && c.started) c.OnPhysicsStep();
        }
    }

    internal void RequestDestroy(SceneObject obj, float delay)
    {
        if (delay > 0)
        {
            delayedDestroy.Add((obj, Runtime.Clock.TimeAsDouble + delay));
            return;
        }
        if (obj.IsDestroyRequested) return;
        obj.IsDestroyRequested = true;
        pendingDestroy.Add(obj);
    }

    /// <summary>End of frame: delayed destructions that are due join the pending ones; all of them take effect.</summary>
    internal void FlushDestructions(double now)
    {
        for (int i = 0; i < delayedDestroy.Count; i++)
        {
            var (obj, at) = delayedDestroy[i];
            if (at > now) continue;
            RequestDestroy(obj, 0);
            delayedDestroy.RemoveAt(i--);
        }
        for (int i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
        pendingDestroy.Clear();
        CloseRegistryHoles();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.Node.DetachForDestruction();
        TearDown(obj);
        registriesHaveHoles = true;
    }

    void TearDown(SceneObject obj)
    {
        while (obj.Node.ChildCount > 0)
        {
            var child = obj.Node.GetChild(obj.Node.ChildCount - 1).SceneObject;
            child.Node.DetachForDestruction();
            TearDown(child);
        }
        foreach (var c in obj.components)
        {
            if (c.destroyed) continue;
            c.StopAllSequences();
            if (c.live) { c.live = false; c.OnDisabled(); }
        }
        foreach (var c in obj.components)
        {
            if (c.destroyed) continue;
            c.destroyed = true;
            if (c.created) { c.OnDestroyed(); Unregister(c); }
        }
        obj.IsDestroyed = true;
        obj.MarkInactiveInHierarchy();
        obj.Scene = null;
    }

    /// <summary>Constant time: the component leaves a hole in each registry it is in.</summary>
    void Unregister(Component c)
    {
        frameHooks.Remove(c, c.frameSlot);
        physicsHooks.Remove(c, c.physicsSlot);
        byType[c.GetType()].Remove(c, c.typeSlot);
    }

    void CloseRegistryHoles()
    {
        if (!registriesHaveHoles) return;
        registriesHaveHoles = false;
        frameHooks.CloseHolesIfMany();
        physicsHooks.CloseHolesIfMany();
        foreach (var list in byType.Values) list.CloseHolesIfMany();
    }

    /// <summary>Destroys every object (their hooks run) and empties every pending list: what a reload does before rebuilding.</summary>
    internal void DestroyAll()
    {
        while (roots.Count > 0) DestroyNow(roots[^1]);
        pendingDestroy.Clear();
        delayedDestroy.Clear();
        startQueue.Clear();
        CloseRegistryHoles();
    }

    /// <summary>Which hooks a component type overrides, so that the frame only visits components that need it.</summary>
    static class HookTable
    {
        static readonly ConcurrentDictionary<Type, (bool frame, bool physics)> cache = new();

        public static (bool frame, bool physics) For(Type t) =>
            cache.GetOrAdd(t, static t => (Overrides(t, nameof(Component.OnFrame)), Overrides(t, nameof(Component.OnPhysicsStep))));

        static bool Overrides(Type t, string method) =>
            t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(Component);
    }
}
