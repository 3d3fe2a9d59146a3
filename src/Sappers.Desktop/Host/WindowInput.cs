using Raylib_cs;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// The window's mouse and keyboard as the engine's input: the left button is the pointer, y measured up from the
/// bottom. With an area, the game sees only that part of the window, at its own size (the editor's play-test).
/// </summary>
public sealed class WindowInput : IInputSource
{
    /// <summary>Where the game's screen of <paramref name="width"/> × <paramref name="height"/> pixels lies in the window, drawn <paramref name="scale"/> times its size.</summary>
    public readonly record struct ScreenArea(System.Numerics.Vector2 topLeft, float scale, int width, int height);

    public ScreenArea? Area;

    static readonly (KeyboardKey key, Key as_)[] keys =
    {
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape),
    };

    public InputFrame Read()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        if (Area is ScreenArea a) (mouse, w, h) = ((mouse - a.topLeft) / a.scale, a.width, a.height);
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
        foreach (var (key, _) in keys) if (Raylib.IsKeyPressed(key)) pressed++;
        if (pressed > 0)
        {
            // Only frames with a key pay for an array; most frames have none.
            frame.keys = new Key[pressed];
            int i = 0;
            foreach (var (key, engineKey) in keys) if (Raylib.IsKeyPressed(key)) frame.keys[i++] = engineKey;
        }
        return frame;
    }
}
