using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Sappers.Engine;

/// <summary>The live objects of the game and the pending lists the runtime flushes at named points of the frame.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();
    readonly List<Component?> frameHooks = new();
    readonly List<Component?> physicsHooks = new();
    readonly List<Component> startQueue = new();
    readonly List<SceneObject> pendingDestroy = new();
    readonly List<(SceneObject obj, double at)> delayedDestroy = new();
    readonly Dictionary<Type, List<Component>> byType = new();
    readonly SceneCloner cloner = new();
    bool hooksHaveHoles;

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
    public SceneObject Instantiate(SceneObject template, SceneNode? parent = null) => Instantiate(template, parent, null, null);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneNode? parent = null) =>
        Instantiate(template, parent, position, rotation);

    /// <summary>Copies the object of <paramref name="templateComponent"/> and returns the copy's matching component.</summary>
    public T Instantiate<T>(T templateComponent, SceneNode? parent = null) where T : Component =>
        SceneObject.SameComponentOf(Instantiate(templateComponent.SceneObject, parent), templateComponent);

    public T Instantiate<T>(T templateComponent, Vector3 position, Quaternion rotation, SceneNode? parent = null) where T : Component =>
        SceneObject.SameComponentOf(Instantiate(templateComponent.SceneObject, position, rotation, parent), templateComponent);

    SceneObject Instantiate(SceneObject template, SceneNode? parent, Vector3? position, Quaternion? rotation)
    {
        if (parent != null && parent.SceneObject.Scene != this) throw new InvalidOperationException($"'{parent.SceneObject.name}' is not in this scene.");
        var copy = cloner.Clone(template);
        if (position.HasValue) copy.Node.LocalPosition = parent == null ? position.Value : parent.InverseTransformPoint(position.Value);
        if (rotation.HasValue) copy.Node.LocalRotation = parent == null ? rotation.Value : Quaternion.Inverse(parent.Rotation) * rotation.Value;
        return Add(copy, parent);
    }

    internal void OnComponentAdded(Component c) => c.SceneObject.RefreshComponentLiveness(c);

    internal void Register(Component c)
    {
        var hooks = HookTable.For(c.GetType());
        if (hooks.frame) { c.frameSlot = frameHooks.Count; frameHooks.Add(c); }
        if (hooks.physics) { c.physicsSlot = physicsHooks.Count; physicsHooks.Add(c); }
        var t = c.GetType();
        if (!byType.TryGetValue(t, out var list)) byType[t] = list = new List<Component>();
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
        if (byType.TryGetValue(typeof(T), out var exact))
            foreach (var c in exact)
                if (!c.destroyed && c.SceneObject.ActiveInHierarchy) return c as T;
        foreach (var (type, list) in byType)
        {
            if (type == typeof(T) || !typeof(T).IsAssignableFrom(type)) continue;
            foreach (var c in list)
                if (!c.destroyed && c.SceneObject.ActiveInHierarchy) return c as T;
        }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on active objects, in creation order per type.</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        foreach (var (type, list) in byType)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            foreach (var c in list)
                if (!c.destroyed && c.SceneObject.ActiveInHierarchy) into.Add((T)(object)c);
        }
    }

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
        CompactHooks();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.Node.DetachForDestruction();
        TearDown(obj);
        hooksHaveHoles = true;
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

    void Unregister(Component c)
    {
        if (c.frameSlot >= 0) frameHooks[c.frameSlot] = null;
        if (c.physicsSlot >= 0) physicsHooks[c.physicsSlot] = null;
        if (byType.TryGetValue(c.GetType(), out var list)) list.Remove(c);
    }

    void CompactHooks()
    {
        if (!hooksHaveHoles) return;
        hooksHaveHoles = false;
        Compact(frameHooks, static (c, i) => c.frameSlot = i);
        Compact(physicsHooks, static (c, i) => c.physicsSlot = i);
    }

    static void Compact(List<Component?> list, Action<Component, int> setSlot)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            list[w] = c;
            setSlot(c, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Destroys every object (their hooks run) and empties every pending list: what a reload does before rebuilding.</summary>
    internal void DestroyAll()
    {
        while (roots.Count > 0) DestroyNow(roots[^1]);
        pendingDestroy.Clear();
        delayedDestroy.Clear();
        startQueue.Clear();
        CompactHooks();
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
