using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The solver's finger on the game's window: it waits on the menu, taps PLAY, then drags each stroke of a route over
/// the ground as a player would, one short step a frame, seen through the game's own camera. A stroke starts once the
/// crowd has gathered at the end of the one before (its middle near it), or has come to rest short of it. The finger only touches what is on the screen: when the way goes on
/// past the top of the window it lifts, waits for the view to follow the crowd, and goes on from where it lifted. Every
/// frame it gives is kept, so the play is an input log that a replay plays the same way.
/// </summary>
sealed class RouteFinger : IInputSource
{
    enum Phase { Menu, Tapped, Starting, Stroke, Between, Done }

    readonly Vector2[][] strokes;
    readonly FingerTuning tuning;
    readonly PlayWatch watch;
    readonly float groundY;
    readonly List<InputFrame> frames = new();
    Phase phase;
    int stroke = -1, next;
    Vector2[] path = [];
    bool pressed;
    Vector2 pointer;
    Vector3 lastView;
    bool viewSeen;

    public RouteFinger(Route route, FingerTuning tuning, PlayWatch watch, float groundY)
    {
        this.tuning = tuning;
        this.watch = watch;
        this.groundY = groundY;
        strokes = route.strokes.Select(s => Route.Steps(s, tuning.dragStep).ToArray()).ToArray();
        pointer = new Vector2(tuning.screenWidth * 0.5f, tuning.screenHeight * 0.5f);
    }

    /// <summary>The game the finger plays; set before its first frame.</summary>
    public Runtime Runtime { get; set; } = null!;
    public IReadOnlyList<InputFrame> Frames => frames;
    /// <summary>Every stroke has been dug (or given up where the way never came into view).</summary>
    public bool Done => phase == Phase.Done;

    public InputFrame Read()
    {
        var frame = Next();
        frames.Add(frame);
        return frame;
    }

    InputFrame Next()
    {
        var camera = Runtime.MainCamera;
        // The view moves as the frame runs, before the game casts the finger's ray: the point is aimed where the view
        // will be, going on as it went in the frame before.
        var view = camera?.Node.Position ?? Vector3.Zero;
        var drift = viewSeen ? view - lastView : Vector3.Zero;
        (lastView, viewSeen) = (view, camera != null);
        switch (phase)
        {
            case Phase.Menu:
                if (frames.Count < tuning.menuFrames || PlayButton() is not Vector2 play) return Idle();
                phase = Phase.Tapped;
                pointer = play;
                return Touch(down: true, held: true);
            case Phase.Tapped:
                phase = Phase.Starting;
                return Touch(up: true);
            case Phase.Starting:
                if (!UIManager.IsGame()) return Idle();
                return BeginStroke(camera!, drift);
            case Phase.Between:
                return watch.Settled || System.Numerics.Vector2.Distance(watch.CrowdMiddle, path[^1]) <= tuning.arrival ? BeginStroke(camera!, drift) : Idle();
            case Phase.Stroke:
                return Drag(camera!, drift);
            default:
                return Idle();
        }
    }

    InputFrame BeginStroke(Camera camera, Vector3 drift)
    {
        if (++stroke >= strokes.Length)
        {
            phase = Phase.Done;
            return Idle();
        }
        phase = Phase.Stroke;
        path = strokes[stroke];
        next = 0;
        return Drag(camera, drift);
    }

    /// <summary>One frame of the stroke: the finger goes down, moves on a step, or lifts.</summary>
    InputFrame Drag(Camera camera, Vector3 drift)
    {
        if (next >= path.Length) return Lift(stroke + 1 < strokes.Length ? Phase.Between : Phase.Done);
        var seen = OnScreen(camera, path[next], drift);
        if (pressed)
        {
            // Out of view: lift, and wait for the view to come on far enough to show this place.
            if (seen is not Vector2 on) return Lift(Phase.Stroke);
            watch.Digging();
            pointer = on;
            next++;
            return Touch(held: true);
        }
        if (seen == null)
        {
            // A stroke that starts out beside the view (at the slab's side) starts where it comes into view.
            int first = next + 1;
            while (first < path.Length && OnScreen(camera, path[first], drift) == null) first++;
            // The crowd has stopped short of where the way comes into view: the rest of this stroke is never seen.
            if (first == path.Length) return watch.Settled ? BeginStroke(camera, drift) : Idle();
            next = first;
            return Press(path[first], camera, drift, from: null);
        }
        // Going on after a lift, the finger goes down where it lifted, so that the channel has no gap.
        return Press(path[next], camera, drift, from: next > 0 ? OnScreen(camera, path[next - 1], drift) : null);
    }

    /// <summary>
    /// The finger goes down at <paramref name="from"/>, where the stroke lifted, or else at <paramref name="at"/>, the
    /// next place; a place over a control is passed by, since touching it would press the control.
    /// </summary>
    InputFrame Press(Vector2 at, Camera camera, Vector3 drift, Vector2? from)
    {
        watch.Digging();
        pointer = from ?? OnScreen(camera, at, drift)!.Value;
        if (from == null) next++;
        if (Runtime.Ui.IsPointerOverUi(pointer))
        {
            if (from != null) next++;
            return Idle();
        }
        pressed = true;
        return Touch(down: true, held: true);
    }

    InputFrame Lift(Phase then)
    {
        phase = then;
        watch.Digging();
        if (!pressed) return Idle();
        pressed = false;
        return Touch(up: true);
    }

    /// <summary>Where a place on the ground shows in the window, when it does and is not too close to an edge.</summary>
    Vector2? OnScreen(Camera camera, Vector2 ground, Vector3 drift)
    {
        var at = camera.WorldToScreenPoint(new Vector3(ground.X, groundY, ground.Y) - drift, tuning.screenWidth, tuning.screenHeight);
        if (at is not Vector2 p) return null;
        float m = tuning.edgeMargin;
        return p.X >= m && p.X <= tuning.screenWidth - m && p.Y >= m && p.Y <= tuning.screenHeight - m ? p : null;
    }

    /// <summary>The middle of the menu's PLAY button, once the menu shows it.</summary>
    Vector2? PlayButton()
    {
        var menu = UIManager.instance?.MENU;
        if (menu == null || !menu.SceneObject.ActiveInHierarchy) return null;
        var rects = new List<UiRect>();
        menu.SceneObject.GetComponentsInChildren(rects, includeInactive: false);
        var button = rects.FirstOrDefault(r => r.SceneObject.name == GameScene.PlayButtonName);
        if (button == null) return null;
        var (min, size) = button.CanvasRect();
        var (scale, offset) = UiCanvas.ScreenMapping(tuning.screenWidth, tuning.screenHeight);
        return offset + (min + size / 2) * scale;
    }

    InputFrame Idle() => Touch();

    InputFrame Touch(bool down = false, bool held = false, bool up = false) => new()
    {
        down = down, held = held, up = up, x = pointer.X, y = pointer.Y, screenWidth = tuning.screenWidth, screenHeight = tuning.screenHeight,
    };
}
