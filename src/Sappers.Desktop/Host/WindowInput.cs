using Raylib_cs;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// The window's mouse and keyboard as the engine's input: the left button is the pointer, y measured up from the bottom.
/// A click or key stroke whose press and release fall into one frame still counts: the button is read as
/// <see cref="LeftButton"/> reads it, keys as <see cref="KeyPresses"/> reads them. With an area, the game sees
/// only that part of the window, at its own size (the editor's play-test, whose window reads the keys for both).
/// </summary>
public sealed class WindowInput(KeyPresses? sharedKeys = null) : IInputSource, IDisposable
{
    /// <summary>Where the game's screen of <paramref name="width"/> × <paramref name="height"/> pixels lies in the window, drawn <paramref name="scale"/> times its size.</summary>
    public readonly record struct ScreenArea(System.Numerics.Vector2 topLeft, float scale, int width, int height);

    public ScreenArea? Area;

    static readonly (KeyboardKey key, Key as_)[] keys =
    {
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.R, Key.R),
        (KeyboardKey.F, Key.F), (KeyboardKey.Z, Key.Undo), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
    };

    readonly LeftButton button = new();
    /// <summary>This input's own reading of the keys, or the one its window reads each frame before the game's input.</summary>
    readonly KeyPresses presses = sharedKeys ?? new KeyPresses();
    readonly Key[] pressedKeys = new Key[keys.Length];
    InputFrame last;

    public void Dispose() => button.Dispose();

    public InputFrame ReadAgain() => last = last.Again();

    public InputFrame Read() => last = ReadWindow();

    InputFrame ReadWindow()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        if (Area is ScreenArea a) (mouse, w, h) = ((mouse - a.topLeft) / a.scale, a.width, a.height);
        var (down, held, up) = button.Read();
        var frame = new InputFrame
        {
            down = down,
            held = held,
            up = up,
            x = mouse.X,
            y = h - mouse.Y,
            screenWidth = w,
            screenHeight = h,
        };
        if (sharedKeys == null) presses.Read();
        int pressed = 0;
        // Undo is Ctrl+Z; the other keys count with or without Control.
        foreach (var (key, engineKey) in keys)
            if (presses.Pressed(key, engineKey == Key.Undo ? true : null)) pressedKeys[pressed++] = engineKey;
        // Only frames with a key pay for an array; most frames have none.
        if (pressed > 0) frame.keys = pressedKeys[..pressed];
        return frame;
    }
}
