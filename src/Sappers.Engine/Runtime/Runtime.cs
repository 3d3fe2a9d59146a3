namespace Sappers.Engine;

/// <summary>
/// Owns the scene and every facility the game stands on, and runs the frame:
/// input, fixed physics steps, start and frame hooks, sequences and tweens, the host's drawing, then the end of frame
/// (end-of-frame sequences, pending destructions, a requested reload).
/// Nothing here is ambient: a component reaches these facilities through <see cref="Component.Runtime"/>, so two
/// runtimes can tick side by side in one process without touching each other.
/// </summary>
public sealed class Runtime
{
    public const float FixedStep = 0.02f;
    /// <summary>Physics steps one frame may catch up; slower frames let game time run ahead of physics rather than spiral.</summary>
    public const int MaxStepsPerFrame = 5;

    readonly List<object> suspenders = new();
    readonly List<Action<float>> overlayUpdates = new();
    double accumulator;
    bool reloadRequested;
    Action<Runtime>? sceneBuilder;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Clock = new Clock();
        Scene = new Scene(this);
        Sequences = new SequenceRunner(Clock);
        Tweens = new Tweener(Clock);
        Random = new Rng(options.Seed);
        Store = options.Store ?? new MemoryStore();
        InputSource = options.Input ?? new ScriptedInput();
        Host = options.Host ?? new HeadlessHost();
        Audio = new AudioOutput(options.Audio ?? new SilentAudioBackend(Clock));
        Haptics = new Haptics(options.Haptics);
        Physics = new PhysicsWorld(options.DeterministicPhysics);
        Ui = new UiSystem(this);
        DebugInputs = options.DebugInputs;
    }

    public Clock Clock { get; }
    public Scene Scene { get; }
    public SequenceRunner Sequences { get; }
    public Tweener Tweens { get; }
    public Rng Random { get; }
    public IKeyValueStore Store { get; }
    public IInputSource InputSource { get; set; }
    public InputState Input { get; } = new();
    public IPlatformHost Host { get; set; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public AudioOutput Audio { get; }
    public Haptics Haptics { get; }
    /// <summary>The two ad networks, installed by whoever starts the game.</summary>
    public AdNetworks Ads { get; } = new();
    public Camera? MainCamera { get; set; }
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>The developer's shortcuts (skip a level, unlock without paying) answer only when the game was started for debugging.</summary>
    public bool DebugInputs { get; }
    public string ApplicationIdentifier { get; set; } = "com.sappers.game";
    /// <summary>The window lost focus: nothing advances, the host still draws.</summary>
    public bool Paused { get; set; }
    /// <summary>Something (a full-window ad) holds the game: only the UI and the overlay updates run, on real frame time.</summary>
    public bool Suspended => suspenders.Count > 0;
    public void Suspend(object by) { if (!suspenders.Contains(by)) suspenders.Add(by); }
    public void Resume(object by) => suspenders.Remove(by);
    /// <summary>Called every frame with the frame's duration, also while suspended (ad countdowns).</summary>
    public void AddOverlayUpdate(Action<float> update) => overlayUpdates.Add(update);
    public void RemoveOverlayUpdate(Action<float> update) => overlayUpdates.Remove(update);

    /// <summary>The game asked to end (its quit button): the host closes the window after this frame.</summary>
    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Opens <paramref name="url"/> in the browser when it is an absolute http or https address; anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        Host.OpenBrowser(uri.AbsoluteUri);
        return true;
    }

    /// <summary>Registers what builds the game scene; <see cref="LoadScene"/> and reloads call it.</summary>
    public void RegisterSceneBuilder(Action<Runtime> builder) => sceneBuilder = builder;

    /// <summary>Builds the scene now (the first load).</summary>
    public void LoadScene()
    {
        (sceneBuilder ?? throw new InvalidOperationException("No scene builder registered."))(this);
    }

    /// <summary>Asks for the game scene to be rebuilt at the end of this frame.</summary>
    public void RequestSceneReload() => reloadRequested = true;

    /// <summary>The scene is replaced at the end of this frame: what it would show now, the next one should.</summary>
    public bool ReloadPending => reloadRequested;

    /// <summary>One frame of <paramref name="dt"/> seconds; <paramref name="draw"/> is the host's drawing between update and end of frame.</summary>
    public void Tick(float dt, Action? draw = null)
    {
        // A paused game reads no input, so a recorded play and its replay see the same frames.
        if (Paused) { draw?.Invoke(); return; }
        Input.Set(InputSource.Read());
        for (int i = 0; i < overlayUpdates.Count; i++) overlayUpdates[i](dt);
        if (Suspended)
        {
            Ui.DispatchPointer(Input);
            draw?.Invoke();
            Scene.FlushDestructions(Clock.TimeAsDouble);
            return;
        }
        Clock.Advance(dt);
        Ui.DispatchPointer(Input);

        accumulator += dt;
        int steps = 0;
        while (accumulator >= FixedStep - 1e-7 && steps < MaxStepsPerFrame)
        {
            Scene.RunPhysicsHooks();
            Physics.Step(FixedStep);
            Physics.ReportTriggerContacts();
            accumulator -= FixedStep;
            steps++;
        }
        if (steps == MaxStepsPerFrame && accumulator > FixedStep) accumulator = 0;

        Scene.RunStarts();
        Scene.RunFrameHooks();
        Sequences.RunFrameWaits();
        Tweens.Update();

        draw?.Invoke();
        EndFrame();
    }

    void EndFrame()
    {
        Sequences.RunEndOfFrameWaits();
        Scene.FlushDestructions(Clock.TimeAsDouble);
        if (reloadRequested)
        {
            reloadRequested = false;
            Reload();
        }
    }

    void Reload()
    {
        Scene.DestroyAll();
        Sequences.Clear();
        Tweens.Clear();
        Physics.Clear();
        // Overlay updates and suspenders stay: they belong to full-window ads, which sit above the scene and outlive its reload.
        MainCamera = null;
        LoadScene();
    }
}

public sealed class RuntimeOptions
{
    public ulong Seed = 1;
    public IKeyValueStore? Store;
    public IInputSource? Input;
    public IPlatformHost? Host;
    /// <summary>The sound device; none plays silently, keeping time as sounds would.</summary>
    public IAudioBackend? Audio;
    /// <summary>What gives the player a tap; none only counts the taps.</summary>
    public IHapticsDevice? Haptics;
    /// <summary>Physics solved in a fixed order, still on several threads: the same input gives the same positions (tests and replays).</summary>
    public bool DeterministicPhysics;
    /// <summary>Lets the developer's shortcut keys act; a player's game ignores them.</summary>
    public bool DebugInputs;
}
