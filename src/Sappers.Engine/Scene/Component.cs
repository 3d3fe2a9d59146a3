namespace Sappers.Engine;

/// <summary>
/// A piece of behaviour or data on a scene object.
/// Lifecycle, as the runtime calls it:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the object is first active in the scene (at once for objects placed active);</item>
/// <item><see cref="OnEnabled"/> each time the component becomes enabled on an active object, right after <see cref="OnCreated"/> the first time;</item>
/// <item><see cref="OnStart"/> once, before the component's first frame (in the frame's update step, before any <see cref="OnFrame"/>);</item>
/// <item><see cref="OnPhysicsStep"/> every fixed physics step, then the physics step itself, then <see cref="OnTriggerBegin"/> for contacts that began in it;</item>
/// <item><see cref="OnFrame"/> every frame while enabled and active;</item>
/// <item><see cref="OnDisabled"/> when disabled, deactivated or destroyed while enabled;</item>
/// <item><see cref="OnDestroyed"/> once, when destruction takes effect (the end of the frame in which it was asked for, or later with a delay).</item>
/// </list>
/// Fields marked <see cref="ConfiguredAttribute"/> are the template data a copy inherits; every other field starts as at creation.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    internal bool created, started, live, queuedForStart, destroyed;
    /// <summary>Places in the scene's registries (frame hooks, physics-step hooks, members of its type), -1 when not in one.</summary>
    internal int frameSlot = -1, physicsSlot = -1, typeSlot = -1;
    internal List<Sequence>? sequences;

    public SceneObject SceneObject { get; internal set; } = null!;
    public SceneNode Node => SceneObject.Node;

    /// <summary>The runtime of the scene this component lives in: its clock, random numbers, input, store, physics, audio, haptics and ads.</summary>
    public Runtime Runtime => SceneObject.Scene?.Runtime ?? throw new InvalidOperationException($"'{SceneObject.name}' is not in a scene.");

    /// <summary>True while the component's hooks run: enabled, on an active object, not destroyed.</summary>
    public bool IsActiveAndEnabled => live;
    public bool IsDestroyed => destroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject?.RefreshComponentLiveness(this);
        }
    }

    internal bool EnabledFlag { get => enabled; set => enabled = value; }

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerBegin(Collider other) { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a timed sequence owned by this component; it runs until its first wait before this returns.</summary>
    public Sequence StartSequence(IEnumerator<Wait?> routine) => Runtime.Sequences.Start(this, routine);

    /// <summary>Stops every timed sequence this component started.</summary>
    public void StopAllSequences()
    {
        if (sequences == null) return;
        foreach (var s in sequences) s.Stop();
        sequences.Clear();
    }

    /// <summary>True when <paramref name="c"/> is set and has not been destroyed.</summary>
    public static bool Exists(Component? c) => c != null && !c.destroyed;
}

/// <summary>Marks a field as template data: copied into copies of the object, never computed by the game.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ConfiguredAttribute : Attribute { }
