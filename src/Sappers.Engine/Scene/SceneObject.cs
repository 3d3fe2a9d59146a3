using System.Numerics;

namespace Sappers.Engine;

/// <summary>
/// An entity of the scene: carries components and, through its node, child objects.
/// An object built with <c>new</c> is a template until it is placed in a scene with <see cref="Scene.Add"/> or copied with <see cref="Instantiate"/>.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components;
    bool activeSelf = true;
    bool activeInHierarchy;

    public string name;
    /// <summary>Collision layer, 0..31.</summary>
    public int layer;
    public string tag = "";

    public SceneObject(string name = "Object", SceneNode? parent = null) : this(name, 4, 0)
    {
        if (parent != null)
        {
            if (parent.SceneObject.Scene != null) throw new InvalidOperationException("Build children of live objects with Scene.Create or Instantiate.");
            parent.AddChildUnchecked(Node);
        }
    }

    /// <summary>An object whose component and child counts are known, as a copy's are: its lists never grow.</summary>
    internal SceneObject(string name, int componentCapacity, int childCapacity)
    {
        this.name = name;
        components = new List<Component>(componentCapacity);
        Node = new SceneNode(this, childCapacity);
    }

    public SceneNode Node { get; }
    public Scene? Scene { get; internal set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed { get; internal set; }
    public bool IsDestroyRequested { get; internal set; }
    public IReadOnlyList<Component> Components => components;

    public static bool Exists(SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool Exists(SceneNode? n) => n != null && !n.SceneObject.IsDestroyed;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        c.SceneObject = this;
        components.Add(c);
        Scene?.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
    }

    /// <summary>Depth-first search of this object and its descendants (active and inactive).</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        // By index: the children as an interface would box an enumerator at every level of the search.
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var found = Node.GetChild(i).SceneObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every matching component of this object and its descendants, depth-first in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Scene != null) return;
        if (!includeInactive && Scene == null && !activeSelf) return;
        GetComponents(into);
        for (int i = 0; i < Node.ChildCount; i++)
            Node.GetChild(i).SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = activeInHierarchy;
        activeSelf = value;
        OnHierarchyActivityMayHaveChanged(was);
    }

    internal void OnHierarchyActivityMayHaveChanged(bool wasActiveInHierarchy)
    {
        if (Scene == null) return;
        bool now = activeSelf && (Node.Parent == null || Node.Parent.SceneObject.activeInHierarchy);
        if (now == wasActiveInHierarchy && now == activeInHierarchy) return;
        PropagateActivity();
    }

    internal void PropagateActivity()
    {
        if (IsDestroyed) return;
        bool now = Scene != null && activeSelf && (Node.Parent == null || Node.Parent.SceneObject.activeInHierarchy);
        bool changed = now != activeInHierarchy;
        activeInHierarchy = now;
        if (changed)
        {
            if (now)
                for (int i = 0; i < components.Count; i++) RefreshComponentLiveness(components[i]);
            else
                for (int i = 0; i < components.Count; i++) { RefreshComponentLiveness(components[i]); components[i].StopAllSequences(); }
        }
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).SceneObject.PropagateActivity();
    }

    internal void RefreshComponentLiveness(Component c)
    {
        if (Scene == null || c.destroyed) return;
        if (activeInHierarchy && !c.created)
        {
            c.created = true;
            Scene.Register(c);
            c.OnCreated();
            if (c.destroyed || IsDestroyed) return;
        }
        bool shouldLive = activeInHierarchy && c.EnabledFlag && c.created;
        if (shouldLive == c.live) return;
        c.live = shouldLive;
        if (shouldLive)
        {
            c.OnEnabled();
            if (!c.started && !c.queuedForStart) Scene.QueueStart(c);
        }
        else c.OnDisabled();
    }

    internal void SendTriggerBegin(Collider other)
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.live && c.started) c.OnTriggerBegin(other);
        }
    }

    /// <summary>Asks for this object's destruction at the end of the frame, or <paramref name="delaySeconds"/> of game time later.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.Scene == null) { obj.IsDestroyed = true; return; }
        obj.Scene.RequestDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys the object at once: its disable and destroy hooks run before this returns.</summary>
    public static void DestroyNow(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.Scene == null) { obj.IsDestroyed = true; return; }
        obj.Scene.DestroyNow(obj);
    }

    /// <summary>
    /// Copies <paramref name="template"/> under <paramref name="parent"/>: into the parent's scene when the parent is live,
    /// into the parent's template when it is one (what a layout tool places while a template is authored becomes part of it).
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, SceneNode parent) =>
        parent.SceneObject.Scene is { } scene ? scene.Instantiate(template, parent) : CopyIntoTemplate(template, parent, null, null, true);

    /// <summary>A copy placed at <paramref name="position"/> under <paramref name="parent"/>; inactive when <paramref name="active"/> is false (see <see cref="Scene.Instantiate(SceneObject, Vector3, Quaternion, SceneNode?, bool)"/>).</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneNode parent, bool active = true) =>
        parent.SceneObject.Scene is { } scene ? scene.Instantiate(template, position, rotation, parent, active) : CopyIntoTemplate(template, parent, position, rotation, active);

    public static T Instantiate<T>(T templateComponent, SceneNode parent) where T : Component =>
        SameComponentOf(Instantiate(templateComponent.SceneObject, parent), templateComponent);

    public static T Instantiate<T>(T templateComponent, Vector3 position, Quaternion rotation, SceneNode parent) where T : Component =>
        SameComponentOf(Instantiate(templateComponent.SceneObject, position, rotation, parent), templateComponent);

    internal static T SameComponentOf<T>(SceneObject copy, T templateComponent) where T : Component =>
        (T)copy.components[templateComponent.SceneObject.components.IndexOf(templateComponent)];

    static SceneObject CopyIntoTemplate(SceneObject template, SceneNode parent, Vector3? position, Quaternion? rotation, bool active)
    {
        if (parent.SceneObject.IsDestroyed) throw new InvalidOperationException($"'{parent.SceneObject.name}' is destroyed.");
        var copy = new SceneCloner().Clone(template);
        if (position.HasValue) copy.Node.LocalPosition = parent.InverseTransformPoint(position.Value);
        if (rotation.HasValue) copy.Node.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation.Value;
        if (!active) copy.SetActiveSelfUnchecked(false);
        parent.AddChildUnchecked(copy.Node);
        return copy;
    }

    internal void SetActiveSelfUnchecked(bool value) => activeSelf = value;
    internal void MarkInactiveInHierarchy() => activeInHierarchy = false;

    public override string ToString() => name;
}
