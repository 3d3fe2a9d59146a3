namespace Sappers.Engine;

/// <summary>
/// Owns the scene and every facility the game stands on, and runs the frame:
/// input, fixed physics steps, start and frame hooks, sequences and tweens, then the end of frame (end-of-frame
/// sequences, pending destructions, a requested reload). The host's drawing runs while the first physics step is
/// solved, or after the tweens in a frame without one.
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
        var start = options.StartAt ?? RuntimeMoment.Fresh(options.Seed);
        Clock = new Clock(start.time, start.frameCount);
        accumulator = start.accumulator;
        Scene = new Scene(this);
        Sequences = new SequenceRunner(Clock);
        Tweens = new Tweener(Clock);
        Random = new Rng(start.random);
        Store = options.Store ?? new MemoryStore();
        Files = options.Files ?? new MemoryDataFiles();
        InputSource = options.Input ?? new ScriptedInput();
        Host = options.Host ?? new HeadlessHost();
        Audio = new AudioOutput(options.Audio ?? new SilentAudioBackend(Clock));
        Haptics = new Haptics(options.Haptics);
        Physics = new PhysicsWorld(options.DeterministicPhysics, options.PhysicsThreading);
        Ui = new UiSystem(this);
        DebugInputs = options.DebugInputs;
    }

    public Clock Clock { get; }
    public Scene Scene { get; }
    public SequenceRunner Sequences { get; }
    public Tweener Tweens { get; }
    public Rng Random { get; }
    public IKeyValueStore Store { get; }
    /// <summary>The small files kept beside the saved progress.</summary>
    public IDataFiles Files { get; }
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
    /// <summary>The player asked for less motion: no view shake, shorter screen entrances.</summary>
    public bool ReducedMotion { get; set; }
    /// <summary>Game frames per drawn frame (fast-forward); each is a whole frame of <see cref="Tick"/>, so x4 plays as x1 does.</summary>
    public int Speed { get; set; } = 1;
    /// <summary>Called at the start of every frame that reads input, with its input and its duration: the journal of a play.</summary>
    public Action<InputFrame, float>? FrameStarted { get; set; }
    /// <summary>Where the clock, the physics step's remainder and the random numbers stand: a runtime started from it goes on the same way.</summary>
    public RuntimeMoment Moment => new(Clock.TimeAsDouble, Clock.FrameCount, accumulator, Random.State);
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

    /// <summary>
    /// One drawn frame: <see cref="Speed"/> game frames of <paramref name="dt"/> each, drawn after the last. The first
    /// reads the device; the others see the pointer as it stands. A speed lowered during the frame ends it early.
    /// </summary>
    public void RunFrame(float dt, Action? draw = null)
    {
        for (int i = 0; ; i++)
        {
            bool last = i + 1 >= Speed;
            Advance(dt, last ? draw : null, again: i > 0);
            if (last) return;
        }
    }

    /// <summary>The scene is replaced at the end of this frame: what it would show now, the next one should.</summary>
    public bool ReloadPending => reloadRequested;

    /// <summary>
    /// One frame of <paramref name="dt"/> seconds; <paramref name="draw"/> is the host's drawing, run once: while the
    /// frame's first physics step is solved, else between update and end of frame.
    /// </summary>
    public void Tick(float dt, Action? draw = null) => Advance(dt, draw, again: false);

    void Advance(float dt, Action? draw, bool again)
    {
        // A paused game reads no input, so a recorded play and its replay see the same frames.
        if (Paused) { draw?.Invoke(); return; }
        var frame = again ? InputSource.ReadAgain() : InputSource.Read();
        Input.Set(frame);
        for (int i = 0; i < overlayUpdates.Count; i++) overlayUpdates[i](dt);
        FrameStarted?.Invoke(frame, dt);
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
            // The scene as this step finds it is drawn while the physics library solves, so the two share the frame
            // instead of adding up; the picture is drawn once, so later steps find it gone. An object still waiting
            // for its start hook is not set up to be seen yet; that frame draws at its end.
            var drawAlongside = Scene.StartsPending ? null : draw;
            Physics.Step(FixedStep, drawAlongside);
            if (drawAlongside != null) draw = null;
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

    /// <summary>
    /// Ends a runtime that is done with: every object of the scene is destroyed, their destroy hooks running (so that
    /// listeners on shared content let go of it), and the physics library's memory is given back at once rather than
    /// when the collector gets to it. The runtime is not ticked again.
    /// </summary>
    public void Close() => ClearScene(closing: true);

    /// <summary>
    /// Destroys the scene and whatever ran with it: as a reload does before it builds the scene again (the physics
    /// starts afresh), or for good (the physics is given back).
    /// </summary>
    void ClearScene(bool closing = false)
    {
        Scene.DestroyAll();
        Sequences.Clear();
        Tweens.Clear();
        if (closing) Physics.Release();
        else Physics.Clear();
        // Overlay updates and suspenders stay: they belong to full-window ads, which sit above the scene and outlive its reload.
        MainCamera = null;
    }

    void Reload()
    {
        ClearScene();
        LoadScene();
    }
}

public sealed class RuntimeOptions
{
    public ulong Seed = 1;
    public IKeyValueStore? Store;
    /// <summary>Small files kept beside the saved progress; none keeps them in memory.</summary>
    public IDataFiles? Files;
    public IInputSource? Input;
    public IPlatformHost? Host;
    /// <summary>The sound device; none plays silently, keeping time as sounds would.</summary>
    public IAudioBackend? Audio;
    /// <summary>What gives the player a tap; none only counts the taps.</summary>
    public IHapticsDevice? Haptics;
    /// <summary>Physics solved in a fixed order, still on several threads: the same input gives the same positions (tests and replays).</summary>
    public bool DeterministicPhysics;
    /// <summary>Which threads solve the physics steps: every core for a game, one for a test among many running side by side.</summary>
    public PhysicsThreading PhysicsThreading = PhysicsThreading.AllCores;
    /// <summary>Lets the developer's shortcut keys act; a player's game ignores them.</summary>
    public bool DebugInputs;
    /// <summary>Go on from another runtime's moment (clock, physics remainder, random numbers) instead of from the seed.</summary>
    public RuntimeMoment? StartAt;
}

/// <summary>The counters a runtime carries from frame to frame and across scene reloads.</summary>
public readonly record struct RuntimeMoment(double time, long frameCount, double accumulator, RngState random)
{
    public static RuntimeMoment Fresh(ulong seed) => new(0, 0, 0, new Rng(seed).State);
}
