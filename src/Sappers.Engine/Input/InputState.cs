using System.Numerics;

namespace Sappers.Engine;

/// <summary>Keys the game reads. Values are stable: recorded input logs store them.</summary>
public enum Key { None = 0, A = 1, C = 2, Space = 3, Escape = 4, R = 5, F = 6, Undo = 7, Left = 8, Right = 9, Up = 10, Down = 11, Enter = 12 }

/// <summary>One frame of input: the primary pointer, keys that went down, the screen size.</summary>
public sealed class InputState
{
    readonly HashSet<Key> keysDown = new();

    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }
    /// <summary>Pixels, origin at the bottom-left corner, y up.</summary>
    public Vector2 PointerPosition { get; private set; }
    public int ScreenWidth { get; private set; } = 540;
    public int ScreenHeight { get; private set; } = 960;

    public bool KeyDown(Key key) => keysDown.Contains(key);
    public IEnumerable<Key> KeysDown => keysDown;

    public void Set(InputFrame frame)
    {
        PointerDown = frame.down;
        PointerHeld = frame.held;
        PointerUp = frame.up;
        PointerPosition = new Vector2(frame.x, frame.y);
        if (frame.screenWidth > 0) ScreenWidth = frame.screenWidth;
        if (frame.screenHeight > 0) ScreenHeight = frame.screenHeight;
        keysDown.Clear();
        if (frame.keys != null) foreach (var k in frame.keys) keysDown.Add(k);
    }
}

/// <summary>The input of one frame as a record: what a source produces and a replay log stores.</summary>
public struct InputFrame
{
    public bool down, held, up;
    public float x, y;
    public int screenWidth, screenHeight;
    public Key[]? keys;

    public static InputFrame Idle(int w, int h) => new() { screenWidth = w, screenHeight = h };

    /// <summary>The same pointer place, screen and hold, with no press, release or key: what a further frame of the same moment sees.</summary>
    public readonly InputFrame Again() => this with { down = false, up = false, held = held && !up, keys = null };

    /// <summary>The same frame with the pointer never pressed: what a frame of a taken-back stroke becomes.</summary>
    public readonly InputFrame WithoutPointer() => this with { down = false, held = false, up = false };
}

/// <summary>Where the runtime reads each frame's input from: the window, a test script or a replay.</summary>
public interface IInputSource
{
    InputFrame Read();

    /// <summary>
    /// The input of a further game frame run before the device is read again (fast-forward runs several game frames
    /// per drawn frame). A device reports its pointer as it stands, without the press, release or keys a second time;
    /// a recorded source simply goes on to its next frame.
    /// </summary>
    InputFrame ReadAgain() => Read();
}

/// <summary>Plays a fixed list of frames, then reports an idle pointer.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly Queue<InputFrame> frames = new();
    public int ScreenWidth = 540, ScreenHeight = 960;
    InputFrame last;

    public int Pending => frames.Count;

    public ScriptedInput Enqueue(InputFrame f) { frames.Enqueue(f); return this; }

    public ScriptedInput Press(float x, float y) => Enqueue(new InputFrame { down = true, held = true, x = x, y = y });
    public ScriptedInput Hold(float x, float y) => Enqueue(new InputFrame { held = true, x = x, y = y });
    public ScriptedInput Release(float x, float y) => Enqueue(new InputFrame { up = true, x = x, y = y });
    public ScriptedInput Tap(float x, float y) => Press(x, y).Release(x, y);
    public ScriptedInput Key(Key k) => Enqueue(new InputFrame { keys = new[] { k }, x = last.x, y = last.y });
    public ScriptedInput Idle(int count = 1) { for (int i = 0; i < count; i++) Enqueue(new InputFrame { x = last.x, y = last.y }); return this; }

    public InputFrame Read()
    {
        var f = frames.Count > 0 ? frames.Dequeue() : new InputFrame { x = last.x, y = last.y };
        if (f.screenWidth == 0) f.screenWidth = ScreenWidth;
        if (f.screenHeight == 0) f.screenHeight = ScreenHeight;
        last = f;
        return f;
    }
}
