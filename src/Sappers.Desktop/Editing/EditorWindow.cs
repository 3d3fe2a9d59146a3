/*
 * Runs one window through a loop that reads the pointer, buttons and keys once a frame and hands
 * them to one of five screens: too small, the quit question, play-test, solver or editing. Which
 * one it is follows from the window's size and from askingToQuit, play and solve, tested in that
 * order, so starting or stopping one of these is a change to a field. Edits go through the shared
 * session and its document, and the side panel reads the same two back. Run opens the window
 * before it makes an EditorWindow and disposes it before closing the window, because the fonts,
 * textures and renderers here need its graphics.
 */
using Raylib_cs;
using Sappers.Engine;
using System.Globalization;
using System.Numerics;
using Rectangle = Raylib_cs.Rectangle;
using EngineColor = Sappers.Engine.Color;

namespace Sappers.Desktop;

/// <summary>
/// The level editor in the window: the toolbar on the left, the level from above in the middle, the tool's values and
/// the problem list on the right. A play-test takes the middle of the window with the game's own screen, played by the
/// real game in a runtime beside the editor's, until Esc. The solver searches the level in the background while the
/// level stays in view with the best route so far drawn on it, and shows the level's profile when done. Esc while
/// editing, the toolbar's Quit and the window's close ask before the editor ends, offering to save what is not saved yet.
/// </summary>
sealed class EditorWindow : IDisposable
{
    const int Width = 1280, Height = 960;
    /// <summary>The toolbar, the side panel and a view of the level between them.</summary>
    const int MinWidth = 960, MinHeight = 720;
    /// <summary>
    /// With the toolbar's 230, the 360 of the side panel leaves the level 690 pixels of a 1280 wide
    /// window, and 370 at the least width of 960.
    /// </summary>
    const float SideWidth = 360, FitMargin = 30;

    readonly EditorSession session;
    readonly string contentDirectory;
    readonly EditorColours colours;
    readonly TextPainter text;
    /// <summary>
    /// Brought up to date by EditFrame; the solver's screen and the quit question draw it as
    /// editing left it, since the terrain is not edited there.
    /// </summary>
    readonly TerrainPicture picture = new();
    readonly LevelDrawing drawing;
    readonly EditorButtons editButtons, playButtons, solveButtons, quitButtons;
    readonly TopView view;
    /// <summary>
    /// Null when there is no sound. Run opens and disposes it; this class just uses it.
    /// </summary>
    readonly RaylibAudio? audio;
    /// <summary>Read once a frame, in editing and in a play-test alike, so that a tap on a button is never lost.</summary>
    readonly LeftButton left = new();
    /// <summary>Likewise the keys, from the queue of presses: a quick key stroke switches its tool like a slow one.</summary>
    readonly KeyPresses keys = new();
    (bool down, bool held, bool up) button;
    /// <summary>
    /// Of the play-test's fields, this one is set first, then playRenderer, and play last; StopPlay
    /// clears the three together.
    /// </summary>
    WindowInput? playInput;
    /// <summary>
    /// Lives as long as the loop, not one play-test: Loop makes it once and Dispose frees it.
    /// </summary>
    RenderTexture2D playScreen;
    PlayTest? play;
    SceneRenderer? playRenderer;
    EditorSolve? solve;
    /// <summary>
    /// Set by a right press inside the view and kept until that button is up, so a drag may run on
    /// over the panels.
    /// </summary>
    bool panning;
    /// <summary>Which name is being typed (the level's or its terrain asset's): keys go into it, not to the tools.</summary>
    Naming naming;
    /// <summary>The question before quitting is up; once answered with a quit, the editor ends after this frame.</summary>
    bool askingToQuit, leaving;
    /// <summary>
    /// The pointer of the frame before, in window pixels. Loop updates it after every screen, so a
    /// pan begun just after a play-test does not jump.
    /// </summary>
    Vector2 lastMouse;

    EditorWindow(EditorSession session, string contentDirectory, RaylibAudio? audio)
    {
        this.session = session;
        this.contentDirectory = contentDirectory;
        this.audio = audio;
        colours = session.editor.colours;
        text = new TextPainter(Path.Combine(contentDirectory, "fonts"));
        drawing = new LevelDrawing(session.tuning, colours, text);
        view = new TopView(default, Vector2.Zero, session.editor.view.pixelsPerUnit);
        var s = session.settings;
        // The test for play keeps a tool unlit while a play-test runs. The tools are half width,
        // so the fourteen of them fill seven rows.
        EditorButton Tool(EditorSettings.EditorTool tool, string label, KeyboardKey key, string shortcut) =>
            new(label, shortcut, key, false, () => s.tool = tool, () => s.tool == tool && play == null, half: true);
        // Handle goes through these in order and runs each one whose key was pressed. The actions
        // read the fields when they run, so they work on the state of that moment, not that of the
        // constructor.
        editButtons = new EditorButtons(
        [
            Tool(EditorSettings.EditorTool.Dig, "Dig", KeyboardKey.One, "1"),
            Tool(EditorSettings.EditorTool.Select, "Select", KeyboardKey.Two, "2"),
            Tool(EditorSettings.EditorTool.Soldiers, "Soldiers", KeyboardKey.Three, "3"),
            Tool(EditorSettings.EditorTool.Gate, "Gate", KeyboardKey.Four, "4"),
            Tool(EditorSettings.EditorTool.Enemy, "Enemy", KeyboardKey.Five, "5"),
            Tool(EditorSettings.EditorTool.Rock, "Rock", KeyboardKey.Six, "6"),
            Tool(EditorSettings.EditorTool.Castle, "Castle", KeyboardKey.Seven, "7"),
            Tool(EditorSettings.EditorTool.Tower, "Tower", KeyboardKey.Eight, "8"),
            Tool(EditorSettings.EditorTool.Pool, "Pool", KeyboardKey.H, "H"),
            Tool(EditorSettings.EditorTool.Turret, "Turret", KeyboardKey.T, "T"),
            Tool(EditorSettings.EditorTool.Bomb, "Bomb", KeyboardKey.B, "B"),
            Tool(EditorSettings.EditorTool.Pickup, "Coin, gem", KeyboardKey.Nine, "9"),
            Tool(EditorSettings.EditorTool.Budget, "Budget", KeyboardKey.G, "G"),
            Tool(EditorSettings.EditorTool.Track, "Track", KeyboardKey.M, "M"),
            new("Less (brush, count…)", "-", KeyboardKey.Minus, false, () => session.Step(-1)),
            new("More (brush, count…)", "=", KeyboardKey.Equal, false, () => session.Step(1)),
            new("Less (width, interval…)", "[", KeyboardKey.LeftBracket, false, () => s.StepWidth(-1)),
            new("More (width, interval…)", "]", KeyboardKey.RightBracket, false, () => s.StepWidth(1)),
            new("Kind (gate, rock, pool, coin)", "Tab", KeyboardKey.Tab, false, s.Flip),
            new("New enemy group", "N", KeyboardKey.N, false, session.StartEnemyGroup),
            new("Undo last stroke", "Ctrl+Z", KeyboardKey.Z, true, session.UndoStroke),
            new("Delete selected", "Del", KeyboardKey.Delete, false, session.DeleteSelected),
            new("Fit the level", "Home", KeyboardKey.Home, false, Fit),
            new("Rename", "F2", KeyboardKey.F2, false, () => StartNaming(Naming.Level), () => naming == Naming.Level, half: true),
            new("Terrain", "F3", KeyboardKey.F3, false, () => StartNaming(Naming.Terrain), () => naming == Naming.Terrain, half: true),
            new("Play-test", "P", KeyboardKey.P, false, StartPlay),
            new("Solve", "L", KeyboardKey.L, false, StartSolve),
            new("Add to play order", "Ctrl+O", KeyboardKey.O, true, session.AddToOrder),
            new("Save", "Ctrl+S", KeyboardKey.S, true, () => session.Save(), half: true),
            new("Quit", "Esc", KeyboardKey.Escape, false, () => askingToQuit = true, half: true),
        ], colours, text);
        // Play again builds a whole new play-test from the session, so it starts from the level as
        // it now stands. Keep lights up once the play is won, and does nothing before that.
        playButtons = new EditorButtons(
        [
            new("Back to the editor", "Esc", KeyboardKey.Escape, false, StopPlay),
            new("Keep as the solution", "K", KeyboardKey.K, false, KeepSolution, () => play?.Won != null),
            new("Play again", "F5", KeyboardKey.F5, false, () => { StopPlay(); StartPlay(); }),
        ], colours, text);
        solveButtons = new EditorButtons(
        [
            new("Back to the editor", "Esc", KeyboardKey.Escape, false, StopSolve),
            new("Keep as the solution", "K", KeyboardKey.K, false, KeepSolved, () => solve?.Solution != null),
        ], colours, text);
        // These actions just set flags, apart from the save: the frame that took the key or click
        // is still drawn, and Loop acts on the flags in the next round.
        quitButtons = new EditorButtons(
        [
            new("Stay in the editor", "Esc", KeyboardKey.Escape, false, () => askingToQuit = false),
            new("Save and quit", "Ctrl+S", KeyboardKey.S, true, SaveAndQuit),
            new("Quit without saving", "Ctrl+Q", KeyboardKey.Q, true, () => leaving = true),
        ], colours, text);
    }

    /// <summary>Opens the editor on <paramref name="options"/>' level; 0 when the window was closed, else 1 with the reason on standard error.</summary>
    public static int Run(LaunchOptions options)
    {
        string contentDirectory;
        EditorSession? session;
        string? problem;
        try
        {
            // The caller must have set Edit. The path is made absolute first, so that a bare file
            // name also has a folder to test.
            var levelPath = Path.GetFullPath(options.Edit!);
            var folder = Path.GetDirectoryName(levelPath)!;
            if (!Directory.Exists(folder)) throw new ContentException($"the folder of '{options.Edit}' does not exist");
            // The content folder that holds the level comes first, so a level is edited with the
            // art and tuning it lies beside; the game's own folder serves a level outside any.
            contentDirectory = WorldContent.ContentHolding(levelPath) ?? GameBootstrap.FindContentDirectory();
            var art = GameArt.Load(contentDirectory);
            var tuning = Tuning.Load(Path.Combine(contentDirectory, WorldContent.TuningFileName), art);
            var editor = EditorTuning.Load(contentDirectory);
            (session, problem) = EditorSession.Open(levelPath, options.Size, tuning, editor);
        }
        catch (ContentException e)
        {
            (session, problem, contentDirectory) = (null, e.Message, "");
        }
        // Both ways to fail end here: Open returning no session with a reason, and a
        // ContentException from the loading before it. No window is open yet, so there is nothing
        // to close.
        if (session == null)
        {
            Console.Error.WriteLine($"Sappers: {problem}");
            return 1;
        }
        if (WindowCheck.Open(Width, Height, $"Sappers editor: {session.doc.FileName}", ConfigFlags.ResizableWindow) is string missing)
        {
            Console.Error.WriteLine($"Sappers: no window can be opened: {missing}. {WindowCheck.RunAnyway}");
            return 1;
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Escape leaves a play-test; it must not close the editor.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        var audio = RaylibAudio.Open();
        // The window's object goes first, then the sound, then the window itself: Dispose may
        // still stop a play-test's loops and free textures, which needs both the others alive.
        using (var window = new EditorWindow(session, contentDirectory, audio)) window.Loop();
        // Ctrl+C and a termination signal are not asked about, so what was not saved is at least named.
        if (session.Unsaved) Console.Error.WriteLine($"Sappers: the editor was closed with unsaved changes to {session.doc.FileName}; they are lost");
        audio?.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    void Loop()
    {
        playScreen = Raylib.LoadRenderTexture(GameHost.DefaultWidth, GameHost.DefaultHeight);
        // The view was constructed with an empty area, and Fit needs the real one to work out its
        // scale.
        view.area = ViewArea();
        Fit();
        // Ctrl+C or a termination signal ends the editor as closing the window does, so unsaved changes are still named.
        bool interrupted = false;
        // Cancel holds back the runtime's default of ending the process, so the loop finishes its
        // frame and the code after it gets to clean up. The handler may run on another thread and
        // so does no more than set a flag.
        Action<System.Runtime.InteropServices.PosixSignalContext> stop = c => { c.Cancel = true; interrupted = true; };
        using var onInterrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, stop);
        using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, stop);
        while (!interrupted && !leaving)
        {
            // The library asks for a close once, in the frame the window's close was pressed, and carries on if the
            // editor does: the close is held back while there is something to save.
            if (Raylib.WindowShouldClose()) CloseAsked();
            // Worked out anew each frame, because the window can be resized at any time.
            view.area = ViewArea();
            var mouse = Raylib.GetMousePosition();
            keys.Read();
            button = left.Read();
            bool clicked = button.down;
            // Where no window manager holds the least size, a smaller window says so instead of drawing panels on top of each other.
            if (Raylib.GetScreenWidth() < MinWidth || Raylib.GetScreenHeight() < MinHeight) TooSmall();
            else if (askingToQuit) QuitFrame(mouse, clicked);
            else if (play != null) PlayFrame(mouse, clicked);
            else if (solve != null) SolveFrame(mouse, clicked);
            else EditFrame(mouse, clicked);
            lastMouse = mouse;
        }
    }

    /// <summary>The window's close: at once when everything is saved, else the question.</summary>
    void CloseAsked()
    {
        // The play-test and the solver end even if the answer is to stay: the question is put over
        // the level, and staying leads back to editing.
        StopPlay();
        StopSolve();
        naming = Naming.None;
        if (session.Unsaved) askingToQuit = true;
        else leaving = true;
    }

    /// <summary>
    /// Nothing else moves on in such a frame: a play-test is not ticked and the tools get no input
    /// until the window is large enough again.
    /// </summary>
    void TooSmall()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Gpu.ToRaylib(colours.background));
        float y = 20;
        Wrapped($"The editor needs a window of at least {MinWidth} × {MinHeight} pixels; make this one larger to go on.", colours.text, 20, ref y, Raylib.GetScreenWidth() - 40);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The width is kept at 1 or more, so a window narrower than the two panels does not give a
    /// negative area.
    /// </summary>
    Rectangle ViewArea() => new(EditorButtons.Width, 0, MathF.Max(1, Raylib.GetScreenWidth() - EditorButtons.Width - SideWidth), Raylib.GetScreenHeight());

    void Fit()
    {
        var (minX, maxX, minZ, maxZ) = session.doc.Slab();
        // A tower or castle beyond the slab widens what is fitted; a missing one counts as the
        // slab's edge. With the slab ending at 40, a tower at 46 and no castle, the top is 46.
        float top = MathF.Max(maxZ, MathF.Max(session.doc.tower?.place.Y ?? maxZ, session.doc.castle?.place.Y ?? maxZ));
        view.Fit(new Vector2(minX, minZ), new Vector2(maxX, top), FitMargin);
    }

    // ---- editing

    void EditFrame(Vector2 mouse, bool clicked)
    {
        // While a name is typed the toolbar gets neither keys nor clicks, so a typed 1 is a
        // character and does not choose the Dig tool.
        bool onButton = naming != Naming.None ? Rename() : editButtons.Handle(mouse, clicked, keys);
        bool inView = Raylib.CheckCollisionPointRec(mouse, view.area);
        var ground = view.ToGround(mouse);
        // A press must begin in the view and off the buttons, but once the session is busy the
        // drag goes on wherever the pointer is. The frame of the press itself sends no drag.
        if (clicked && inView && !onButton) session.Press(ground);
        else if (button.held && session.Busy) session.Drag(ground);
        // Sent wherever the pointer is, so a stroke let go over a panel ends too.
        if (button.up) session.Release();
        Navigate(mouse, inView);
        // Comes after the input, so that what was dug this frame is seen this frame.
        picture.Update(session.terrain, colours.solid, colours.dug);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Gpu.ToRaylib(colours.background));
        drawing.Draw(view, session.doc, picture, session.selected);
        if (inView) Brush(mouse);
        // The panels are drawn after the level and the brush, so a brush circle that reaches past
        // the view's edge is covered by them.
        editButtons.Draw(Raylib.GetScreenHeight());
        Side();
        Raylib.EndDrawing();
    }

    enum Naming { None, Level, Terrain }

    /// <summary>Starts typing a name afresh.</summary>
    void StartNaming(Naming what)
    {
        // The kind is set before the name is cleared, since SetName looks at it to choose between
        // the level's name and the terrain's.
        naming = what;
        SetName("");
    }

    /// <summary>
    /// Meant for use while naming: with Naming.None it would give the terrain's name.
    /// </summary>
    string NameTyped => naming == Naming.Level ? session.doc.name : session.doc.terrainName;

    void SetName(string name)
    {
        if (naming == Naming.Level) session.doc.Rename(name);
        else session.doc.RenameTerrain(name);
    }

    /// <summary>Typed characters go into the name; Backspace takes one back, Enter or Esc ends. True: a click was taken.</summary>
    bool Rename()
    {
        var name = NameTyped;
        // Several characters can arrive in one frame, so the queue is read until it gives 0. At
        // the length limit the rest are still taken out of it, but dropped.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (name.Length < ContentLimits.TextLength) name += char.ConvertFromUtf32(c);
        // Works on the name after this frame's characters, so a letter typed in the same frame is
        // the one taken back.
        if (keys.Pressed(KeyboardKey.Backspace) && name.Length > 0) name = name[..^1];
        if (name != NameTyped) SetName(name);
        // Esc keeps what was typed, just as Enter does. It does not bring up the quit question as
        // well, because the toolbar is not handled in this frame.
        if (keys.Pressed(KeyboardKey.Enter) || keys.Pressed(KeyboardKey.Escape) || button.down) naming = Naming.None;
        // The click that ends the typing is left to the caller, so in the view it also presses the
        // current tool there.
        return false;
    }

    /// <summary>Right-button drag and the arrow keys pan, the wheel zooms about the pointer.</summary>
    void Navigate(Vector2 mouse, bool inView)
    {
        var v = session.editor.view;
        if (Raylib.IsMouseButtonPressed(MouseButton.Right) && inView) panning = true;
        if (!Raylib.IsMouseButtonDown(MouseButton.Right)) panning = false;
        if (panning) view.Pan(mouse - lastMouse);
        // Scaled by the frame's time so that the speed does not depend on the frame rate: 300
        // pixels a second over 1/60 s is 5 pixels.
        float step = v.panPixelsPerSecond * Raylib.GetFrameTime();
        // Held keys, not the queue of presses, so panning goes on while an arrow is down; this
        // local hides the field of the same name. Left counts +1, like dragging the level to the
        // right, and opposite arrows cancel out.
        var keys = new Vector2(
            (Raylib.IsKeyDown(KeyboardKey.Left) ? 1 : 0) - (Raylib.IsKeyDown(KeyboardKey.Right) ? 1 : 0),
            (Raylib.IsKeyDown(KeyboardKey.Up) ? 1 : 0) - (Raylib.IsKeyDown(KeyboardKey.Down) ? 1 : 0));
        if (keys != Vector2.Zero) view.Pan(keys * step);
        float wheel = Raylib.GetMouseWheelMove();
        // A power makes equal turns of the wheel equal ratios, and turning back undoes them: with
        // a step of 1.2, two notches zoom by 1.44 and one notch back by 1/1.2.
        if (wheel != 0 && inView) view.Zoom(MathF.Pow(v.zoomStep, wheel), mouse, v.minPixelsPerUnit, v.maxPixelsPerUnit);
    }

    /// <summary>The dig brush's reach under the pointer, or the pick reach of the select tool.</summary>
    void Brush(Vector2 mouse)
    {
        var s = session.settings;
        // The dig brush is counted in grid cells and the pick reach in ground units, so just the
        // first is multiplied by the grid's scale. A brush of 3 on a grid of 0.5 reaches 1.5
        // units, which at 20 pixels a unit is a circle of 30 pixels.
        float radius = s.tool switch
        {
            EditorSettings.EditorTool.Dig => s.BrushRadius * session.doc.layout.gridScale,
            EditorSettings.EditorTool.Select => session.editor.pickRadius,
            _ => 0,
        };
        if (radius > 0) Raylib.DrawCircleLinesV(mouse, radius * view.pixelsPerUnit, Gpu.ToRaylib(colours.brush));
    }

    void Side()
    {
        float x = Raylib.GetScreenWidth() - SideWidth, w = SideWidth - 20;
        Raylib.DrawRectangleRec(new Rectangle(x, 0, SideWidth, Raylib.GetScreenHeight()), Gpu.ToRaylib(colours.panel));
        float y = 12;
        void Line(string s, float size, EngineColor colour, bool bold = false)
        {
            // Moves y down by the text's size and 8 more, so the order of the calls is the order
            // on the panel.
            text.Draw(s, bold, size, new Rectangle(x + 10, y, w, size + 4), TextAlign.Left, colour, 1);
            y += size + 8;
        }
        var doc = session.doc;
        bool levelNaming = naming == Naming.Level, terrainNaming = naming == Naming.Terrain;
        // The underscore stands for the cursor while the name is typed. A level without a name is
        // headed by its file name.
        Line(levelNaming ? doc.name + "_" : doc.name.Length > 0 ? doc.name : doc.FileName, 22, levelNaming ? colours.activeButton : colours.text, true);
        Wrapped($"{doc.FileName}: {doc.layout.xSubdivisions}x{doc.layout.ySubdivisions} chunks, {Count(doc.strokes.Count, "stroke")}{(session.Unsaved ? " · unsaved changes" : "")}", session.Unsaved ? colours.warning : colours.mutedText, x + 10, ref y, w);
        Wrapped($"terrain asset {Path.GetFileName(doc.terrainPath)}: \"{doc.terrainName}{(terrainNaming ? "_" : "")}\"", terrainNaming ? colours.activeButton : colours.mutedText, x + 10, ref y, w);
        // Groups without enemies are left out of the count: groups of 3, 0 and 5 read as 8 enemies
        // in 2 groups.
        Wrapped($"{Count(doc.soldiers.Count, "soldier")}, {Count(doc.gates.Count, "gate")}, {Count(doc.enemyGroups.Sum(g => g.Count), "enemy", "enemies")} in {Count(doc.enemyGroups.Count(g => g.Count > 0), "group")}, {Count(doc.obstacles.Count, "rock")}, {Count(doc.pickups.Count, "coin or gem", "coins and gems")}", colours.mutedText, x + 10, ref y, w);
        Wrapped($"{Count(doc.hazards.Count, "pool")}, {Count(doc.turrets.Count, "turret")}, {Count(doc.bombs.Count, "bomb")}, dig budget {(doc.digBudget is float b ? b.ToString("0.#", CultureInfo.InvariantCulture) : "none")}", colours.mutedText, x + 10, ref y, w);
        y += 6;
        Line($"Tool: {session.settings.tool}", 18, colours.activeButton, true);
        Line(session.DescribeTool(), 15, colours.text);
        if (session.settings.tool == EditorSettings.EditorTool.Enemy) Line($"new enemies join group {doc.currentGroup + 1}", 15, colours.text);
        // The selection may point at something the document no longer has, so it is looked up
        // before it is named.
        if (session.selected is ThingRef sel && doc.Exists(sel)) Line($"selected: {LevelProblems.Name(sel)}", 15, colours.selection);
        Line("pan: right drag, arrows · zoom: wheel", 13, colours.mutedText);
        y += 10;
        var problems = session.Problems;
        Line(problems.Count == 0 ? "No problems" : $"Problems ({problems.Count(p => p.blocksSaving)} block saving)", 18, colours.text, true);
        foreach (var p in problems)
        {
            // Leaves the foot of the panel to the session's message: in a window 960 high no
            // problem is begun below 870, and the message starts at 890.
            if (y > Raylib.GetScreenHeight() - 90) { Line("…", 14, colours.mutedText); break; }
            Wrapped((p.blocksSaving ? "! " : "• ") + p.text, p.blocksSaving ? colours.blocking : colours.warning, x + 10, ref y, w);
        }
        if (session.message.Length > 0)
        {
            float my = Raylib.GetScreenHeight() - 70;
            Wrapped(session.message, colours.text, x + 10, ref my, w);
        }
    }

    /// <summary>"1 stroke", "2 strokes".</summary>
    static string Count(int n, string one, string? many = null) => n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many ?? one + "s");

    /// <summary>Text broken into lines that fit <paramref name="width"/> pixels, at 14 pixels.</summary>
    void Wrapped(string s, EngineColor colour, float x, ref float y, float width)
    {
        const float Size = 14;
        // The line length is estimated from an average character width of 0.52 of the size, not
        // measured. A width of 340 gives 340 / 7.28, so 46 characters; a very narrow one still
        // gets 10.
        int perLine = Math.Max(10, (int)(width / (Size * 0.52f)));
        var words = s.Split(' ');
        var line = "";
        foreach (var word in words)
        {
            // Lines break between words only, so a word longer than the line runs past the width.
            // The lines that follow are indented by two spaces, which count towards their length.
            if (line.Length > 0 && line.Length + 1 + word.Length > perLine)
            {
                text.Draw(line, false, Size, new Rectangle(x, y, width, Size + 4), TextAlign.Left, colour, 1);
                y += Size + 4;
                line = "  ";
            }
            // Trimming tells the bare indent from real text, so that no extra space comes before
            // the first word of a following line.
            line += (line.Trim().Length > 0 ? " " : "") + word;
        }
        // The last line is still waiting after the loop. It moves y by 22 instead of 18, which
        // sets paragraphs apart: three lines take 18 + 18 + 22 = 58 pixels.
        text.Draw(line, false, Size, new Rectangle(x, y, width, Size + 4), TextAlign.Left, colour, 1);
        y += Size + 8;
    }

    // ---- the question before quitting

    void SaveAndQuit()
    {
        if (session.Save()) leaving = true;
        // The side panel says why the level could not be saved.
        else askingToQuit = false;
    }

    void QuitFrame(Vector2 mouse, bool clicked)
    {
        // The tools and the view get no input while the question is up. After an answer the
        // question is drawn this one last time.
        quitButtons.Handle(mouse, clicked, keys);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Gpu.ToRaylib(colours.background));
        drawing.Draw(view, session.doc, picture, session.selected);
        var area = view.area;
        // A veil of the background colour over the level alone; the toolbar and side panel are
        // drawn later and stay clear.
        Raylib.DrawRectangleRec(area, Gpu.ToRaylib(colours.background with { a = 0.75f }));
        // The text is 520 wide where there is room: in an area of 690 that starts at 230, x is 230
        // + 85 = 315. An area of 370 narrows it to 330.
        float w = MathF.Min(520, area.Width - 40), x = area.X + (area.Width - w) / 2, y = area.Y + area.Height / 3;
        text.Draw("Quit the editor?", true, 26, new Rectangle(x, y, w, 32), TextAlign.Left, colours.text, 1);
        y += 44;
        Wrapped(session.Unsaved
            ? $"The changes to {session.doc.FileName} are not saved. Ctrl+S saves them and quits, Ctrl+Q quits without them, Esc stays."
            : "Everything is saved. Ctrl+Q quits, Esc stays.", session.Unsaved ? colours.warning : colours.text, x, ref y, w);
        quitButtons.Draw(Raylib.GetScreenHeight());
        Side();
        Raylib.EndDrawing();
    }

    // ---- play-testing

    void StartPlay()
    {
        // P can be pressed in the middle of a stroke; this ends the stroke, so that the play
        // starts from a finished edit.
        session.Release();
        var nudge = new CameraNudge();
        // Each play-test reads the pointer from its own start: nothing pressed while editing reaches the game. The keys
        // the editor has read for this frame are the game's too.
        playInput = new WindowInput(keys);
        var (started, problem) = PlayTest.Start(session, contentDirectory, playInput, new DesktopPlatform(), audio, nudge);
        if (started == null)
        {
            // No play-test was stored yet, so what this frees is the input made above.
            StopPlay();
            session.message = $"cannot play-test: {problem}";
            return;
        }
        try { playRenderer = new SceneRenderer(started.Runtime, Path.Combine(contentDirectory, "fonts"), nudge); }
        catch (Exception e) when (e is ContentException or InvalidDataException or InvalidOperationException)
        {
            // The started play is not in the field yet, so StopPlay would not find it and it has
            // to be disposed here.
            started.Dispose();
            StopPlay();
            session.message = $"cannot play-test: {e.Message}";
            return;
        }
        // Stored last, once the renderer exists: PlayFrame relies on the input and the renderer
        // being there whenever play is set.
        play = started;
        session.message = "";
    }

    void StopPlay()
    {
        // The play's music and digging go with it: the editor has no sound of its own.
        play?.Runtime.Audio.StopLoops();
        // The renderer goes before the runtime it draws from. Each part may be null, so this can
        // be called with no play-test running, as CloseAsked and Dispose do.
        playRenderer?.Dispose();
        play?.Dispose();
        playInput?.Dispose();
        (play, playRenderer, playInput) = (null, null, null);
    }

    void KeepSolution()
    {
        // The button and its key work during the whole play, so a play not yet won is turned away
        // here without a message.
        if (play?.Won is not InputLog won) return;
        session.doc.KeepSolution(won);
        // A log holds 60 frames a second, so 1830 frames are shown as 30.5 s.
        session.message = $"kept the won play ({won.Frames.Count / 60f:0.0} s) as the solution: save to write it";
        StopPlay();
    }

    /// <summary>The game's screen, as big as fits beside the side panel, with its pixels kept square.</summary>
    (Vector2 topLeft, float scale) PlayArea()
    {
        float areaW = Raylib.GetScreenWidth() - EditorButtons.Width - SideWidth, areaH = Raylib.GetScreenHeight();
        // Shrinks to the tighter of the two directions and never enlarges: a game screen 1.5 times
        // as wide as the room for it is drawn at 2/3.
        float scale = MathF.Min(1, MathF.Min(areaW / GameHost.DefaultWidth, areaH / GameHost.DefaultHeight));
        var size = new Vector2(GameHost.DefaultWidth, GameHost.DefaultHeight) * scale;
        return (new Vector2(EditorButtons.Width + (areaW - size.X) * 0.5f, (areaH - size.Y) * 0.5f), scale);
    }

    void PlayFrame(Vector2 mouse, bool clicked)
    {
        playButtons.Handle(mouse, clicked, keys);
        // Going back or keeping the solution has just cleared the play, so there is nothing left
        // to tick or draw; the next frame is an editing one.
        if (play == null) return;
        var (topLeft, scale) = PlayArea();
        // Set before the tick, so the game reads the pointer by where its screen lies in this
        // frame, even after a resize.
        playInput!.Area = new WindowInput.ScreenArea(topLeft, scale, GameHost.DefaultWidth, GameHost.DefaultHeight);
        Raylib.BeginTextureMode(playScreen);
        // The drawing is a callback that Tick is given, so the whole tick stands between the begin
        // and end of the texture mode and the picture lands in playScreen.
        play.Tick(() => playRenderer!.Draw(GameHost.DefaultWidth, GameHost.DefaultHeight));
        audio?.Update();
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Gpu.ToRaylib(colours.background));
        // A render texture is stored bottom up.
        var source = new Rectangle(0, 0, GameHost.DefaultWidth, -GameHost.DefaultHeight);
        var target = new Rectangle(topLeft.X, topLeft.Y, GameHost.DefaultWidth * scale, GameHost.DefaultHeight * scale);
        Raylib.DrawTexturePro(playScreen.Texture, source, target, Vector2.Zero, 0, Raylib_cs.Color.White);
        playButtons.Draw(Raylib.GetScreenHeight());
        PlaySide();
        Raylib.EndDrawing();
    }

    void PlaySide()
    {
        float x = Raylib.GetScreenWidth() - SideWidth, w = SideWidth - 20, y = 12;
        Raylib.DrawRectangleRec(new Rectangle(x, 0, SideWidth, Raylib.GetScreenHeight()), Gpu.ToRaylib(colours.panel));
        text.Draw("Play-test", true, 22, new Rectangle(x + 10, y, w, 26), TextAlign.Left, colours.text, 1);
        y += 34;
        // Counted in the game's own frames, not by the wall clock: 90 frames are 1.5 s.
        var seconds = (play!.Runtime.Clock.FrameCount / 60f).ToString("0.0", CultureInfo.InvariantCulture);
        Wrapped($"{session.doc.FileName} as level {play.Level + 1}, by the game's own rules · {play.State} · {seconds} s", colours.mutedText, x + 10, ref y, w);
        Wrapped(play.Won == null
            ? "Dig with the left button. Win the level to keep the play as its solution; Esc goes back to the editor."
            : "Won. K keeps this play as the level's solution; save afterwards.", play.Won == null ? colours.text : colours.activeButton, x + 10, ref y, w);
    }

    // ---- solving

    void StartSolve()
    {
        // As before a play-test, a stroke still being drawn is ended first, so the solver is given
        // the finished edit.
        session.Release();
        var (started, problem) = EditorSolve.Start(session, contentDirectory, seed: 1);
        if (started == null)
        {
            session.message = $"cannot solve: {problem}";
            return;
        }
        solve = started;
        session.message = "";
    }

    void StopSolve()
    {
        solve?.Dispose();
        solve = null;
    }

    void KeepSolved()
    {
        if (solve?.Solution is not InputLog won) return;
        // Besides the log of the play, the document gets the route it came from; a play won by
        // hand has no route to give.
        session.doc.KeepSolution(won, solve.Best);
        session.message = $"kept the solver's route ({won.Frames.Count / 60f:0.0} s) as the solution: save to write it";
        StopSolve();
    }

    /// <summary>The level as it stands, with the solver's best route so far over it, and how far the solver has come.</summary>
    void SolveFrame(Vector2 mouse, bool clicked)
    {
        solveButtons.Handle(mouse, clicked, keys);
        // Esc or K has ended the solver in this very frame, so there is nothing to report on.
        if (solve == null) return;
        bool inView = Raylib.CheckCollisionPointRec(mouse, view.area);
        // The level can be panned and zoomed during the search, but no press reaches the session,
        // so the tools do not change it.
        Navigate(mouse, inView);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Gpu.ToRaylib(colours.background));
        drawing.Draw(view, session.doc, picture, null);
        if (solve.Best is Route route) DrawRoute(route);
        solveButtons.Draw(Raylib.GetScreenHeight());
        SolveSide();
        Raylib.EndDrawing();
    }

    /// <summary>Each stroke as a line through its places, numbered at its start in the order it is dug.</summary>
    void DrawRoute(Route route)
    {
        var colour = Gpu.ToRaylib(colours.route);
        for (int s = 0; s < route.strokes.Length; s++)
        {
            var stroke = route.strokes[s];
            // Starts at the second place, joining each to the one before; a stroke of a single
            // place gets just its numbered circle. A stroke must have at least one place.
            for (int i = 1; i < stroke.Length; i++) Raylib.DrawLineEx(view.ToScreen(stroke[i - 1]), view.ToScreen(stroke[i]), 4, colour);
            var start = view.ToScreen(stroke[0]);
            Raylib.DrawCircleV(start, 11, colour);
            text.Draw((s + 1).ToString(CultureInfo.InvariantCulture), true, 14, new Rectangle(start.X - 10, start.Y - 9, 20, 18), TextAlign.Center, colours.background, 1);
        }
    }

    void SolveSide()
    {
        float x = Raylib.GetScreenWidth() - SideWidth, w = SideWidth - 20, y = 12;
        Raylib.DrawRectangleRec(new Rectangle(x, 0, SideWidth, Raylib.GetScreenHeight()), Gpu.ToRaylib(colours.panel));
        text.Draw("Solver", true, 22, new Rectangle(x + 10, y, w, 26), TextAlign.Left, colours.text, 1);
        y += 34;
        foreach (var (line, warn) in SolveReport(solve!))
            Wrapped(line, warn ? colours.warning : colours.text, x + 10, ref y, w);
        if (solve!.Running)
        {
            // How much of the search's budget is spent.
            float done = solve.Progress is SearchProgress p ? (p.measuring ? 1 : p.plays / (float)p.budget) : 0;
            Raylib.DrawRectangleRec(new Rectangle(x + 10, y, w, 10), Gpu.ToRaylib(colours.button));
            Raylib.DrawRectangleRec(new Rectangle(x + 10, y, w * done, 10), Gpu.ToRaylib(colours.route));
        }
    }

    /// <summary>What the side panel says of the solver: how far it has come, then the profile.</summary>
    static IEnumerable<(string line, bool warn)> SolveReport(EditorSolve solve)
    {
        var c = CultureInfo.InvariantCulture;
        // The order matters: a problem ends the report at once, a missing profile means the solver
        // is still at work, and just past both is there a result to describe.
        if (solve.Problem is string problem)
        {
            yield return ($"The solver cannot play the level: {problem}", true);
            yield break;
        }
        if (solve.Profile is not LevelProfile profile)
        {
            // Taken once, so that the lines of one report agree with each other while the solver
            // goes on in the background.
            var p = solve.Progress;
            yield return (p == null ? "Starting the solver…"
                : p.measuring ? $"Searched ({p.plays} plays); now playing the straight channels and random routes…"
                : string.Create(c, $"Searching: {p.plays} of {p.budget} plays"), false);
            if (p?.bestOutcome is PlayOutcome best) yield return ($"Best so far: {Outcome(best)}", false);
            yield return ("Esc stops the solver.", false);
            yield break;
        }
        var s = profile.search;
        yield return (s.Won
            ? string.Create(c, $"Won, first at play {s.playsToFirstWin} ({s.secondsToFirstWin:0.0} s); {s.plays} plays in all")
            : string.Create(c, $"Not won in {s.plays} plays"), !s.Won);
        if (s.bestOutcome is PlayOutcome o) yield return ($"Best route: {Outcome(o)}", false);
        if (s.fewestStrokes is int fewest) yield return (string.Create(c, $"Fewest strokes of a win: {fewest}"), false);
        // Shown as a warning as soon as one straight channel wins, while for the random routes the
        // number is just told.
        yield return (string.Create(c, $"Straight channels that win: {profile.straightWins} of {profile.straightChannels}"), profile.straightWins > 0);
        yield return (string.Create(c, $"Random routes that win: {profile.randomWins} of {profile.randomRoutes}"), false);
        yield return (string.Create(c, $"Difficulty: {profile.difficulty:0.00} ({profile.seconds:0} s)"), false);
        if (s.Won) yield return ("K keeps the route's play as the level's solution; save afterwards.", false);
    }

    static string Outcome(PlayOutcome o) => string.Create(CultureInfo.InvariantCulture,
        $"{o.end}, tower {o.towerFilled}/{o.towerSegments}, {o.soldiersLeft} soldiers, {o.coinsFound} coins, {o.strokes} stroke{(o.strokes == 1 ? "" : "s")}");

    /// <summary>
    /// Ends a running play-test and solver before the shared textures and fonts go. The sound is
    /// not freed here, since Run disposes it afterwards.
    /// </summary>
    public void Dispose()
    {
        StopPlay();
        StopSolve();
        Raylib.UnloadRenderTexture(playScreen);
        picture.Dispose();
        text.Dispose();
        left.Dispose();
    }
}
