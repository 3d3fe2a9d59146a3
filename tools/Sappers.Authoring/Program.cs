// Builds every level's terrain asset from its shape file (content/levels/NN.shape.json) with the game's own
// authoring cycle. Usage: dotnet run --project tools/Sappers.Authoring [-- CONTENT_DIRECTORY]
using Sappers.Engine;

try
{
    var content = args.Length > 0 ? args[0] : GameBootstrap.FindContentDirectory();
    Log.SetSinks(new ConsoleLogSink(verbose: false));
    var tuning = Tuning.Load(Path.Combine(content, WorldContent.TuningFileName));
    var shapes = Directory.GetFiles(Path.Combine(content, WorldContent.LevelsFolderName), LevelShape.FilePattern).Order().ToArray();
    if (shapes.Length == 0) throw new ContentException($"{Path.Combine(content, WorldContent.LevelsFolderName)}: no {LevelShape.FilePattern} files");
    foreach (var path in shapes)
    {
        var shape = LevelShape.Read(path);
        TerrainAuthoring.Write(shape, tuning);
        Console.WriteLine($"{Path.GetFileName(path)} -> {shape.assetPath}");
    }
    return 0;
}
catch (ContentException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
