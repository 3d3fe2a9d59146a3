using Raylib_cs;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>Runs the game: in the window (drawn, heard, played with the mouse) or headless (ticked as fast as it goes).</summary>
public static class GameHost
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    const float FixedFrameTime = 1f / 60f;
    /// <summary>A longer frame (the window dragged, the machine busy) counts as this much: the game slows instead of jumping.</summary>
    const float LongestFrameTime = 0.1f;
    /// <summary>The runner scene's level number, beside the game's progress and apart from it.</summary>
    public const string RunnerStoreFile = "runner.json";
    /// <summary>Each level's best run, beside the game's progress.</summary>
    public const string RunsFolder = "runs";

    public static int Run(LaunchOptions options)
    {
        InputLog? replay = null;
        string contentDirectory;
        IKeyValueStore store, runnerStore;
        IDataFiles files;
        try
        {
            if (options.Replay != null) replay = InputLog.Read(options.Replay);
            contentDirectory = (options.Level == null ? null : WorldContent.ContentHolding(options.Level)) ?? GameBootstrap.FindContentDirectory();
            (store, runnerStore) = Stores(options);
            files = store is FileStore saved ? new DataFolder(Path.Combine(Path.GetDirectoryName(saved.FilePath)!, RunsFolder), BestRun.MaxBytes) : new MemoryDataFiles();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Sappers: {e.Message}");
            return 1;
        }
        using var closeStore = store as IDisposable;
        using var closeRunnerStore = runnerStore as IDisposable;
        // Found out before the play, not after it: a recording or picture that cannot be written would be lost.
        foreach (var output in new[] { options.Record, options.Screenshot, options.SoundOut })
        {
            if (output == null) continue;
            if (!Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(output))))
            {
                Console.Error.WriteLine($"Sappers: the folder of '{output}' does not exist");
                return 1;
            }
            try { AtomicFile.CheckTarget(output); }
            catch (IOException e)
            {
                Console.Error.WriteLine($"Sappers: {e.Message}");
                return 1;
            }
        }
        ulong seed = options.Seed ?? replay?.Seed ?? 1;
        // A replay starts from the level its play started from: the runner's own level on its scene, else the game's.
        if (replay != null) GameBootstrap.StartReplayAt(replay, options.Scene == GameBootstrap.SceneName.Runner ? runnerStore : store);
        return options.Headless ? RunHeadless(options, replay, seed, contentDirectory, store, runnerStore, files) : RunWindow(options, replay, seed, contentDirectory, store, runnerStore, files);
    }

    /// <summary>
    /// The game's progress and the runner scene's. A replay plays its log's level in a store thrown away at the end
    /// unless --data-dir names one, so it never touches the player's own progress; a level played on its own is no step
    /// of that progress either.
    /// </summary>
    static (IKeyValueStore store, IKeyValueStore runnerStore) Stores(LaunchOptions options)
    {
        if (options.Replay != null && options.DataDirectory == null) return (new MemoryStore(), new MemoryStore());
        var dataDirectory = options.DataDirectory ?? FileStore.DefaultDirectory();
        var kind = FileKinds.Of(dataDirectory, followLinks: true);
        if (kind is not (FileKind.Folder or FileKind.Missing))
            throw new ContentException($"{(options.DataDirectory != null ? "--data-dir " : "the save folder ")}'{dataDirectory}' {FileKinds.Describe(kind)}; saved progress needs a folder");
        return (options.Level != null ? new MemoryStore() : new FileStore(dataDirectory), new FileStore(dataDirectory, RunnerStoreFile));
    }

    /// <summary>
    /// Starts the game; not installed when its content could not be loaded, which the game's log has told on standard error.
    /// Every play runs deterministic physics: undo rebuilds the attempt from its input and frame times, and only
    /// deterministic physics gives the same play back.
    /// </summary>
    static PlaySession Start(LaunchOptions options, IInputSource input, ulong seed, IKeyValueStore store, IDataFiles files, bool debug, string contentDirectory, IKeyValueStore runnerStore, out bool installed, IAudioBackend? audio = null, IHapticsDevice? haptics = null)
    {
        var (session, problem) = GameBootstrap.Start(new RuntimeOptions
        {
            DebugInputs = debug,
            Seed = seed,
            Store = store,
            Files = files,
            Input = input,
            Host = new DesktopPlatform(),
            DeterministicPhysics = true,
            Audio = audio,
            Haptics = haptics,
        }, contentDirectory, options.Scene, runnerStore, options.Level);
        installed = problem == null;
        if (installed && options.Crowd is int soldiers) GameBootstrap.FillCrowd(session.Runtime, contentDirectory, soldiers);
        if (installed && options.ViewScale is float scale) GameBootstrap.ViewFrom(session.Runtime, scale);
        return session;
    }

    /// <summary>A replay plays its keys as they acted when it was recorded.</summary>
    static bool DebugInputs(LaunchOptions options, InputLog? replay) => options.Debug || replay?.DebugInputs == true;

    static int RunHeadless(LaunchOptions options, InputLog? replay, ulong seed, string contentDirectory, IKeyValueStore store, IKeyValueStore runnerStore, IDataFiles files)
    {
        var input = replay?.ToScriptedInput() ?? new ScriptedInput();
        PlaySession? session = null;
        var recorder = SoundRecorder(options, () => session);
        session = Start(options, input, seed, store, files, DebugInputs(options, replay), contentDirectory, runnerStore, out bool installed, recorder);
        if (!installed) return 1;
        int limit = options.Frames ?? int.MaxValue;
        for (int frame = 0; frame < limit && (replay == null || input.Pending > 0 || session.RebuildProgress != null) && !session.Runtime.QuitRequested; frame++) session.Frame(FixedFrameTime);
        if (recorder != null && !WriteSound(recorder, options.SoundOut!)) return 1;
        if (replay != null) PrintSummary(session.Runtime);
        return 0;
    }

    /// <summary>The file-backed sound device of --sound-out, on the clock of whichever runtime the session shows.</summary>
    static AudioRecorder? SoundRecorder(LaunchOptions options, Func<PlaySession?> session) =>
        options.SoundOut == null ? null : new AudioRecorder(() => session()?.Runtime.Clock.TimeAsDouble ?? 0, SoundRate);

    /// <summary>The rate --sound-out writes at: the sounds' own, so nothing is resampled but the pitches.</summary>
    const int SoundRate = 44100;

    static int RunWindow(LaunchOptions options, InputLog? replay, ulong seed, string contentDirectory, IKeyValueStore store, IKeyValueStore runnerStore, IDataFiles files)
    {
        var (width, height) = replay?.Frames.Count > 0 ? (replay.Frames[0].screenWidth, replay.Frames[0].screenHeight) : WindowPlacement.SavedSize(store);
        if (WindowCheck.Missing() is string missing) return NoWindow(missing);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | Multisampling.WindowFlags(GameSettings.AntiAliasing.IsOn(store)));
        Raylib.InitWindow(width, height, "Sappers");
        if (!Raylib.IsWindowReady()) return NoWindow("the window could not be opened");
        // Escape is one of the game's keys, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowPlacement.Restore(store, contentDirectory, replay != null);
        PlaySession? session = null;
        var recorder = SoundRecorder(options, () => session);
        var device = recorder == null ? RaylibAudio.Open() : null;
        var nudge = new CameraNudge();

        var scripted = replay?.ToScriptedInput();
        using var window = scripted == null ? new WindowInput() : null;
        IInputSource source = scripted ?? (IInputSource)window!;
        var recording = options.Record != null ? new RecordingInput(source) : null;
        bool debug = DebugInputs(options, replay);
        if (recording != null) recording.Log.DebugInputs = debug;
        if (recording != null) GameBootstrap.NoteStartingLevel(recording.Log, options.Scene == GameBootstrap.SceneName.Runner ? runnerStore : store);
        if (options.Scene == GameBootstrap.SceneName.Game) BurstRehearsal.Begin(contentDirectory);
        session = Start(options, recording ?? source, seed, store, files, debug, contentDirectory, runnerStore, out bool installed, (IAudioBackend?)recorder ?? device, nudge);
        // Content that could not be loaded stays on its error screen until the window is closed; a replay has no game
        // to play and stops at once, as it does headless. Either way the run failed, and nothing was played to record.
        int exitCode = installed || replay == null ? PlayDrawn(options, session, contentDirectory, scripted, nudge, device, fixedFrames: scripted != null || recording != null) : 1;
        if (!installed) exitCode = 1;
        else if (recording != null && !WriteRecording(recording.Log, seed, options.Record!)) exitCode = 1;
        if (installed && recorder != null && !WriteSound(recorder, options.SoundOut!)) exitCode = 1;
        if (replay == null) WindowPlacement.Save(store);
        device?.Dispose();
        Raylib.CloseWindow();
        if (replay != null && exitCode == 0) PrintSummary(session.Runtime);
        return exitCode;
    }

    static int NoWindow(string problem)
    {
        Console.Error.WriteLine($"Sappers: no window can be opened: {problem}. {WindowCheck.RunAnyway}");
        return 1;
    }

    static int PlayDrawn(LaunchOptions options, PlaySession session, string contentDirectory, ScriptedInput? replay, CameraNudge nudge, RaylibAudio? device, bool fixedFrames)
    {
        SceneRenderer renderer;
        try { renderer = new SceneRenderer(session.Runtime, Path.Combine(contentDirectory, "fonts"), nudge); }
        catch (Exception e) when (e is ContentException or InvalidDataException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Sappers: {e.Message}");
            return 1;
        }
        renderer.ShowGizmos = options.Gizmos;
        using (renderer) return Play(options, session, renderer, replay, device, fixedFrames) ? 0 : 1;
    }

    static bool WriteRecording(InputLog log, ulong seed, string path)
    {
        log.Seed = seed;
        return Written(() => log.Write(path), "the recording", path);
    }

    static bool WriteSound(AudioRecorder recorder, string path) => Written(() => recorder.Write(path), "the sound", path);

    /// <summary>Runs <paramref name="write"/>; a file that cannot be written is told on standard error, naming <paramref name="what"/>.</summary>
    static bool Written(Action write, string what, string path)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Sappers: could not write {what} to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The frame loop of the window; false when the screenshot could not be written. A recorded play and a replay run
    /// fixed frames of 1/60 s, as the input log expects; a play runs on the window's frame time.
    /// </summary>
    static bool Play(LaunchOptions options, PlaySession session, SceneRenderer renderer, ScriptedInput? replay, RaylibAudio? device, bool fixedFrames)
    {
        int frameRate = 0;
        long frames = 0;
        bool shot = options.Screenshot == null, shotOk = true, last = false, drawn = false, drawnWhileSolving = false;
        // The runtime draws while it solves the frame's physics where it can, so the whole picture, handed over and
        // all, is one piece it calls.
        Action drawGame = () =>
        {
            drawn = true;
            drawnWhileSolving = renderer.Runtime.Physics.Solving;
            Raylib.BeginDrawing();
            renderer.Draw();
            if (session.RebuildProgress is float progress) renderer.DrawProgress(progress);
            if (last && !shot) { shotOk = SaveScreenshot(options.Screenshot!); shot = true; }
            // The software renderer rasterises when the frame is handed over, so that wait counts as drawing.
            Raylib.EndDrawing();
        };
        // Ctrl+C or a termination signal ends the play like closing the window, so a recording and the screenshot are
        // still written (a play started in the background ignores Ctrl+C, so SIGTERM counts too).
        bool interrupted = false;
        Action<System.Runtime.InteropServices.PosixSignalContext> stop = c => { c.Cancel = true; interrupted = true; };
        using var onInterrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, stop);
        using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, stop);
        var times = options.FrameTimes ? new FrameTimes() : null;
        Action draw = times == null ? drawGame : () => times.Drawn(drawGame);
        while (!interrupted && !session.Runtime.QuitRequested && !Raylib.WindowShouldClose() && (replay == null || replay.Pending > 0 || session.RebuildProgress != null))
        {
            var runtime = renderer.Runtime = session.Runtime;
            // The first frames load and upload everything: they say nothing about how the game runs.
            times?.EndFrame(Raylib.GetFrameTime(), counted: frames >= 10, renderer.FiguresInView, renderer.FarFiguresInView, renderer.PictureFiguresInView, drawnWhileSolving);
            // Measured frames run as fast as they can: a paced frame only shows the pace.
            int wantedRate = times == null ? runtime.TargetFrameRate : 0;
            if (wantedRate != frameRate) Raylib.SetTargetFPS(frameRate = wantedRate);
            // A replay's input does not come from the player, so it does not wait for the window's focus.
            runtime.Paused = replay == null && (Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused());
            if (replay == null) WindowPlacement.HandleFullScreenKey(runtime);
            last = frames + 1 == options.Frames || (replay != null && replay.Pending == 1);
            float dt = fixedFrames ? FixedFrameTime : MathF.Min(Raylib.GetFrameTime(), LongestFrameTime);
            // The debug view belongs to the window, not to the game: a replay plays the same with it on or off.
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) renderer.ShowGizmos = !renderer.ShowGizmos;
            drawn = false;
            session.Frame(dt, draw);
            // Handing a picture over is also what reads the window's input: no frame goes without one.
            if (!drawn) draw();
            device?.Update();
            frames++;
            if (last) break;
        }
        times?.Print();
        if (!shot)
        {
            // The window was closed: draw the final state once more for the picture.
            Raylib.BeginDrawing();
            renderer.Draw();
            shotOk = SaveScreenshot(options.Screenshot!);
            Raylib.EndDrawing();
        }
        return shotOk;
    }

    static bool SaveScreenshot(string path)
    {
        // What was drawn this frame is still batched; the picture must wait for it.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var problem = PngFile.Write(image, path);
        Raylib.UnloadImage(image);
        if (problem != null) Console.Error.WriteLine($"Sappers: could not write the screenshot to '{path}': {problem}");
        return problem == null;
    }

    static void PrintSummary(Runtime runtime)
    {
        Console.Out.WriteLine(GameBootstrap.Summary(runtime));
        Console.Out.Flush();
    }
}
