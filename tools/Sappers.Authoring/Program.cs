// The level authoring command.
//   dotnet run --project tools/Sappers.Authoring [-- CONTENT_DIRECTORY]
//       builds every level's terrain asset from its shape file (content/levels/NN.shape.json) with the game's own
//       authoring cycle: fresh terrain, the shape's strokes through the dig path, the asset writer.
// The levels' recorded solutions are real plays in the window: tools/play-in-window.sh.
using Sappers.Engine;

try
{
    Log.SetSinks(new ConsoleLogSink(verbose: false));
    var content = args.Length > 0 ? args[0] : RepositoryContent();
    var levels = Path.Combine(content, WorldContent.LevelsFolderName);
    return BuildTerrain(levels, Tuning.Load(Path.Combine(content, WorldContent.TuningFileName), GameArt.Load(content)));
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
