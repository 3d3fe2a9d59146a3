/*
 * Runs the program in-process with a real command line and checks what a script would see: the
 * exit code, the lines on standard output and the text on standard error. The tests go through
 * Run, which parses the flags, redirects the console, hands over to the game or the solver and
 * returns all three results. Replays come from WriteLog, which records frames built with At, or
 * from plays kept with the content. Console, log sinks and environment variables belong to the
 * whole process, so the class sits in the ProcessConsole collection and restores what it changes
 * in finally blocks.
 */
using Sappers.Desktop;
using Sappers.Engine;

namespace Sappers.Tests.Desktop;

/// <summary>The automation flags end to end, without a window: a replay drives the real game and reports its outcome last.</summary>
[Collection(nameof(ProcessConsole))]
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case meets saved progress or logs left
    /// by another. The logs, stores and recordings the tests write all go below this folder.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("sappers-run-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    (int exitCode, string[] stdout, string stderr) Run(params string[] args)
    {
        // Some tests call Run twice in the same process, so the reset comes at the start of each
        // call and not once per test.
        GameClassWideState.Reset();
        var (options, error) = LaunchOptions.Parse(args);
        // A refused command line fails the test here with the parser's own message. Tests that
        // expect exit code 1 therefore show a refusal made by the run itself, after parsing
        // succeeded.
        Assert.True(options != null, error);
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Console.SetOut(stdout);
        Console.SetError(stderr);
        // The sink is made after the console is redirected. The finally block does the same in
        // reverse: console first, then a new sink, so the one used during the run does not outlive
        // it.
        Log.SetSinks(new ConsoleLogSink());
        try
        {
            // The three solver flags choose SolveCommand, and everything else is a game run. A new
            // command that is neither needs its own branch here, or these tests would start the
            // game for it.
            int code = options.Solve != null || options.SolveAll != null || options.CheckBands != null ? SolveCommand.Run(options) : GameHost.Run(options);
            // Empty entries are dropped, so the newline that ends the output adds no element and
            // stdout[^1] is the last line with text. A run that prints nothing gives an empty
            // array, on which stdout[^1] throws.
            return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), stderr.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    /// <summary>
    /// The file name is fixed, so a second call in one test would write to the same path as the
    /// first. A test that needs two logs at once needs two names.
    /// </summary>
    string WriteLog(Action<InputLog> fill)
    {
        var log = new InputLog();
        fill(log);
        var path = Path.Combine(folder, "play.json");
        log.Write(path);
        return path;
    }

    /// <summary>
    /// With no flags this is a pointer resting at a place. A click takes two frames, one with down
    /// and held and then one with up. The window size is part of the frame, so the coordinates mean
    /// the same place in a run that has no window.
    /// </summary>
    static InputFrame At(float x, float y, bool down = false, bool held = false, bool up = false, Key[]? keys = null) =>
        new() { x = x, y = y, down = down, held = held, up = up, screenWidth = 540, screenHeight = 960, keys = keys };

    [Fact]
    public void A_replayed_press_on_play_and_the_C_key_end_in_level_complete_printed_last()
    {
        // The start control sits at the middle of a 540 x 960 window, 420 pixels up.
        var path = WriteLog(log =>
        {
            // The command line below has no --debug, so the log itself must say that debug inputs
            // were on for its C key.
            log.DebugInputs = true;
            for (int i = 0; i < 10; i++) log.Frames.Add(At(270, 420));
            log.Frames.Add(At(270, 420, down: true, held: true));
            log.Frames.Add(At(270, 420, up: true));
            for (int i = 0; i < 20; i++) log.Frames.Add(At(270, 420));
            log.Frames.Add(At(270, 420, keys: new[] { Key.C }));
            for (int i = 0; i < 20; i++) log.Frames.Add(At(270, 420));
        });

        var (code, stdout, _) = Run("--headless", "--replay", path, "--data-dir", Path.Combine(folder, "data"));

        Assert.Equal(0, code);
        // The soldier count is read from the first level in the play order, so the expected line
        // follows that file when the level is edited.
        var firstLevel = LevelFile.Read(LevelFile.ReadOrder(Path.Combine(TestWorld.ContentDirectory, WorldContent.LevelsFolderName))[0]);
        // The log holds 10 + 1 + 1 + 20 + 1 + 20 = 53 frames, so frames=53 says the run played the
        // log to its end and then stopped.
        Assert.Equal($"state=LEVELCOMPLETE level=0 soldiers={firstLevel.soldiers.Length} frames=53", stdout[^1]);
    }

    /// <summary>
    /// A log that names its level starts there; one that names none (older logs, logs written by hand) starts from the
    /// progress already saved and keeps it.
    /// </summary>
    [Theory]
    [InlineData(null, 3)]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    public void A_replay_starts_at_its_logs_level_or_else_at_the_saved_progress(int? logLevel, int expected)
    {
        var data = Path.Combine(folder, "data");
        // The saved level 3 differs from both levels named by the logs, so the result shows which
        // source won. The store is disposed before the run opens the same folder.
        using (var saved = new FileStore(data)) saved.SetInt("LEVEL", 3);
        var path = WriteLog(log =>
        {
            log.Level = logLevel;
            for (int i = 0; i < 5; i++) log.Frames.Add(At(270, 420));
        });

        var (code, stdout, _) = Run("--headless", "--replay", path, "--data-dir", data);

        Assert.Equal(0, code);
        Assert.StartsWith($"state=MENU level={expected} ", stdout[^1]);
        // Progress on disk ends at the level the replay started from: with a log naming level 5
        // the saved 3 becomes 5, and with a log naming none it stays 3.
        Assert.Equal(expected, new FileStore(data).GetInt("LEVEL"));
    }

    [Theory]
    [InlineData("runner", "runner-win.json", "state=LEVELCOMPLETE level=1 soldiers=0 frames=")]
    [InlineData("planet", "planet-reshape.json", "state=PLANET level=0 soldiers=0 frames=")]
    public void A_kit_scene_replays_its_recorded_play_and_keeps_the_runner_level_in_its_own_file(string scene, string play, string start)
    {
        var data = Path.Combine(folder, "data");
        var path = Path.Combine(TestWorld.ContentDirectory, KitContent.FolderName, "plays", play);
        var (code, stdout, _) = Run("--headless", "--scene", scene, "--replay", path, "--data-dir", data);
        Assert.Equal(0, code);
        Assert.StartsWith(start, stdout[^1]);
        if (scene != "runner") return;
        // Both stores lie in the same data folder and use the same key, LEVEL. Only the file name
        // keeps them apart: the runner's win gives 1 in its own file while the game's file still
        // reads 0.
        Assert.Equal(1, new FileStore(data, GameHost.RunnerStoreFile).GetInt("LEVEL"));
        Assert.Equal(0, new FileStore(data).GetInt("LEVEL"));
    }

    [Fact]
    public void A_broken_replay_file_stops_the_run_with_its_message()
    {
        var path = Path.Combine(folder, "bad.json");
        File.WriteAllText(path, """{"format":"sappers-input-log","version":9,"frames":[]}""");

        var (code, stdout, stderr) = Run("--headless", "--replay", path, "--data-dir", Path.Combine(folder, "data"));

        Assert.Equal(1, code);
        // Standard output must stay empty on failure, so that a script reading the last line
        // cannot take a failed run for an outcome.
        Assert.Empty(stdout);
        Assert.Contains($"{path}: field \"version\" must be 1", stderr);
    }

    [Fact]
    public void A_folder_given_as_the_replay_or_a_file_as_the_data_folder_is_named_as_such()
    {
        var replay = Run("--headless", "--replay", folder, "--data-dir", Path.Combine(folder, "data"));
        Assert.Equal((1, $"Sappers: {folder}: is a folder, not a file"), (replay.exitCode, replay.stderr.Trim()));

        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "");
        // The --frames flag is there because the parser refuses --headless without an end. The run
        // then gets as far as the data folder, which is what this half is about.
        var data = Run("--headless", "--frames", "3", "--data-dir", file);
        Assert.Equal((1, $"Sappers: --data-dir '{file}' is a file; saved progress needs a folder"), (data.exitCode, data.stderr.Trim()));
    }

    /// <summary>A replay without --data-dir used to play its log's level into the player's own progress: a level 12 became 0.</summary>
    [Fact]
    public void A_replay_without_a_data_folder_leaves_the_player_s_own_progress_as_it_was()
    {
        var dataHome = Path.Combine(folder, "data-home");
        // With XDG_DATA_HOME pointing at data-home, the player's own store lies in its sappers
        // folder. The test can thus watch the default place without touching the real one.
        var saves = Path.Combine(dataHome, "sappers");
        Directory.CreateDirectory(saves);
        var progress = Path.Combine(saves, FileStore.FileName);
        const string Saved = """{"COINS": 300, "LEVEL": 11}""";
        File.WriteAllText(progress, Saved);
        var path = WriteLog(log =>
        {
            // Level 2 differs from the saved 11, so a replay that wrote to the player's store
            // would change the text compared below.
            log.Level = 2;
            for (int i = 0; i < 30; i++) log.Frames.Add(At(270, 420));
        });
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
        try
        {
            var (code, stdout, _) = Run("--headless", "--replay", path);
            Assert.Equal(0, code);
            Assert.Contains(" level=2 ", stdout[^1]);
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
        Assert.Equal(Saved, File.ReadAllText(progress));
        // The file list is compared too, since a run could leave the progress text alone and still
        // add a file beside it.
        Assert.Equal([progress], Directory.GetFiles(saves));
    }

    public static TheoryData<string> NotFiles => new(NotAFile.All);

    /// <summary>Run as root, --record /dev/full used to turn the device into a file, exit 0, with no message.</summary>
    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_recording_or_screenshot_whose_path_holds_no_file_is_refused_before_the_play(string what)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // Without a display, a run that got past the path check would stop with the message about
        // the missing window. Getting the path message instead proves that the path is checked
        // before any window is opened.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            foreach (var (flag, name) in new[] { ("--record", "play.json"), ("--screenshot", "shot.png") })
            {
                var target = Path.Combine(folder, name);
                NotAFile.Put(target, what);
                // Links are not followed, so a link counts as a link and not as what it points to.
                // The kind is taken before the run to build the expected message, and compared
                // afterwards to show that the run left the thing in place.
                var kind = FileKinds.Of(target, followLinks: false);

                var (code, _, stderr) = Run(flag, target, "--frames", "3", "--data-dir", Path.Combine(folder, "data"));

                Assert.Equal((1, $"Sappers: {target} {FileKinds.Describe(kind)}, not a file: only a file or nothing is replaced, so nothing was written"),
                    (code, stderr.Trim()));
                Assert.Equal(kind, FileKinds.Of(target, followLinks: false));
            }
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", display); }
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":987", "the X display ':987' (DISPLAY) does not answer")]
    public void Without_a_display_the_window_run_says_what_is_missing_and_how_to_run_anyway(string? display, string missing)
    {
        var old = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", display);
        try
        {
            var (code, _, stderr) = Run("--frames", "3", "--data-dir", Path.Combine(folder, "data"));
            Assert.Equal(1, code);
            Assert.StartsWith($"Sappers: no window can be opened: {missing}", stderr);
            Assert.EndsWith("run with --headless (and --frames N or --replay FILE).", stderr.Trim());
            // The whole explanation must fit on one line, with no stack trace after it.
            Assert.Single(stderr.Trim().Split('\n'));
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", old); }
    }

    [Fact]
    public void The_solver_prints_a_level_s_profile_and_writes_its_best_route_as_a_log_that_replays_to_the_win()
    {
        var log = Path.Combine(folder, "01.json");
        var (code, stdout, stderr) = Run("--solve", "1", "--budget", "3", "--workers", "2", "--record", log);
        Assert.True(code == 0, stderr);
        // Assert.Single returns the only line, so this also checks that the solver prints one JSON
        // document and nothing else on standard output.
        var profile = System.Text.Json.JsonDocument.Parse(Assert.Single(stdout)).RootElement;
        Assert.Equal(1, profile.GetProperty("level").GetInt32());
        Assert.True(profile.GetProperty("won").GetBoolean());
        Assert.Equal(11, profile.GetProperty("straightChannels").GetInt32());
        Assert.True(File.Exists(Path.Combine(folder, "01.route.json")));

        var replay = Run("--headless", "--replay", log, "--data-dir", Path.Combine(folder, "data"));
        // The solver counts levels from 1 and the outcome line from 0, so --solve 1 and level=0
        // are the same level. The replay checks the route in the real game instead of relying on
        // the solver's own "won".
        Assert.StartsWith("state=LEVELCOMPLETE level=0 ", replay.stdout[^1]);
    }

    [Theory]
    [InlineData("--solve 0", "--solve: level numbers start at 1")]
    [InlineData("--solve 1000", "--solve: the play order has")]
    [InlineData("--solve no-such.level.json", "--solve: 'no-such.level.json' is neither a level file nor a level number")]
    [InlineData("--solve 1 --without gates", "--without gates: 01.level.json has none to take out")]
    [InlineData("--check-bands 3-1", "--check-bands: '3-1' is not a place or FIRST-LAST in the play order of")]
    [InlineData("--check-bands 1000", "--check-bands: '1000' is not a place or FIRST-LAST in the play order of")]
    [InlineData("--check-bands no-such.level.json", "--check-bands: 'no-such.level.json' is neither a level file nor a level number")]
    public void The_solver_names_a_level_it_cannot_find(string line, string message)
    {
        // One worker is added to each case, which the parser allows with both --solve and
        // --check-bands. The lines pass the parser, so the refusals come from SolveCommand, and
        // only the start of the message is compared because some go on with details of the play
        // order.
        var (code, _, stderr) = Run([.. line.Split(' '), "--workers", "1"]);
        Assert.Equal(1, code);
        Assert.StartsWith($"Sappers: {message}", stderr);
    }

    [LongFact]
    public void A_level_checked_against_the_band_of_a_later_place_is_told_what_lies_outside_it()
    {
        // The first level is won by most straight channels and random routes, which the puzzle band of the seventh place does not allow.
        var first = Path.Combine(TestWorld.ContentDirectory, WorldContent.LevelsFolderName, "01.level.json");
        var (code, stdout, stderr) = Run("--check-bands", first, "--place", "7", "--workers", "2");
        // The exit code is NotWon although the JSON below reports the level as won: a level
        // outside its band ends the command with that code too.
        Assert.True(code == SolveCommand.NotWon, stderr);
        var check = System.Text.Json.JsonDocument.Parse(Assert.Single(stdout)).RootElement;
        // The level keeps its own number, 1, while place 7 only chooses the band it is measured
        // against.
        Assert.Equal((1, 7), (check.GetProperty("level").GetInt32(), check.GetProperty("place").GetInt32()));
        Assert.False(check.GetProperty("inside").GetBoolean());
        Assert.True(check.GetProperty("won").GetBoolean());
        Assert.True(check.GetProperty("routeWins").GetBoolean());
        var problems = check.GetProperty("problems").EnumerateArray().Select(p => p.GetString()).ToArray();
        Assert.Equal(2, problems.Length);
        // The number of wins is left open, and only the totals and the band's limits are fixed.
        // Editing the level may change the count without breaking the test, as long as it stays
        // outside the band.
        Assert.Matches(@"^\d+ of 11 straight channels win, the band allows 0 to 0$", problems[0]);
        Assert.Matches(@"^\d+ of 100 random routes win \(\d+ %\), the band allows 0 % to 10 %$", problems[1]);
    }
}
