using Raylib_cs;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>The window's mouse and keyboard as the engine's input: the left button is the pointer, y measured up from the bottom.</summary>
public sealed class WindowInput : IInputSource
{
    static readonly (KeyboardKey key, Key as_)[] keys =
    {
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.F, Key.F), (KeyboardKey.Z, Key.Undo),
    };

    InputFrame last;

    public InputFrame ReadAgain() => last = last.Again();

    public InputFrame Read() => last = ReadWindow();

    InputFrame ReadWindow()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        var frame = new InputFrame
        {
            down = Raylib.IsMouseButtonPressed(MouseButton.Left),
            held = Raylib.IsMouseButtonDown(MouseButton.Left),
            up = Raylib.IsMouseButtonReleased(MouseButton.Left),
            x = mouse.X,
            y = h - mouse.Y,
            screenWidth = w,
            screenHeight = h,
        };
        int pressed = 0;
        foreach (var (key, engineKey) in keys) if (Pressed(key, engineKey)) pressed++;
        if (pressed > 0)
        {
            // Only frames with a key pay for an array; most frames have none.
            frame.keys = new Key[pressed];
            int i = 0;
            foreach (var (key, engineKey) in keys) if (Pressed(key, engineKey)) frame.keys[i++] = engineKey;
        }
        return frame;
    }

    /// <summary>Undo is Ctrl+Z; every other key is its own.</summary>
    static bool Pressed(KeyboardKey key, Key engineKey) =>
        Raylib.IsKeyPressed(key) && (engineKey != Key.Undo || Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
}
