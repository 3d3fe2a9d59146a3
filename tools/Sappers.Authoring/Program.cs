// The level authoring command.
//   dotnet run --project tools/Sappers.Authoring [-- CONTENT_DIRECTORY]
//       builds every level's terrain asset from its shape file (content/levels/NN.shape.json) with the game's own
//       authoring cycle: fresh terrain, the shape's strokes through the dig path, the asset writer.
//   dotnet run --project tools/Sappers.Authoring -- --solutions [CONTENT_DIRECTORY]
//       plays every level from a fresh start along its shape's route, headless in the replay setting, and writes the
//       input as NN.solution.json (and NN.losing.json for a shape with a losing route); fails unless each ends as meant.
using OrvoSystems;
using Sappers.Engine;

try
{
    bool solutions = args.Contains("--solutions");
    var rest = args.Where(a => a != "--solutions").ToArray();
    var content = rest.Length > 0 ? rest[0] : RepositoryContent();
    Log.SetSinks(new ConsoleLogSink(verbose: false));
    var tuning = Tuning.Load(Path.Combine(content, WorldContent.TuningFileName));
    var levels = Path.Combine(content, WorldContent.LevelsFolderName);
    return solutions ? RecordSolutions(content, levels, tuning) : BuildTerrain(levels, tuning);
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

static int RecordSolutions(string content, string levels, Tuning tuning)
{
    int failures = 0;
    var order = LevelFile.ReadOrder(levels);
    for (int level = 0; level < order.Length; level++)
    {
        var shape = LevelShape.Read(LevelShape.PathFor(order[level]));
        failures += Record(content, level, shape.route, tuning, LevelShape.SolutionPath(order[level]), UIManager.GameState.LEVELCOMPLETE);
        if (shape.losingRoute != null)
            failures += Record(content, level, shape.losingRoute, tuning, LevelShape.LosingPath(order[level]), UIManager.GameState.GAMEOVER);
    }
    return failures == 0 ? 0 : 1;
}

static int Record(string content, int level, LevelRoute route, Tuning tuning, string path, UIManager.GameState expected)
{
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
