// The icon command.
//   dotnet run --project tools/Sappers.Icons [-- REPOSITORY]
//       paints the game's icon from packaging/icon/sappers.icon.json at every size it lists, into the hicolor theme's
//       folders under packaging/linux/icons (installed by install.sh), and the window's icon, content/icon.png.
using Raylib_cs;
using Sappers.Desktop;
using Sappers.Engine;

try
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    var repository = args.Length > 0 ? args[0] : Repository();
    var design = IconDesign.Read(IconDesign.DesignPath(repository));
    foreach (var size in design.sizes) Write(design, size, IconDesign.ThemePath(repository, size));
    Write(design, design.windowSize, IconDesign.WindowIconPath(repository));
    return 0;
}
catch (Exception e) when (e is ContentException or IOException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

static unsafe void Write(IconDesign design, int size, string path)
{
    var pixels = design.Paint(size);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    fixed (byte* data = pixels)
    {
        var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (PngFile.Write(image, path) is string problem) throw new IOException($"{path}: {problem}");
    }
    Console.WriteLine($"{size} x {size} -> {path}");
}

// The icons belong in the source tree, not beside this program.
static string Repository()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(IconDesign.DesignPath(dir.FullName))) return dir.FullName;
    throw new ContentException($"no packaging/icon/{IconDesign.FileName} at or above {Directory.GetCurrentDirectory()}");
}
