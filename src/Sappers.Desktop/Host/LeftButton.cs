using Raylib_cs;

namespace Sappers.Desktop;

/// <summary>
/// The window's left button, read once a frame: pressed, held and released in this frame. A press and release inside
/// one frame (a touchpad tap, a quick click) still counts as both, from the X server's own events where they can be
/// had; elsewhere the drawing library's state at the frame's end is all there is.
/// </summary>
public sealed class LeftButton : IDisposable
{
    readonly RawPointerButtons? raw = RawPointerButtons.Open();
    PointerTracker tracker;

    public (bool down, bool held, bool up) Read()
    {
        if (raw == null) return (Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
        raw.Drain(ref tracker, Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen());
        return tracker.EndFrame(Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    public void Dispose() => raw?.Dispose();
}
