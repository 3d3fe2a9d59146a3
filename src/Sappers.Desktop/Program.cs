using Raylib_cs;
using Sappers.Desktop;

// The desktop host: reads the flags, then runs the game in its window, headless, the editor, or checks a screenshot or
// draws the levels' contact sheet.
var (options, error) = LaunchOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine($"Sappers: {error}");
    Console.Error.WriteLine("Run with --help for the list of flags.");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine(GameVersion.About);
    return 0;
}
// Raylib's own chatter goes to standard output; keep only its errors, so a replay's summary stays the last line.
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
if (options.CheckPng != null)
{
    var problem = PngCheck.Problem(options.CheckPng);
    if (problem != null)
    {
        Console.Error.WriteLine(problem);
        return 1;
    }
    Console.WriteLine($"{options.CheckPng}: ok");
    return 0;
}
if (options.ContactSheet != null) return ContactSheet.Run(options.ContactSheet);
if (options.WriteSounds != null) return SoundFiles.Write(options.WriteSounds);
if (options.Solve != null || options.SolveAll != null || options.CheckBands != null) return SolveCommand.Run(options);
return options.Edit != null ? EditorWindow.Run(options) : GameHost.Run(options);
