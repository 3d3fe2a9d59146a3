using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// On the first level, until the player's first dig, a hand on the game screen draws the stroke of the level's
/// recorded solution over and over.
/// </summary>
public sealed class OnboardingHand : Component
{
    /// <summary>The hand's picture; a child of this object, shown only while the hint runs.</summary>
    [Configured] public UiRect hand = null!;
    /// <summary>The stroke in canvas units, one point per frame of the recorded play.</summary>
    [Configured] public Vector2[] stroke = Array.Empty<Vector2>();
    [Configured] public Raycaster raycaster = null!;
    /// <summary>Seconds the hand rests at the end of the stroke before it starts again.</summary>
    [Configured] public float restSeconds;
    float elapsed;

    const float FrameSeconds = 1f / 60f;

    /// <summary>The saved level only changes right before a reload, so one look at the start decides for the scene.</summary>
    protected override void OnStart() => Enabled = stroke.Length > 1 && PlayerPrefsManager.GetLevel(Runtime.Store) == 0;

    protected override void OnFrame()
    {
        if (raycaster.HasDug)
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
