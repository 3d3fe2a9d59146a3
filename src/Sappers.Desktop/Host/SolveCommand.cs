using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// <c>--solve</c> and <c>--solve-all</c>: the solver's search and difficulty profile of one level or of every level of
/// the play order, printed as a JSON line each. Exit code 0 when every level searched was won, 4 when one was not,
/// 1 when the content or a file could not be read or written.
/// </summary>
public static class SolveCommand
{
    public const int NotWon = 4;

    public static int Run(LaunchOptions options)
    {
        try { return options.Solve != null ? One(options) : All(options); }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Sappers: {e.Message}");
            return 1;
        }
    }

    static int One(LaunchOptions options)
    {
        var (contentDirectory, standIn, level) = Target(options.Solve!);
        if (options.Record != null && Path.GetDirectoryName(Path.GetFullPath(options.Record)) is string folder && !Directory.Exists(folder))
            throw new ContentException($"the folder of '{options.Record}' does not exist");
        using var session = SolverSession.Open(contentDirectory, standIn, options.Workers);
        if (level >= session.LevelCount) throw new ContentException($"--solve: the play order has {session.LevelCount} levels, not {level + 1}");
        var solver = session.Level(level);
        var profile = solver.Profile(options.Seed ?? 1, options.Budget ?? session.Tuning.search.budget);
        Console.WriteLine(profile.ToJsonLine());
        if (options.Record != null && profile.search.best is Route best)
        {
            var (_, log) = solver.PlayWithLog(best);
            log.Write(options.Record);
            best.Write(LevelShape.RoutePathFor(options.Record));
        }
        return profile.search.Won ? 0 : NotWon;
    }

    static int All(LaunchOptions options)
    {
        var contentDirectory = GameBootstrap.FindContentDirectory();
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
        AtomicFile.WriteText(page, ProfileTable.Into(File.ReadAllText(page), ProfileTable.Markdown(profiles)));
        return profiles.All(p => p.search.Won) ? 0 : NotWon;
    }

    const string LevelsPagePath = "docs/levels.md";

    /// <summary>The levels' page of the source tree the command runs in.</summary>
    static string? LevelsPage()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var page = Path.Combine(dir.FullName, LevelsPagePath);
            if (File.Exists(page)) return page;
        }
        return null;
    }

    /// <summary>The content, the stand-in (for a level file) and the level's place in the play order, from 0.</summary>
    static (string contentDirectory, LevelStandIn? standIn, int level) Target(string target)
    {
        if (int.TryParse(target, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number))
        {
            if (number < 1) throw new ContentException("--solve: level numbers start at 1");
            return (GameBootstrap.FindContentDirectory(), null, number - 1);
        }
        if (!File.Exists(target)) throw new ContentException($"--solve: '{target}' is neither a level file nor a level number");
        var contentDirectory = WorldContent.ContentHolding(target) ?? GameBootstrap.FindContentDirectory();
        var standIn = new LevelStandIn(target, target);
        return (contentDirectory, standIn, standIn.OrderIndexIn(contentDirectory));
    }
}
