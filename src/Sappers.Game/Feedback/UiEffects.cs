using System.Numerics;
using Sappers.Engine;

/// <summary>
/// A burst of short rays from the centre of its rectangle, out and fading: a star landing on the level-complete
/// screen. The rays are its children, made once; playing again starts them afresh.
/// </summary>
public sealed class UiBurst : Component
{
    [Configured] public float seconds = 0.5f;
    /// <summary>How far the rays travel from the centre, reference units.</summary>
    [Configured] public float reach = 150;
    double startedAt = double.NegativeInfinity;

    public void Play()
    {
        startedAt = Runtime.Clock.TimeAsDouble;
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        int n = Node.ChildCount;
        if (n == 0 || !Node.GetChild(0).SceneObject.ActiveSelf) return;
        float t = (float)((Runtime.Clock.TimeAsDouble - startedAt) / seconds);
        for (int i = 0; i < n; i++)
        {
            var ray = Node.GetChild(i).SceneObject;
            if (t >= 1)
            {
                ray.SetActive(false);
                continue;
            }
            float angle = MathF.Tau * i / n;
            float out_ = Tweener.Evaluate(Ease.OutQuad, t);
            ray.RequireComponent<UiRect>().anchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach * out_;
            var image = ray.RequireComponent<UiImage>();
            image.color = image.color with { a = 1 - t };
            ray.Node.LocalScale = new Vector3(1 - 0.6f * t, 1 - 0.6f * t, 1);
        }
    }
}

/// <summary>
/// Paper confetti falling over the screen from above its top, each piece swaying and turning over as it falls. The
/// pieces are its children, made once; the look comes from its own numbers, so it takes nothing from the game's.
/// </summary>
public sealed class UiConfetti : Component
{
    [Configured] public float seconds = 4;
    [Configured] public float fallSpeed = 520;
    readonly Rng random = new(7);
    Vector2[] start = Array.Empty<Vector2>();
    float[] speed = Array.Empty<float>(), phase = Array.Empty<float>();
    double startedAt = double.NegativeInfinity;

    public void Play()
    {
        int n = Node.ChildCount;
        if (start.Length != n) (start, speed, phase) = (new Vector2[n], new float[n], new float[n]);
        var size = SceneObject.RequireComponent<UiRect>().size;
        for (int i = 0; i < n; i++)
        {
            start[i] = new Vector2(random.Range(-0.5f, 0.5f) * size.X, size.Y * 0.5f + random.Range(20f, size.Y * 0.6f));
            speed[i] = fallSpeed * random.Range(0.6f, 1.2f);
            phase[i] = random.Range(0f, MathF.Tau);
            var piece = Node.GetChild(i).SceneObject;
            piece.RequireComponent<UiImage>().color = Color.FromHsv(random.Range(0f, 1f), 0.75f, 1f);
            piece.SetActive(true);
        }
        startedAt = Runtime.Clock.TimeAsDouble;
    }

    protected override void OnFrame()
    {
        float t = (float)(Runtime.Clock.TimeAsDouble - startedAt);
        if (start.Length == 0 || !Node.GetChild(0).SceneObject.ActiveSelf) return;
        for (int i = 0; i < start.Length; i++)
        {
            var piece = Node.GetChild(i).SceneObject;
            if (t > seconds)
            {
                piece.SetActive(false);
                continue;
            }
            float sway = MathF.Sin(phase[i] + t * 3f);
            piece.RequireComponent<UiRect>().anchoredPosition = start[i] + new Vector2(sway * 40f, -speed[i] * t);
            // Turning over: the piece narrows and widens as it falls.
            piece.Node.LocalScale = new Vector3(MathF.Cos(phase[i] + t * 6f), 1, 1);
            var image = piece.RequireComponent<UiImage>();
            image.color = image.color with { a = Math.Clamp((seconds - t) * 2, 0, 1) };
        }
    }
}

/// <summary>Fires the burst behind each star of the level-complete screen as the entrance lands it.</summary>
public sealed class StarBursts : Component
{
    /// <summary>Each star slot's filled star, and the burst behind it.</summary>
    [Configured] public SceneNode[] stars = Array.Empty<SceneNode>();
    [Configured] public UiBurst[] bursts = Array.Empty<UiBurst>();
    bool[] landed = Array.Empty<bool>();

    protected override void OnStart() => landed = new bool[stars.Length];

    protected override void OnFrame()
    {
        for (int i = 0; i < stars.Length; i++)
        {
            float scale = stars[i].LocalScale.X;
            // The entrance starts each star from nothing, and its spring overshoots as it lands.
            if (scale < 0.05f) landed[i] = false;
            else if (!landed[i] && scale >= 0.95f)
            {
                landed[i] = true;
                if (!Runtime.ReducedMotion) bursts[i].Play();
            }
        }
    }
}
