/*
 * Runs the level solver from the command line and reports through standard output, stderr and the
 * exit code. Run picks one of three jobs by which option is set and turns content and file
 * failures into exit code 1. The jobs settle the content directory first, open a SolverSession on
 * it and profile or check levels through that session. Places are counted from 1 in arguments and
 * messages but from 0 in calls to the session, so the code converts between them at several
 * points. The class keeps no state: what a job needs travels in LaunchOptions and in the tuple
 * that Target returns.
 */
using System.Globalization;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// <c>--solve</c>, <c>--solve-all</c> and <c>--check-bands</c>: the solver's search and difficulty profile of one level
/// or of every level of the play order, or the check of levels against their bands, printed as a JSON line each. Exit
/// code 0 when every level searched was won (every level checked lies inside its band), 4 when one was not, 1 when the
/// content or a file could not be read or written.
/// </summary>
public static class SolveCommand
{
    public const int NotWon = 4;

    public static int Run(LaunchOptions options)
    {
        // Solve wins over CheckBands, and All is what remains, so SolveAll must be set when the
        // other two are null. The tests are for null, not for empty: an empty CheckBands still
        // selects Bands and means the whole play order.
        try { return options.Solve != null ? One(options) : options.CheckBands != null ? Bands(options) : All(options); }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            // JSON lines printed before the failure stay on standard output, so exit code 1 can
            // follow partial results.
            Console.Error.WriteLine($"Sappers: {e.Message}");
            return 1;
        }
    }

    static int One(LaunchOptions options)
    {
        var target = Target(options.Solve!, "--solve");
        // Checked before the search, so a mistyped folder fails at once. GetFullPath comes first
        // because a bare file name has an empty directory name, which Directory.Exists would
        // refuse; made absolute, it gets the current directory as its folder.
        if (options.Record != null && Path.GetDirectoryName(Path.GetFullPath(options.Record)) is string folder && !Directory.Exists(folder))
            throw new ContentException($"the folder of '{options.Record}' does not exist");
        // Counted from 1 and used only to choose the band: level index 4 is judged as place 5
        // unless options.Place names another. The level that is searched stays target.level.
        int place = options.Place ?? target.level + 1;
        var bands = BandsOf(target.contentDirectory);
        var withoutFolder = options.Without != null ? Directory.CreateTempSubdirectory("sappers-without-").FullName : null;
        try
        {
            LevelProfile profile;
            LevelStandIn? without = null;
            // The block closes this session before Without opens its own; profile and without are
            // declared outside it because they are needed afterwards.
            using (var session = SolverSession.Open(target.contentDirectory, target.standIn, options.Workers))
            {
                var solver = LevelOf(session, target.level, "--solve");
                // Written first, so that a level with none of the element is told before a minute of profiling.
                if (options.Without is LevelWithout.Element element) without = LevelWithout.Write(solver.path, element, withoutFolder!);
                profile = solver.Profile(options.Seed ?? 1, options.Budget ?? session.Tuning.search.budget);
                Console.WriteLine(profile.ToJsonLine(bands == null ? null : BandCheck.Of(solver, place, bands.For(place), profile).Verdict()));
                // Without a best route nothing is recorded, and the exit code is not affected by
                // that.
                if (options.Record != null && profile.search.best is Route best)
                {
                    var (_, log) = solver.PlayWithLog(best);
                    log.Write(options.Record);
                    best.Write(LevelShape.RoutePathFor(options.Record));
                }
            }
            // The second profile is only a comparison: the exit code below comes from the level as
            // it is.
            if (without != null) Without(options, target, without, options.Without!.Value, profile);
            return profile.search.Won ? 0 : NotWon;
        }
        finally
        {
            // Runs on failure too, and only after Without has finished with the level written into
            // this folder.
            if (withoutFolder != null) Directory.Delete(withoutFolder, recursive: true);
        }
    }

    /// <summary>The level profiled again as <paramref name="without"/> has it, as a JSON line, and both profiles side by side on stderr.</summary>
    static void Without(LaunchOptions options, (string contentDirectory, LevelStandIn? standIn, int level) target, LevelStandIn without,
        LevelWithout.Element element, LevelProfile with)
    {
        using var session = SolverSession.Open(target.contentDirectory, without, options.Workers);
        // Seed and budget fall back exactly as in One, so both profiles come from the same search
        // settings.
        var profile = session.Level(target.level).Profile(options.Seed ?? 1, options.Budget ?? session.Tuning.search.budget);
        // Only these three figures decide. With 3 straight wins in both profiles, 40 random wins
        // against 41 make it true, while a change in strokes, soldiers left or difficulty alone
        // leaves it false.
        bool differs = profile.search.Won != with.search.Won || profile.straightWins != with.straightWins || profile.randomWins != with.randomWins;
        string kind = LevelWithout.Name(element);
        Console.WriteLine(profile.ToJsonLine([("without", ContentText.Quoted(kind)), ("differs", Json.Flag(differs))]));
        Console.Error.Write(SideBySide(with, profile, kind, differs));
    }

    static string SideBySide(LevelProfile with, LevelProfile without, string kind, bool differs)
    {
        var c = CultureInfo.InvariantCulture;
        // Each row pairs a label with one function that is applied to both profiles, so a new
        // figure needs one entry here. A dash stands where the search has no value.
        var rows = new (string figure, Func<LevelProfile, string> value)[]
        {
            ("won", p => p.search.Won ? "yes" : "no"),
            ("first win (plays)", p => p.search.playsToFirstWin?.ToString(c) ?? "-"),
            ("best tower", p => p.search.bestOutcome is PlayOutcome o ? $"{o.towerFilled}/{o.towerSegments}" : "-"),
            ("soldiers left", p => p.search.bestOutcome?.soldiersLeft.ToString(c) ?? "-"),
            ("fewest strokes", p => p.search.fewestStrokes?.ToString(c) ?? "-"),
            ("straight channels", p => $"{p.straightWins}/{p.straightChannels}"),
            ("random routes", p => string.Create(c, $"{p.RandomWinRate:P0} ({p.randomWins}/{p.randomRoutes})")),
            ("difficulty", p => p.difficulty.ToString("0.00", c)),
        };
        var text = new System.Text.StringBuilder();
        text.AppendLine(string.Create(c, $"level {with.level + 1} ({with.name})   {"as it is",-14}  without {kind}"));
        foreach (var (figure, value) in rows) text.AppendLine(string.Create(c, $"  {figure,-20} {value(with),-14}  {value(without)}"));
        text.AppendLine(differs ? $"taking out {kind} changes the outcome" : $"taking out {kind} does not change the outcome (won, straight channels, random routes)");
        return text.ToString();
    }

    static int Bands(LaunchOptions options)
    {
        var which = options.CheckBands!;
        // Digits and hyphens alone mean places, anything else a level file: "12-15" is a range,
        // "cave.json" a file. Text that gets past this test as a file can't parse as a number in
        // Target, so Target takes its file branch.
        bool oneFile = which.Length > 0 && !which.All(ch => char.IsAsciiDigit(ch) || ch == '-');
        var target = oneFile ? Target(which, "--check-bands") : (contentDirectory: GameBootstrap.FindContentDirectory(), standIn: null, level: 0);
        // The bands are required here, whereas One carries on without them and prints no verdict.
        var bands = BandsOf(target.contentDirectory) ?? throw new ContentException($"--check-bands: {Path.Combine(target.contentDirectory, WorldContent.LevelsFolderName, LevelBands.FileName)} does not exist");
        using var session = SolverSession.Open(target.contentDirectory, target.standIn, options.Workers);
        var (first, last) = oneFile ? (target.level + 1, target.level + 1) : Places(which, session.LevelCount);
        bool allInside = true;
        for (int place = first; place <= last; place++)
        {
            var level = LevelOf(session, place - 1, "--check-bands");
            // options.Place counts only for a single file; in a range each level is judged at its
            // own place.
            int judged = oneFile ? options.Place ?? place : place;
            // The budget is the tuning's own, whatever options.Budget holds.
            var check = BandCheck.Of(level, judged, bands.For(judged), options.Seed ?? 1, session.Tuning.search.budget);
            Console.WriteLine(check.ToJsonLine());
            // A level outside its band doesn't end the loop, so the remaining levels are still
            // checked and printed.
            allInside &= check.Inside;
        }
        return allInside ? 0 : NotWon;
    }

    /// <summary>The places "N" or "FIRST-LAST" in a play order of <paramref name="count"/> levels; all of them when empty.</summary>
    static (int first, int last) Places(string which, int count)
    {
        if (which.Length == 0) return (1, count);
        var ends = which.Split('-');
        // "7" gives one part that serves as both ends, (7, 7), and "3-9" gives (3, 9). "3-" fails
        // on its empty part, "1-2-3" on having three, and a number too large for int on TryParse,
        // so the parsing below can't throw.
        bool read = (ends.Length == 1 || ends.Length == 2) && ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out _));
        var (first, last) = read ? (int.Parse(ends[0], CultureInfo.InvariantCulture), int.Parse(ends[^1], CultureInfo.InvariantCulture)) : (0, 0);
        if (!read || first < 1 || first > last || last > count)
            throw new ContentException($"--check-bands: '{which}' is not a place or FIRST-LAST in the play order of {count} levels");
        return (first, last);
    }

    static LevelBands? BandsOf(string contentDirectory)
    {
        var levels = Path.Combine(contentDirectory, WorldContent.LevelsFolderName);
        return File.Exists(Path.Combine(levels, LevelBands.FileName)) ? LevelBands.Read(levels) : null;
    }

    /// <summary>
    /// Checks only the upper end, since Target and Places have already refused numbers below 1.
    /// Index 12 in a play order of 10 is reported as level 13.
    /// </summary>
    static LevelSolver LevelOf(SolverSession session, int level, string command) =>
        level < session.LevelCount ? session.Level(level) : throw new ContentException($"{command}: the play order has {session.LevelCount} levels, not {level + 1}");

    static int All(LaunchOptions options)
    {
        var contentDirectory = GameBootstrap.FindContentDirectory();
        // Settled before any level is profiled, so a missing page costs no search time.
        var page = options.SolveAll!.Length > 0 ? options.SolveAll : LevelsPage();
        if (page == null || !File.Exists(page))
            throw new ContentException($"--solve-all: {(page == null ? $"no {LevelsPagePath} above {Directory.GetCurrentDirectory()}" : $"'{page}' does not exist")}; name the Markdown file the table goes into");
        using var session = SolverSession.Open(contentDirectory, workers: options.Workers);
        var profiles = new List<LevelProfile>();
        for (int i = 0; i < session.LevelCount; i++)
        {
            var profile = session.Level(i).Profile(options.Seed ?? 1, options.Budget ?? session.Tuning.search.budget);
            Console.WriteLine(profile.ToJsonLine());
            profiles.Add(profile);
        }
        // Reached only when all levels are profiled, so a failure on the way leaves the page
        // untouched. The page is read at this point, which keeps edits made to it during the run.
        AtomicFile.WriteText(page, ProfileTable.Into(File.ReadAllText(page), ProfileTable.Markdown(profiles)));
        return profiles.All(p => p.search.Won) ? 0 : NotWon;
    }

    const string LevelsPagePath = "docs/levels.md";

    /// <summary>The levels' page of the source tree the command runs in.</summary>
    static string? LevelsPage()
    {
        // Climbs from the current directory to the root, where Parent is null; the nearest page
        // wins.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var page = Path.Combine(dir.FullName, LevelsPagePath);
            if (File.Exists(page)) return page;
        }
        return null;
    }

    /// <summary>The content, the stand-in (for a level file) and the level's place in the play order, from 0.</summary>
    static (string contentDirectory, LevelStandIn? standIn, int level) Target(string target, string command)
    {
        // A number is tried before a file, so a file named "12" has to be given as "./12".
        // NumberStyles.None takes digits only: "-3" goes on to the file check, while "0" parses
        // and is refused below. Whether the number is too high can't be told until a session is
        // open, so that is left to LevelOf.
        if (int.TryParse(target, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            if (number < 1) throw new ContentException($"{command}: level numbers start at 1");
            return (GameBootstrap.FindContentDirectory(), null, number - 1);
        }
        if (!File.Exists(target)) throw new ContentException($"{command}: '{target}' is neither a level file nor a level number");
        var contentDirectory = WorldContent.ContentHolding(target) ?? GameBootstrap.FindContentDirectory();
        var standIn = new LevelStandIn(target, target);
        return (contentDirectory, standIn, standIn.OrderIndexIn(contentDirectory));
    }
}
