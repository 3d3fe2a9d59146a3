using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The level being made, played by the real game rules in a runtime of its own beside the editor's: the game's
/// content with this level in its place in the play order, a fresh store that starts at that level, and deterministic
/// physics at a fixed frame time, as a replay runs. It starts in play: its first two frames, never drawn, show the menu
/// and tap its PLAY for the tester, so that the recording begins as a player's play does and a kept solution replays exactly. Every
/// frame's input is recorded; the recording up to the frame the level was won is the solution the editor can keep.
/// </summary>
sealed class PlayTest : IDisposable
{
    public const float FrameTime = 1f / 60f;

    readonly RecordingInput recorder;
    readonly string folder;
    public Runtime Runtime { get; }
    /// <summary>The level's index in the play order of the content played.</summary>
    public int Level { get; }
    /// <summary>The play up to the frame the level was won; null until then.</summary>
    public InputLog? Won { get; private set; }

    PlayTest(Runtime runtime, RecordingInput recorder, string folder, int level)
    {
        Runtime = runtime;
        this.recorder = recorder;
        this.folder = folder;
        Level = level;
    }

    /// <summary>
    /// Starts the level of <paramref name="session"/> as it is now, played with <paramref name="input"/>. Null with the
    /// reason when the game would refuse the level or its content cannot be loaded; the editor's level is never touched.
    /// </summary>
    public static (PlayTest? play, string? problem) Start(EditorSession session, string contentDirectory, IInputSource input,
        IPlatformHost? host = null, IAudioBackend? audio = null, IHapticsDevice? haptics = null, PhysicsThreading physics = PhysicsThreading.AllCores)
    {
        // The game would refuse the level as it is, so there is nothing to play yet.
        if (session.Problems.FirstOrDefault(p => p.blocksSaving) is Problem refused) return (null, refused.text);
        var folder = Directory.CreateTempSubdirectory("sappers-play-test-").FullName;
        GameContent content;
        int level;
        try
        {
            var standIn = LevelDocumentFiles.WriteStandIn(session.doc, session.terrain, folder);
            content = GameContent.Load(contentDirectory, standIn);
            // Its place in the order of the content played, which is not the order of its own folder when it lies
            // outside that content.
            level = standIn.OrderIndexIn(contentDirectory);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            Directory.Delete(folder, recursive: true);
            return (null, e.Message);
        }
        var store = new MemoryStore();
        PlayerPrefsManager.SaveLevel(store, level);
        var pressing = new PressingPlay(input);
        var recorder = new RecordingInput(pressing);
        recorder.Log.Level = level;
        // The game's class-wide state belongs to this thread; the editor's own runtime uses none of it.
        GameClassWideState.Reset();
        var runtime = new Runtime(new RuntimeOptions
        {
            Store = store, Input = recorder, Host = host, Audio = audio, Haptics = haptics, DeterministicPhysics = true, PhysicsThreading = physics,
        });
        if (audio != null) content.Sounds.MakeInBackground();
        GameBootstrap.Install(runtime, content);
        // Straight into play: the menu's Shop and Extras are no part of the level, and its crowd would walk on meanwhile.
        var buttons = new List<Button>();
        runtime.Scene.FindObjectsOfType(buttons);
        pressing.playButton = buttons.First(b => b.SceneObject.name == GameScene.PlayButtonName).SceneObject.RequireComponent<UiRect>();
        runtime.Tick(FrameTime);
        runtime.Tick(FrameTime);
        return (new PlayTest(runtime, recorder, folder, level), null);
    }

    public void Tick(Action? draw = null)
    {
        Runtime.Tick(FrameTime, draw);
        if (Won == null && UIManager.gameState == UIManager.GameState.LEVELCOMPLETE)
        {
            Won = new InputLog { Seed = recorder.Log.Seed, Level = Level };
            Won.Frames.AddRange(recorder.Log.Frames);
        }
    }

    public string State => UIManager.gameState.ToString();

    /// <summary>The tester's input, but for a tap on the menu's PLAY in the second frame (the menu shows after the first).</summary>
    sealed class PressingPlay(IInputSource tester) : IInputSource
    {
        public UiRect? playButton;
        int read;

        public InputFrame Read()
        {
            var frame = tester.Read();
            if (playButton == null || ++read < 2) return frame;
            var (min, size) = playButton.CanvasRect();
            var (scale, offset) = UiCanvas.ScreenMapping(frame.screenWidth, frame.screenHeight);
            var at = offset + (min + size / 2) * scale;
            playButton = null;
            return frame with { down = true, held = false, up = true, x = at.X, y = at.Y, keys = null };
        }

        public InputFrame ReadAgain() => tester.ReadAgain();
    }

    /// <summary>Removes the play's copy of the level; the runtime goes with the last reference to it.</summary>
    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
