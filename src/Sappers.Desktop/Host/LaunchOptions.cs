/*
 * Turns the command-line arguments into one filled options object, or into an error message and no
 * object. Parse walks the arguments from left to right, sets a field for each flag, checks each
 * value on its own and stops at the first bad one. Once the whole line is read, Conflict judges
 * the flags against one another, from the filled fields and the set of flag names seen.
 * SolvingFlags gives Conflict the flags that may stand beside a solver command, for the check and
 * for its message. A new flag therefore needs a case in Parse, a line in Usage and, where it
 * clashes with others, a rule in Conflict.
 */
using System.Globalization;

namespace Sappers.Desktop;

/// <summary>What the command line asks for: a normal launch, or one of the automation runs beside it.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Null here, as in the other nullable options, means the flag was not given. Parse sets it
    /// only above 0.
    /// </summary>
    public int? Frames;
    public string? Screenshot;
    public string? DataDirectory;
    public bool Headless;
    /// <summary>
    /// Zero is a valid seed, so only null can say that none was given.
    /// </summary>
    public ulong? Seed;
    /// <summary>
    /// Serves two commands: the input of a play in the window or, together with Solve, the best
    /// route the search found.
    /// </summary>
    public string? Record;
    public string? Replay;
    public string? CheckPng;
    public bool FrameTimes;
    public int? Crowd;
    public string? Level;
    public float? ViewScale;
    public bool Debug;
    public bool Gizmos;
    /// <summary>
    /// Has no null state, so "--scene game" looks the same here as no --scene at all; Conflict lets
    /// both go with --level.
    /// </summary>
    public GameBootstrap.SceneName Scene = GameBootstrap.SceneName.Game;
    public bool Help;
    public bool Version;
    public string? Edit;
    public string? ContactSheet;
    /// <summary>The level the solver searches and measures: a level file, or its place in the play order from 1.</summary>
    public string? Solve;
    /// <summary>Measure every level of the play order and write the table into this Markdown file (docs/levels.md when empty).</summary>
    public string? SolveAll;
    /// <summary>Check levels of the play order against their bands: all (empty), "N", "FIRST-LAST", or a level file.</summary>
    public string? CheckBands;
    /// <summary>The place in the play order (from 1) whose band a level is judged by, instead of its own.</summary>
    public int? Place;
    /// <summary>Profile the level a second time with this kind of element taken out.</summary>
    internal LevelWithout.Element? Without;
    public int? Budget;
    public int? Workers;
    /// <summary>Write every sound the synthesiser makes from content/sounds.json into this folder, one WAV each.</summary>
    public string? WriteSounds;
    /// <summary>Play into this WAV file instead of the sound card: everything the game sounded, mixed on the game's clock.</summary>
    public string? SoundOut;
    /// <summary>The chunks across and along of a level the editor makes from nothing.</summary>
    public (int across, int along)? Size;

    /// <summary>More soldiers than this stand far outside the view and only slow the physics down.</summary>
    public const int MaxCrowd = 5000;
    /// <summary>More solver threads than this only wait on each other.</summary>
    public const int MaxWorkers = 256;
    /// <summary>Farther than this the figures are a few pixels tall and the haze has swallowed them.</summary>
    public const float MaxViewScale = 5;

    /// <summary>
    /// Plain text that nothing parses or fills in: the limits 5000 and 5 are typed by hand and must
    /// be changed together with MaxCrowd and MaxViewScale.
    /// </summary>
    public const string Usage =
        """
        Usage: Sappers [flags]
          (no flags)           open the game window
          --frames N           quit after N frames
          --screenshot FILE    save the last frame as a PNG
          --data-dir DIR       keep saved progress in DIR (default: $XDG_DATA_HOME/sappers or ~/.local/share/sappers)
          --headless           run the same game without a window (needs --frames or --replay)
          --seed S             seed of the game's random numbers (a whole number from 0 up)
          --record FILE        write the input of this play to FILE as an input log
          --replay FILE        play an input log with deterministic physics and a fixed frame time;
                               prints state=... level=... soldiers=... frames=... as the last line
          --check-png FILE     exit 1 when FILE is missing, unreadable or one flat colour, else 0
          --frame-times        run the window uncapped and at the end print the frame-time median and 99th
                               percentile, and how much of a frame is drawing and how much the game, to stderr
          --crowd N            fill each level's crowd up to N soldiers (1 to 5000), in a yard dug in front of its start
          --view-back K        see the crowd from K times the usual distance (1 to 5), to have a whole big crowd on screen
          --level FILE         play the level FILE (such as content/measure/crowd.level.json) without saving progress
          --debug              let the developer's keys act: C completes the level, A unlocks in the shop
          --gizmos             draw the debug outlines: colliders, detection radii, road pieces (F3 switches them)
          --edit FILE          open the level editor on FILE (content/levels/NN.level.json); a new file starts as a blank slab
          --size AxB           the blank slab's size in chunks across and along (with --edit; default 1x3)
          --contact-sheet FILE write every level of the play order, seen from above, side by side to FILE (.png)
          --solve FILE|N       search the level FILE (or the N-th of the play order, from 1) and print its difficulty
                               profile as one JSON line; with --record FILE the best route is written as an input
                               log to FILE, and as the route beside it (FILE's name up to its first dot, .route.json)
          --solve-all [FILE]   profile every level of the play order, a JSON line each, and write the table into FILE
                               (default: docs/levels.md of the source tree it runs in)
                               (with --place P, judged by the band of place P; with --without KIND, profiled
                               again with one kind of element taken out, both side by side)
          --check-bands [N|FIRST-LAST|FILE]
                               check levels of the play order (all of them by default) or a level file against
                               their bands in content/levels/bands.json: a JSON line each; exit 4 when one is outside
          --place P            the place in the play order whose band judges the level (with --solve or --check-bands)
          --without KIND       with --solve: take out the level's hazards, turrets, bombs, digBudget, track, gates,
                               rocks, camps or pickups and profile it again
          --budget PLAYS       the most plays the solver's search may make (default: content/solver.json)
          --workers N          the solver's worker threads (default: the machine's cores, at most content/solver.json's)
          --scene NAME         start in the scene NAME: game (default), runner or planet
          --sound-out FILE     play the game's sound into FILE (.wav) instead of the sound card, mixed on the
                               game's clock (with --replay, the same file on every machine)
          --write-sounds DIR   write every cue and music loop of content/sounds.json into DIR, one WAV each
          --version            show the game's version
          --help               show this list
        """;

    /// <summary>Reads the flags; a wrong or contradictory command line gives an error message and no options.</summary>
    public static (LaunchOptions? options, string? error) Parse(IReadOnlyList<string> args)
    {
        // Handed out only at the very end; each error path returns null in its place, so a caller
        // never sees half-filled options.
        var o = new LaunchOptions();
        // Holds flag names without their values: "--frames 5 --headless" makes two entries.
        // Conflict's "runs on its own" rules rely on that count.
        var seen = new HashSet<string>();
        // Value() also moves i, over the value it takes. For "--frames 5 --debug" i is 0, becomes
        // 1 inside Value(), and the loop's step then lands on --debug at 2.
        for (int i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            // Without this the later of two values would win silently. Names are compared exactly,
            // letter case included.
            if (!seen.Add(flag)) return (null, $"{flag} is given twice");
            // An empty value ("") is no value: it names no file or folder.
            string? Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[++i].Length > 0 ? args[i] : null;
            // A bad value returns at once, before Conflict looks at Help, so "--help --frames x"
            // reports the frames error.
            switch (flag)
            {
                case "--help": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--headless": o.Headless = true; break;
                case "--frame-times": o.FrameTimes = true; break;
                case "--debug": o.Debug = true; break;
                case "--gizmos": o.Gizmos = true; break;
                case "--frames":
                    // NumberStyles.None takes digits only, so "-5", "+5" and " 5" fail, as do a
                    // missing value (null) and a number too big for an int. What is left for the
                    // second test is 0.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        return (null, "--frames needs a whole number of frames above 0");
                    o.Frames = n;
                    break;
                case "--crowd":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var c) || c is < 1 or > MaxCrowd)
                        return (null, $"--crowd needs a whole number of soldiers from 1 to {MaxCrowd}");
                    o.Crowd = c;
                    break;
                case "--view-back":
                    // The range is written as a negated "inside" test because NaN parses as a
                    // float and fails every comparison: "k < 1 || k > MaxViewScale" would let it
                    // through. The invariant culture reads 2.5 alike on a machine that writes a
                    // decimal comma.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var k) || !(k >= 1 && k <= MaxViewScale))
                        return (null, $"--view-back needs a number from 1 to {MaxViewScale}");
                    o.ViewScale = k;
                    break;
                case "--seed":
                    // The whole ulong range is open, 0 included; one above 18446744073709551615
                    // overflows and is refused.
                    if (!ulong.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var s))
                        return (null, "--seed needs a whole number from 0 up");
                    o.Seed = s;
                    break;
                case "--screenshot":
                    // The picture is written as PNG, which the writer picks by the name's ending.
                    if ((o.Screenshot = Value()) == null || !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return (null, "--screenshot needs a file name ending in .png");
                    break;
                // Null covers three cases: nothing follows, another flag follows, or the value is
                // empty.
                case "--data-dir": if ((o.DataDirectory = Value()) == null) return (null, "--data-dir needs a folder"); break;
                case "--record": if ((o.Record = Value()) == null) return (null, "--record needs a file name"); break;
                case "--replay": if ((o.Replay = Value()) == null) return (null, "--replay needs an input log file"); break;
                case "--level": if ((o.Level = Value()) == null) return (null, "--level needs a level file"); break;
                case "--scene":
                    // By name only: the enum parser would also take a number.
                    var sceneName = Value();
                    // A missing value is null, which equals no name, so it ends in the same error
                    // as an unknown scene. Letter case does not matter: "Runner" and "runner" both
                    // match.
                    var scene = Enum.GetValues<GameBootstrap.SceneName>().Where(n => string.Equals(n.ToString(), sceneName, StringComparison.OrdinalIgnoreCase));
                    if (!scene.Any()) return (null, "--scene needs game, runner or planet");
                    o.Scene = scene.First();
                    break;
                case "--check-png": if ((o.CheckPng = Value()) == null) return (null, "--check-png needs a PNG file"); break;
                case "--contact-sheet":
                    // The null test has to come first, as EndsWith would throw on a missing value.
                    if ((o.ContactSheet = Value()) == null || !o.ContactSheet.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return (null, "--contact-sheet needs a file name ending in .png");
                    break;
                case "--edit": if ((o.Edit = Value()) == null) return (null, "--edit needs a level file"); break;
                // Kept as text; whether it names a file or a place in the play order is not
                // settled here.
                case "--solve": if ((o.Solve = Value()) == null) return (null, "--solve needs a level file or a level number"); break;
                // The value may be left out: in "--solve-all --seed 3" the next word is a flag and
                // stays untaken. The empty string then marks the command as given, where null
                // means it was not.
                case "--solve-all": o.SolveAll = Value() ?? ""; break;
                // The text is stored unchecked, so a malformed range such as "5-" passes Parse.
                case "--check-bands": o.CheckBands = Value() ?? ""; break;
                case "--place":
                    // Only the lower bound is checked; the length of the play order is not known
                    // here.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var place) || place < 1)
                        return (null, "--place needs a place in the play order from 1");
                    o.Place = place;
                    break;
                case "--without":
                    // The first test keeps a missing value away from LevelWithout.Parse, the
                    // second turns its null answer for an unknown kind into the same message.
                    if (Value() is not string kind || LevelWithout.Parse(kind) is not LevelWithout.Element element)
                        return (null, $"--without needs one of {LevelWithout.Names}");
                    o.Without = element;
                    break;
                case "--budget":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var b) || b < 1)
                        return (null, "--budget needs a whole number of plays above 0");
                    o.Budget = b;
                    break;
                case "--workers":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var w) || w is < 1 or > MaxWorkers)
                        return (null, $"--workers needs a whole number from 1 to {MaxWorkers}");
                    o.Workers = w;
                    break;
                case "--write-sounds": if ((o.WriteSounds = Value()) == null) return (null, "--write-sounds needs a folder"); break;
                case "--sound-out":
                    if ((o.SoundOut = Value()) == null || !o.SoundOut.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                        return (null, "--sound-out needs a file name ending in .wav");
                    break;
                case "--size":
                    if ((o.Size = ChunkSize(Value())) == null) return (null, "--size needs chunks across and along, such as 2x4");
                    break;
                // A stray word lands here too: --debug takes no value, so "--debug yes" gives
                // "unknown flag 'yes'".
                default: return (null, $"unknown flag '{flag}'");
            }
        }
        // Runs after the loop so that the order of the flags on the command line makes no
        // difference to these rules.
        var conflict = Conflict(o, seen);
        return conflict == null ? (o, null) : (null, conflict);
    }

    /// <summary>The flags that go with each of the solver's commands.</summary>
    static string[] SolvingFlags(string command) => command switch
    {
        "--solve" => ["--seed", "--budget", "--workers", "--record", "--place", "--without"],
        "--check-bands" => ["--seed", "--workers", "--place"],
        _ => ["--seed", "--budget", "--workers"],
    };

    /// <summary>
    /// Reads "2x4" as 2 chunks across and 4 along; anything else gives null, which Parse turns into
    /// its error.
    /// </summary>
    static (int, int)? ChunkSize(string? text)
    {
        var parts = text?.Split('x');
        // Also catches null text, since the pattern fails on null. "2" and "2X4" split into one
        // part and "2x4x1" into three, so all are refused.
        if (parts is not { Length: 2 }) return null;
        // The single & runs both parses whatever the first gives, so that along is assigned by the
        // time the next line reads it; && would not compile here.
        bool ok = int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var across) & int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var along);
        return ok && across > 0 && along > 0 ? (across, along) : null;
    }

    /// <summary>
    /// Gives the message of the first rule broken, or null when the flags fit together. The order
    /// matters: later rules lean on what earlier ones have already let through or refused.
    /// </summary>
    static string? Conflict(LaunchOptions o, HashSet<string> seen)
    {
        // Help wins over every contradiction below.
        if (o.Help) return null;
        if (o.Version && seen.Count > 1) return "--version runs on its own";
        if (o.Size != null && o.Edit == null) return "--size goes with --edit";
        // Subtracts the allowed names from those seen; whatever remains is a flag the editor does
        // not go with.
        if (o.Edit != null && seen.Except(["--edit", "--size"]).Any()) return "--edit opens the editor on its own (with --size for a new level)";
        if (o.CheckPng != null && seen.Count > 1) return "--check-png runs on its own";
        if (o.WriteSounds != null && seen.Count > 1) return "--write-sounds runs on its own";
        // Asks the seen names, so a command given without a value counts as well. The array
        // follows the order written here, not that of the command line.
        var solving = new[] { "--solve", "--solve-all", "--check-bands" }.Where(seen.Contains).ToArray();
        if (solving.Length > 1) return $"{string.Join(" and ", solving)} cannot be combined";
        // Stands before the general check below, which would refuse the same line with a less
        // helpful message.
        if (o.Record != null && o.Solve == null && solving.Length == 1) return "--record writes one level's route: use it with --solve";
        // At this point solving holds at most one command, so its first entry is the one to look
        // up. For example, "--check-bands --budget 9" fails, because --budget is not in that
        // command's list.
        if (solving.Length == 1 && seen.Except([.. solving, .. SolvingFlags(solving[0])]).Any())
            return $"{solving[0]} takes only {string.Join(", ", SolvingFlags(solving[0]))}";
        if (solving.Length == 0 && (o.Budget != null || o.Workers != null)) return "--budget and --workers go with --solve, --solve-all or --check-bands";
        if (solving.Length == 0 && (o.Place != null || o.Without != null)) return "--place and --without go with --solve (--place also with --check-bands)";
        if (o.ContactSheet != null && seen.Count > 1) return "--contact-sheet runs on its own";
        if (o.Record != null && o.Replay != null) return "--record and --replay cannot be combined";
        // A solver command is settled here: the rules below concern flags its list has already
        // refused.
        if (solving.Length == 1) return null;
        if (o.Level != null && o.Replay != null) return "--level and --replay cannot be combined: a replay plays the level it was recorded on";
        // Compares the scene itself and not the presence of the flag, so "--level FILE --scene
        // game" passes.
        if (o.Level != null && o.Scene != GameBootstrap.SceneName.Game) return "--level plays a level of the game scene";
        if (o.Headless && o.FrameTimes) return "--frame-times measures the window; drop --headless";
        if (o.Headless && o.Gizmos) return "--gizmos draws in the window; drop --headless";
        if (o.Headless && o.Screenshot != null) return "--screenshot needs the window; drop --headless";
        if (o.Headless && o.Record != null) return "--record needs the window: a headless run has no player input";
        // A replay ends with its log and --frames after its count, so either one is enough.
        if (o.Headless && o.Frames == null && o.Replay == null) return "--headless needs --frames N or --replay FILE, or it would never end";
        return null;
    }
}
