// The level authoring command.
//   dotnet run --project tools/Sappers.Authoring [-- CONTENT_DIRECTORY]
//       builds every level's terrain asset from its shape file (content/levels/NN.shape.json) with the game's own
//       authoring cycle: fresh terrain, the shape's strokes through the dig path, the asset writer.
//   dotnet run --project tools/Sappers.Authoring -- --solutions [CONTENT_DIRECTORY]
//       plays every level from a fresh start along its shape's route, headless in the replay setting, and writes the
//       input as NN.solution.json (and NN.losing.json for a shape with a losing route); fails unless each ends as meant.
//       Each play runs in a process of its own, as a replay does: the game's class-wide state starts fresh.
using System.Diagnostics;
using OrvoSystems;
using Sappers.Engine;

try
{
    Log.SetSinks(new ConsoleLogSink(verbose: false));
    if (args.Length == 4 && args[0] == PlayFlag) return RecordOne(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args[3] == "losing");
    bool solutions = args.Contains("--solutions");
    var rest = args.Where(a => a != "--solutions").ToArray();
    var content = rest.Length > 0 ? rest[0] : RepositoryContent();
    var levels = Path.Combine(content, WorldContent.LevelsFolderName);
    return solutions ? RecordSolutions(content, levels) : BuildTerrain(levels, Tuning.Load(Path.Combine(content, WorldContent.TuningFileName)));
}
catch (ContentException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

static int BuildTerrain(string levels, Tuning tuning)
{
    var shapes = Directory.GetFiles(levels, LevelShape.FilePattern).Order().ToArray();
    if (shapes.Length == 0) throw new ContentException($"{levels}: no {LevelShape.FilePattern} files");
    foreach (var path in shapes)
    {
        var shape = LevelShape.Read(path);
        TerrainAuthoring.Write(shape, tuning);
        Console.WriteLine($"{Path.GetFileName(path)} -> {shape.assetPath}");
    }
    return 0;
}

static int RecordSolutions(string content, string levels)
{
    int failures = 0;
    var order = LevelFile.ReadOrder(levels);
    for (int level = 0; level < order.Length; level++)
    {
        failures += RunPlay(content, level, "solution");
        if (LevelShape.Read(LevelShape.PathFor(order[level])).losingRoute != null) failures += RunPlay(content, level, "losing");
    }
    return failures == 0 ? 0 : 1;
}

static int RunPlay(string content, int level, string kind)
{
    var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
    foreach (var a in new[] { PlayFlag, content, level.ToString(System.Globalization.CultureInfo.InvariantCulture), kind }) start.ArgumentList.Add(a);
    using var child = Process.Start(start)!;
    child.WaitForExit();
    return child.ExitCode == 0 ? 0 : 1;
}

/// <summary>One play of one level, in this process: writes its log and says how it ended.</summary>
static int RecordOne(string content, int level, bool losing)
{
    var tuning = Tuning.Load(Path.Combine(content, WorldContent.TuningFileName));
    var levelPath = LevelFile.ReadOrder(Path.Combine(content, WorldContent.LevelsFolderName))[level];
    var shape = LevelShape.Read(LevelShape.PathFor(levelPath));
    var route = losing ? shape.losingRoute! : shape.route;
    var path = losing ? LevelShape.LosingPath(levelPath) : LevelShape.SolutionPath(levelPath);
    var expected = losing ? UIManager.GameState.GAMEOVER : UIManager.GameState.LEVELCOMPLETE;
    var (log, summary) = SolutionRecorder.Record(content, level, route, tuning.ground.top);
    log.Write(path);
    bool ok = UIManager.gameState == expected;
    Console.WriteLine($"{Path.GetFileName(path)}: {summary}{(ok ? "" : $" (expected {expected})")}");
    return ok ? 0 : 1;
}

// The assets belong in the source tree, not in the copy of the content beside this program.
static string RepositoryContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (Directory.Exists(Path.Combine(candidate, WorldContent.LevelsFolderName))) return candidate;
    }
    throw new ContentException($"no content/{WorldContent.LevelsFolderName} folder at or above {Directory.GetCurrentDirectory()}");
}

partial class Program
{
    /// <summary>The flag of the child process that records one play.</summary>
    const string PlayFlag = "--record-play";
}
