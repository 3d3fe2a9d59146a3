using Raylib_cs;

namespace Sappers.Desktop;

/// <summary>
/// The keys that went down since the last frame, read once a frame from the drawing library's queue of presses: a key
/// pressed and let go between two frames (a quick tap) is in the queue, where the key's state at the frame's end has
/// already forgotten it. Control counts for a key when it is held now, was let go since the last frame, or went down
/// before that key in the queue, so a quick Ctrl+Z is still Ctrl+Z, also when Control went down just before one frame
/// and Z just after it.
/// </summary>
public sealed class KeyPresses
{
    /// <summary>As many as the library's queue holds between two frames.</summary>
    const int Room = 16;
    readonly KeyboardKey[] keys = new KeyboardKey[Room];
    readonly bool[] withControl = new bool[Room];
    int count;

    /// <summary>Takes this frame's presses out of the library's queue; call once a frame, before anything asks.</summary>
    public void Read()
    {
        count = 0;
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyReleased(KeyboardKey.LeftControl) || Raylib.IsKeyReleased(KeyboardKey.RightControl);
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            control |= k is KeyboardKey.LeftControl or KeyboardKey.RightControl;
            if (count == Room) continue;
            keys[count] = k;
            withControl[count] = control;
            count++;
        }
    }

    /// <summary><paramref name="key"/> went down in this frame; with <paramref name="control"/>, only with Control held (true) or not (false).</summary>
    public bool Pressed(KeyboardKey key, bool? control = null)
    {
        for (int i = 0; i < count; i++)
            if (keys[i] == key && (control == null || withControl[i] == control)) return true;
        return false;
    }
}
