using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Sappers.Engine;
using Rectangle = Raylib_cs.Rectangle;

namespace Sappers.Desktop;

/// <summary>
/// Every level of the play order seen from above, side by side at one scale and in play order, drawn as the editor
/// draws a level, and written to one PNG: <c>--contact-sheet FILE.png</c>. With more than one world, each world's
/// levels are written to a sheet of their own too, beside it: FILE-world-1.png, FILE-world-2.png, ...
/// </summary>
static class ContactSheet
{
    const int Columns = 10, CellWidth = 170, CellHeight = 520, TitleHeight = 40, Margin = 8;

    /// <summary>0 when the sheet is written, else 1 with the reason on standard error.</summary>
    public static int Run(string pngPath)
    {
        List<Cell> levels;
        Tuning tuning;
        EditorTuning editor;
        string contentDirectory;
        LevelWorlds worlds;
        try
        {
            contentDirectory = GameBootstrap.FindContentDirectory();
            var art = GameArt.Load(contentDirectory);
            tuning = Tuning.Load(Path.Combine(contentDirectory, WorldContent.TuningFileName), art);
            editor = EditorTuning.Load(contentDirectory);
            var levelsDirectory = Path.Combine(contentDirectory, WorldContent.LevelsFolderName);
            levels = LevelFile.ReadOrder(levelsDirectory)
                .Select(path => LevelDocumentFiles.Open(path, editor.newLevel, EditorSession.DefaultSize))
                .Select((doc, i) => new Cell(i + 1, doc, new EditorTerrain(tuning, doc.layout, doc.strokes))).ToList();
            worlds = LevelWorlds.Read(levelsDirectory, LevelFile.ReadOrderNames(levelsDirectory), levels.Count, art, SoundContent.Load(contentDirectory));
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Sappers: {e.Message}");
            return 1;
        }
        // The sheet is drawn by the window's graphics: a small hidden window gives them.
        if (WindowCheck.Open(320, 240, "Sappers contact sheet", ConfigFlags.HiddenWindow) is string missing)
        {
            Console.Error.WriteLine($"Sappers: the contact sheet needs the window's graphics, and no window can be opened: {missing}");
            return 1;
        }
        string? problem;
        try
        {
            using var text = new TextPainter(Path.Combine(contentDirectory, "fonts"));
            var drawing = new LevelDrawing(tuning, editor.colours, text);
            problem = Draw(levels, drawing, text, editor.colours, pngPath);
            if (worlds.Worlds.Count > 1)
                for (int w = 0; w < worlds.Worlds.Count && problem == null; w++)
                {
                    var world = worlds.Worlds[w];
                    problem = Draw(levels.GetRange(world.firstLevel, world.levelCount), drawing, text, editor.colours, WorldSheetPath(pngPath, w));
                }
        }
        catch (Exception e) when (e is ContentException or InvalidDataException) { problem = e.Message; }
        Raylib.CloseWindow();
        if (problem != null)
        {
            Console.Error.WriteLine($"Sappers: the contact sheet could not be written to {pngPath}: {problem}");
            return 1;
        }
        Console.WriteLine($"{pngPath}: {levels.Count} levels" + (worlds.Worlds.Count > 1 ? $", and a sheet for each of {worlds.Worlds.Count} worlds beside it" : ""));
        return 0;
    }

    /// <summary>One level on the sheet: its number in the play order, the level and its terrain.</summary>
    sealed record Cell(int number, LevelDocument doc, EditorTerrain terrain);

    /// <summary>The sheet of world <paramref name="world"/> (from 0) beside the whole one: levels.png → levels-world-1.png.</summary>
    public static string WorldSheetPath(string pngPath, int world) =>
        Path.Combine(Path.GetDirectoryName(pngPath) ?? "", $"{Path.GetFileNameWithoutExtension(pngPath)}-world-{world + 1}{Path.GetExtension(pngPath)}");

    /// <summary>Null when the sheet is written, else why not.</summary>
    static string? Draw(List<Cell> levels, LevelDrawing drawing, TextPainter text, EditorColours colours, string pngPath)
    {
        int columns = Math.Min(Columns, levels.Count), rows = (levels.Count + columns - 1) / columns;
        var sheet = Raylib.LoadRenderTexture(columns * CellWidth, rows * CellHeight);
        float scale = levels.Min(l => FitScale(Bounds(l.doc)));
        Raylib.BeginTextureMode(sheet);
        Raylib.ClearBackground(Gpu.ToRaylib(colours.background));
        for (int i = 0; i < levels.Count; i++)
        {
            var (number, doc, terrain) = levels[i];
            var cell = new Rectangle(i % columns * CellWidth, i / columns * CellHeight, CellWidth, CellHeight);
            var area = new Rectangle(cell.X + Margin, cell.Y + TitleHeight, CellWidth - 2 * Margin, CellHeight - TitleHeight - Margin);
            var (min, max) = Bounds(doc);
            // One scale for all, the start of every level on one line: longer and wider levels look it.
            var view = new TopView(area, new Vector2((min.X + max.X) * 0.5f, min.Y + area.Height * 0.5f / scale), scale);
            using var picture = new TerrainPicture();
            picture.Update(terrain, colours.solid, colours.dug);
            drawing.Draw(view, doc, picture);
            var title = string.Create(CultureInfo.InvariantCulture, $"{number}. {doc.name}");
            text.Draw(title, true, 13, new Rectangle(cell.X + 2, cell.Y + 4, CellWidth - 4, TitleHeight - 8), TextAlign.Center, colours.text, 1);
        }
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(sheet.Texture);
        // Render textures are stored bottom row first.
        Raylib.ImageFlipVertical(ref image);
        var problem = PngFile.Write(image, pngPath);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(sheet);
        return problem;
    }

    /// <summary>The slab with the castle and the tower beyond it.</summary>
    static (Vector2 min, Vector2 max) Bounds(LevelDocument doc)
    {
        var (minX, maxX, minZ, maxZ) = doc.Slab();
        float top = MathF.Max(maxZ, MathF.Max(doc.tower?.place.Y ?? maxZ, doc.castle?.place.Y ?? maxZ) + 2);
        return (new Vector2(minX, minZ), new Vector2(maxX, top));
    }

    static float FitScale((Vector2 min, Vector2 max) b) =>
        MathF.Min((CellWidth - 2 * Margin) / (b.max.X - b.min.X), (CellHeight - TitleHeight - Margin) / (b.max.Y - b.min.Y));
}
