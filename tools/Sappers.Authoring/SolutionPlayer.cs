using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Plays as a player would and keeps every frame's input. From a fresh start it first skips to its level (the debug
/// key C completes a level, then the next-level button), then waits on the menu, presses the start control and drags
/// the finger along the route at a steady pace, lifting it whenever the next point of the route is not on the screen
/// yet (the camera follows the crowd), and lets go at the end of the route.
/// </summary>
sealed class SolutionPlayer : IInputSource
{
    public const int ScreenWidth = 540, ScreenHeight = 960;
    /// <summary>A route point counts as on screen when it lies this far inside the top and bottom edges (pixels).</summary>
    const float EdgeMargin = 40;
    /// <summary>Frames given to the level-complete screen's entrance before its button is pressed.</summary>
    const int EntranceFrames = 120;

    readonly Runtime runtime;
    readonly LevelRoute route;
    readonly float groundHeight;
    readonly IEnumerator<InputFrame> script;
    Vector2 pointer;
    bool started;

    public readonly InputLog log = new();

    public SolutionPlayer(Runtime runtime, int levelNumber, LevelRoute route, float groundHeight)
    {
        this.runtime = runtime;
        this.route = route;
        this.groundHeight = groundHeight;
        script = Play(levelNumber);
    }

    /// <summary>The level has ended after the start control was pressed (the skips before it end levels too).</summary>
    public bool Finished => started && UIManager.gameState is UIManager.GameState.LEVELCOMPLETE or UIManager.GameState.GAMEOVER;

    public InputFrame Read()
    {
        script.MoveNext();
        var f = script.Current;
        f.screenWidth = ScreenWidth;
        f.screenHeight = ScreenHeight;
        log.Frames.Add(f);
        return f;
    }

    IEnumerator<InputFrame> Play(int levelNumber)
    {
        for (int i = 0; i < levelNumber; i++)
        {
            foreach (var f in Wait(route.waitFrames)) yield return f;
            yield return new InputFrame { x = pointer.X, y = pointer.Y, keys = new[] { Key.C } };
            foreach (var f in Wait(EntranceFrames)) yield return f;
            foreach (var f in Tap("Next")) yield return f;
        }
        foreach (var f in Wait(route.waitFrames)) yield return f;
        foreach (var f in Tap("Start")) yield return f;
        started = true;
        foreach (var f in Drag()) yield return f;
        while (true) yield return Frame();
    }

    IEnumerable<InputFrame> Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return Frame();
    }

    IEnumerable<InputFrame> Tap(string buttonName)
    {
        pointer = ButtonCentre(buttonName);
        yield return Frame(down: true, held: true);
        yield return Frame(up: true);
    }

    /// <summary>
    /// The drag along the route. While the next point is off screen the finger lifts and waits, as a player would:
    /// holding still would keep digging the same spot wider. It comes down again where it left off.
    /// </summary>
    IEnumerable<InputFrame> Drag()
    {
        var finger = route.points[0];
        bool touching = false;
        for (int target = 1; target < route.points.Length;)
        {
            var goal = route.points[target];
            var step = goal - finger;
            var next = step.Length() <= route.speed ? goal : finger + Vector2.Normalize(step) * route.speed;
            if (!touching)
            {
                if (OnScreen(finger) is Vector2 start)
                {
                    pointer = start;
                    touching = true;
                    yield return Frame(down: true, held: true);
                }
                else yield return Frame();
                continue;
            }
            if (OnScreen(next) is Vector2 s)
            {
                finger = next;
                pointer = s;
                if (next == goal) target++;
                yield return Frame(held: true);
            }
            else
            {
                touching = false;
                yield return Frame(up: true);
            }
        }
        yield return Frame(up: true);
    }

    InputFrame Frame(bool down = false, bool held = false, bool up = false) =>
        new() { down = down, held = held, up = up, x = pointer.X, y = pointer.Y };

    Vector2? OnScreen(Vector2 ground)
    {
        var p = runtime.MainCamera!.WorldToScreenPoint(new Vector3(ground.X, groundHeight, ground.Y), ScreenWidth, ScreenHeight);
        return p is Vector2 s && s.X >= 0 && s.X <= ScreenWidth && s.Y >= EdgeMargin && s.Y <= ScreenHeight - EdgeMargin ? s : null;
    }

    /// <summary>The centre of a live button in screen pixels.</summary>
    Vector2 ButtonCentre(string name)
    {
        var buttons = new List<Button>();
        runtime.Scene.FindObjectsOfType(buttons);
        var rect = buttons.First(b => b.SceneObject.name == name && b.SceneObject.ActiveInHierarchy).SceneObject.RequireComponent<UiRect>();
        var (min, size) = rect.CanvasRect();
        var (scale, offset) = UiCanvas.ScreenMapping(ScreenWidth, ScreenHeight);
        return offset + scale * (min + size * 0.5f);
    }
}
