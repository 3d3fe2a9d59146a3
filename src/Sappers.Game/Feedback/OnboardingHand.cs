using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// A hand on the game screen that draws a stroke over and over, until the player digs: on the first level, on any
/// level after a loss, and whenever the game says the crowd is stuck. On a level the solver has a route for, the hand
/// shows that route's way on from where the crowd stands, seen through the view as it is, as far as the screen shows
/// it; otherwise the first stroke of the level's recorded solution.
/// </summary>
public sealed class OnboardingHand : Component
{
    /// <summary>A level was lost since the last one was won: the next attempts show the hint.</summary>
    [ThreadStatic] internal static bool hintAfterLoss;

    /// <summary>The hand's picture; a child of this object, shown only while the hint runs.</summary>
    [Configured] public UiRect hand = null!;
    /// <summary>Per level template, the stroke in canvas units, one point per frame of the recorded play; empty without one.</summary>
    [Configured] public Vector2[][] strokes = Array.Empty<Vector2[]>();
    Vector2[] stroke = Array.Empty<Vector2>();
    int digStepsWhenShown;

    /// <summary>The stroke of this scene's level.</summary>
    public Vector2[] Stroke => stroke;
    [Configured] public Raycaster raycaster = null!;
    /// <summary>Seconds the hand rests at the end of the stroke before it starts again.</summary>
    [Configured] public float restSeconds;
    /// <summary>Per level template, the solver's route through it, or null.</summary>
    [Configured] internal Route?[] routes = [];
    /// <summary>How far along the ground the hand moves in a frame on a route, world units; the ground's height.</summary>
    [Configured] public float routeStep, groundHeight;
    float elapsed;
    Route? route;
    /// <summary>The way the hand shows on a route: places on the ground a hand step apart, from the crowd on.</summary>
    readonly List<Vector3> way = new();

    /// <summary>This scene's route, and the way on it the hand shows now.</summary>
    internal Route? Route => route;
    public IReadOnlyList<Vector3> Way => way;
    Vector2 lastOnScreen;

    const float FrameSeconds = 1f / 60f;

    protected override void OnCreated()
    {
        UIManager.onGameoverSet.AddListener(NoteLoss);
        Level.onLevelComplete.AddListener(ForgetLoss);
    }

    protected override void OnDestroyed()
    {
        UIManager.onGameoverSet.RemoveListener(NoteLoss);
        Level.onLevelComplete.RemoveListener(ForgetLoss);
    }

    static void NoteLoss() => hintAfterLoss = true;
    static void ForgetLoss() => hintAfterLoss = false;

    /// <summary>The saved level only changes right before a reload, so one look at the start decides for the scene.</summary>
    protected override void OnStart()
    {
        int level = PlayerPrefsManager.GetLevel(Runtime.Store);
        if (strokes.Length > 0) stroke = strokes[level % strokes.Length];
        if (routes.Length > 0) route = routes[level % routes.Length];
        Enabled = false;
        if (level == 0 || hintAfterLoss) ShowAgain();
    }

    /// <summary>Runs the hint from now until the player's next dig (the stuck message asks for it).</summary>
    public void ShowAgain()
    {
        if (route != null) WayFromCrowd(route);
        elapsed = 0;
        digStepsWhenShown = raycaster.DigSteps;
        // A crowd past the route's end, or whose way on is out of view, has no way to be shown.
        bool any = Steps >= 2;
        if (!any) hand.SceneObject.SetActive(false);
        Enabled = any;
    }

    protected override void OnFrame()
    {
        if (raycaster.DigSteps > digStepsWhenShown)
        {
            // The player has found the way: the hint is over for this scene.
            hand.SceneObject.SetActive(false);
            Enabled = false;
            return;
        }
        bool showing = UIManager.IsGame();
        if (hand.SceneObject.ActiveSelf != showing) hand.SceneObject.SetActive(showing);
        if (!showing) { elapsed = 0; return; }
        float strokeSeconds = (Steps - 1) * FrameSeconds;
        elapsed = (elapsed + Runtime.Clock.DeltaTime) % (strokeSeconds + restSeconds);
        float f = Math.Min(elapsed / FrameSeconds, Steps - 1);
        int i = (int)f;
        hand.anchoredPosition = Vector2.Lerp(At(i), At(Math.Min(i + 1, Steps - 1)), f - i);
        // Pressed (smaller) while it drags, lifted at rest.
        hand.Node.LocalScale = new Vector3(elapsed <= strokeSeconds ? 0.9f : 1f);
    }

    int Steps => route != null ? way.Count : stroke.Length;

    /// <summary>Step <paramref name="i"/> of the stroke in canvas units; on a route, where its place shows now (or the last place that showed).</summary>
    Vector2 At(int i)
    {
        if (route == null) return stroke[i];
        if (OnScreen(way[i]) is Vector2 screen) lastOnScreen = Runtime.Ui.ScreenToCanvas(screen);
        return lastOnScreen;
    }

    Vector2? OnScreen(Vector3 ground)
    {
        var (w, h) = (Runtime.Input.ScreenWidth, Runtime.Input.ScreenHeight);
        return Runtime.MainCamera?.WorldToScreenPoint(ground, w, h) is Vector2 p && p.X >= 0 && p.X <= w && p.Y >= 0 && p.Y <= h ? p : null;
    }

    /// <summary>The route's way on from the middle of the crowd, a hand step at a time, as far as it shows on the screen now.</summary>
    void WayFromCrowd(Route solved)
    {
        way.Clear();
        var crowd = Runtime.Scene.FindObjectOfType<SoldiersParent>()?.Node;
        if (crowd == null || crowd.ChildCount == 0) return;
        var middle = Vector2.Zero;
        for (int i = 0; i < crowd.ChildCount; i++) middle += new Vector2(crowd.GetChild(i).Position.X, crowd.GetChild(i).Position.Z);
        var on = solved.WayOnFrom(middle / crowd.ChildCount);
        if (on.Length == 0) return;
        foreach (var p in Route.Steps(on, routeStep))
        {
            var ground = new Vector3(p.X, groundHeight, p.Y);
            if (OnScreen(ground) == null) break;
            way.Add(ground);
        }
        if (way.Count > 0) lastOnScreen = Runtime.Ui.ScreenToCanvas(OnScreen(way[0])!.Value);
    }

    /// <summary>The first drag of a recorded play, in canvas units: the held positions of the first press that travels.</summary>
    public static Vector2[] FirstDrag(InputLog log, float minimumTravelPixels)
    {
        var points = new List<Vector2>();
        var start = Vector2.Zero;
        bool travelled = false;
        foreach (var f in log.Frames)
        {
            if (!f.held)
            {
                if (travelled) break;
                points.Clear();
                continue;
            }
            var screen = new Vector2(f.x, f.y);
            if (points.Count == 0) start = screen;
            var (scale, offset) = UiCanvas.ScreenMapping(f.screenWidth, f.screenHeight);
            points.Add((screen - offset) / scale);
            travelled |= Vector2.Distance(screen, start) >= minimumTravelPixels;
        }
        return travelled ? points.ToArray() : Array.Empty<Vector2>();
    }
}
