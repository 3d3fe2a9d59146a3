using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Plays a level as a player would and keeps every frame's input: waits, presses the menu's start control, then drags
/// the finger along the route at a steady pace, holding still whenever the next point of the route is not on the
/// screen yet (the camera follows the crowd), and lets go at the end of the route.
/// </summary>
sealed class SolutionPlayer(Runtime runtime, LevelRoute route, float groundHeight) : IInputSource
{
    enum Phase { Waiting, PressStart, ReleaseStart, Dragging, Done }

    public const int ScreenWidth = 540, ScreenHeight = 960;
    /// <summary>A route point counts as on screen when it lies this far inside the top and bottom edges (pixels).</summary>
    const float EdgeMargin = 40;

    public readonly List<InputFrame> frames = new();
    Phase phase;
    int waited;
    int target = 1;
    Vector2 finger;
    Vector2 screen;

    public InputFrame Read()
    {
        var f = Next();
        f.screenWidth = ScreenWidth;
        f.screenHeight = ScreenHeight;
        frames.Add(f);
        return f;
    }

    InputFrame Next()
    {
        switch (phase)
        {
            case Phase.Waiting:
                if (++waited >= route.waitFrames) phase = Phase.PressStart;
                return Idle();
            case Phase.PressStart:
                screen = StartControl();
                phase = Phase.ReleaseStart;
                return new InputFrame { down = true, held = true, x = screen.X, y = screen.Y };
            case Phase.ReleaseStart:
                phase = Phase.Dragging;
                finger = route.points[0];
                return new InputFrame { up = true, x = screen.X, y = screen.Y };
            case Phase.Dragging:
                return Drag();
            default:
                return Idle();
        }
    }

    InputFrame Idle() => new() { x = screen.X, y = screen.Y };

    InputFrame Drag()
    {
        bool first = frames.Count > 0 && frames[^1].up;
        if (!first && target < route.points.Length)
        {
            var goal = route.points[target];
            var step = goal - finger;
            var next = step.Length() <= route.speed ? goal : finger + Vector2.Normalize(step) * route.speed;
            if (OnScreen(next) is Vector2 s)
            {
                finger = next;
                if (next == goal) target++;
                screen = s;
            }
        }
        else screen = OnScreen(finger) ?? screen;
        if (target >= route.points.Length)
        {
            phase = Phase.Done;
            return new InputFrame { up = true, x = screen.X, y = screen.Y };
        }
        return new InputFrame { down = first, held = true, x = screen.X, y = screen.Y };
    }

    Vector2? OnScreen(Vector2 ground)
    {
        var p = runtime.MainCamera!.WorldToScreenPoint(new Vector3(ground.X, groundHeight, ground.Y), ScreenWidth, ScreenHeight);
        return p is Vector2 s && s.X >= 0 && s.X <= ScreenWidth && s.Y >= EdgeMargin && s.Y <= ScreenHeight - EdgeMargin ? s : null;
    }

    /// <summary>The centre of the menu's start control in screen pixels.</summary>
    Vector2 StartControl()
    {
        var buttons = new List<Button>();
        runtime.Scene.FindObjectsOfType(buttons);
        var start = buttons.First(b => b.SceneObject.name == "Start").SceneObject.RequireComponent<UiRect>();
        var (min, size) = start.CanvasRect();
        var (scale, offset) = UiCanvas.ScreenMapping(ScreenWidth, ScreenHeight);
        return offset + scale * (min + size * 0.5f);
    }

    public bool Finished => phase == Phase.Done && UIManager.gameState is UIManager.GameState.LEVELCOMPLETE or UIManager.GameState.GAMEOVER;
}
