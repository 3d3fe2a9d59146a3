using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// A hand on the game screen that draws the first stroke of the level's recorded solution over and over, until the
/// player digs: on the first level, on any level after a loss, and whenever the game says the crowd is stuck.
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
    float elapsed;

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
        Enabled = false;
        if (level == 0 || hintAfterLoss) ShowAgain();
    }

    /// <summary>Runs the hint from now until the player's next dig (the stuck message asks for it).</summary>
    public void ShowAgain()
    {
        if (stroke.Length < 2) return;
        digStepsWhenShown = raycaster.DigSteps;
        elapsed = 0;
        Enabled = true;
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
        float strokeSeconds = (stroke.Length - 1) * FrameSeconds;
        elapsed = (elapsed + Runtime.Clock.DeltaTime) % (strokeSeconds + restSeconds);
        float f = Math.Min(elapsed / FrameSeconds, stroke.Length - 1);
        int i = (int)f;
        hand.anchoredPosition = Vector2.Lerp(stroke[i], stroke[Math.Min(i + 1, stroke.Length - 1)], f - i);
        // Pressed (smaller) while it drags, lifted at rest.
        hand.Node.LocalScale = new Vector3(elapsed <= strokeSeconds ? 0.9f : 1f);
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
