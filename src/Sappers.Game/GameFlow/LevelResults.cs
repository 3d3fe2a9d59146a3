using System.Globalization;
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The results of a won level on its screen: the tower's segments filled of its total, the soldiers that reached it,
/// the coins and gems found of those placed and the strokes dug, counted up one after another once the screen's
/// entrance has landed, "New best" beside each that beats the level's saved best; then the coins found fly into the
/// badge. The play is kept in the level's records as the screen opens (and again once the last soldiers marching in
/// have been counted). Entering the screen credits nothing: the coins were paid as they were picked up.
/// </summary>
public sealed class LevelResults : Component
{
    public const int TowerRow = 0, SoldiersRow = 1, PickupsRow = 2, StrokesRow = 3;

    [Configured] public LevelTally tally = null!;
    /// <summary>Each row's figure and its "New best" tag, in the order of the row numbers above.</summary>
    [Configured] public TextLabel[] figures = Array.Empty<TextLabel>();
    [Configured] public SceneObject[] newBests = Array.Empty<SceneObject>();
    [Configured] public Slider towerBar = null!;
    /// <summary>The coins that fly, hidden until they do, where they start (the pickups row) and the badge they fly to.</summary>
    [Configured] public UiRect[] flyingCoins = Array.Empty<UiRect>();
    [Configured] public UiRect flyFrom = null!, flyTo = null!;
    [Configured] public TextLabel badge = null!;
    [Configured] public ResultsTiming timing = null!;
    [Configured] public UiConfetti? confetti;
    /// <summary>"Level 5 · Strength in numbers".</summary>
    [Configured] public TextLabel title = null!;

    /// <summary>The play as it was kept, which of its figures beat the saved bests, and the level it was of.</summary>
    public LevelResult Play { get; private set; }
    public LevelRecords.ResultFigures Beaten { get; private set; }
    public int LevelIndex { get; private set; }
    LevelResult? before;
    double flyStart = double.NaN;
    int landed;

    protected override void OnStart() => UIManager.onLevelCompleteSet.AddListener(Show);
    protected override void OnDestroyed() => UIManager.onLevelCompleteSet.RemoveListener(Show);

    void Show(int starsCount)
    {
        var levels = Runtime.Scene.FindObjectOfType<LevelManager>();
        LevelIndex = levels == null ? 0 : levels.TemplateIndex(levels.level);
        title.text = levels == null || levels.Node.ChildCount == 0 ? "" : LevelLabel(levels.level) + " · " + levels.Node.GetChild(0).SceneObject.name;
        before = LevelRecords.Best(Runtime.Store, LevelIndex);
        Keep();
        if (tally.journal.start is AttemptStart start)
            BestRun.KeepIfBest(Runtime.Files, new BestRun(LevelIndex, Play, Runtime.DebugInputs, start, tally.journal.Frames.ToArray()));
        for (int i = 0; i < figures.Length; i++)
        {
            figures[i].text = "";
            newBests[i].SetActive(false);
        }
        towerBar.value = 0;
        flyStart = double.NaN;
        foreach (var coin in flyingCoins) coin.SceneObject.SetActive(false);
        if (confetti != null && !Runtime.ReducedMotion) confetti.Play();
        StopAllSequences();
        StartSequence(CountUp());
    }

    /// <summary>Keeps the play as the tally has it now in the level's records.</summary>
    void Keep()
    {
        Play = new LevelResult(tally.Segments, tally.Soldiers, tally.PickupsFound, tally.Strokes);
        Beaten = LevelRecords.Beaten(before, Play);
        LevelRecords.Keep(Runtime.Store, LevelIndex, Play);
    }

    float Seconds(float full) => Runtime.ReducedMotion ? full * timing.reducedMotionTimeScale : full;

    IEnumerator<Wait?> CountUp()
    {
        yield return Wait.Seconds(Seconds(timing.startSeconds));
        for (int row = 0; row < figures.Length; row++)
        {
            // The soldiers still marching into a full tower are counted by now.
            if (row == SoldiersRow && tally.Soldiers != Play.soldiers) Keep();
            int target = Target(row);
            float elapsed = 0, length = Seconds(timing.countSeconds);
            int shown = -1;
            while (true)
            {
                float t = length <= 0 ? 1 : Math.Min(1, elapsed / length);
                int value = (int)MathF.Round(target * Tweener.Evaluate(Ease.OutQuad, t));
                if (value != shown) ShowFigure(row, shown = value);
                if (t >= 1) break;
                elapsed += Runtime.Clock.DeltaTime;
                yield return Wait.NextFrame;
            }
            if (Beaten.HasFlag(FigureOf(row)))
            {
                newBests[row].SetActive(true);
                newBests[row].Node.LocalScale = Vector3.Zero;
                Runtime.Tweens.Scale(newBests[row].Node, new Vector3(1, 1, 0), Seconds(timing.countSeconds)).SetEase(Ease.Spring);
            }
            yield return Wait.Seconds(Seconds(timing.gapSeconds));
        }
        if (tally.CoinsFound > 0 && flyingCoins.Length > 0)
        {
            landed = 0;
            badge.text = Utils.FormatAmountString(UIManager.COINS - tally.CoinsFound);
            flyStart = Runtime.Clock.TimeAsDouble;
        }
    }

    int Target(int row) => row switch
    {
        TowerRow => Play.segments,
        SoldiersRow => Play.soldiers,
        PickupsRow => Play.pickupsFound,
        _ => Play.strokes,
    };

    static LevelRecords.ResultFigures FigureOf(int row) => row switch
    {
        TowerRow => LevelRecords.ResultFigures.Tower,
        SoldiersRow => LevelRecords.ResultFigures.Soldiers,
        PickupsRow => LevelRecords.ResultFigures.Pickups,
        _ => LevelRecords.ResultFigures.Strokes,
    };

    void ShowFigure(int row, int value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        figures[row].text = row switch
        {
            TowerRow => LevelTally.FoundOf(value, tally.SegmentsTotal),
            PickupsRow => LevelTally.FoundOf(value, tally.PickupsPlaced),
            _ => text,
        };
        if (row == TowerRow) towerBar.value = tally.SegmentsTotal == 0 ? 0 : value / (float)tally.SegmentsTotal;
    }

    /// <summary>"Level N", counted from 1.</summary>
    public static string LevelLabel(int level) => "Level " + (level + 1L).ToString(CultureInfo.InvariantCulture);

    /// <summary>The coins flying from the pickups row to the badge, one after another, the badge counting up as each lands.</summary>
    protected override void OnFrame()
    {
        if (double.IsNaN(flyStart)) return;
        int n = Math.Min(flyingCoins.Length, tally.CoinsFound);
        var from = CentreOf(flyFrom);
        var to = CentreOf(flyTo);
        float flight = Seconds(timing.flySeconds), gap = Seconds(timing.flyGapSeconds);
        float now = (float)(Runtime.Clock.TimeAsDouble - flyStart);
        for (int i = 0; i < n; i++)
        {
            float t = flight <= 0 ? 1 : (now - i * gap) / flight;
            var coin = flyingCoins[i];
            coin.SceneObject.SetActive(t > 0 && t < 1);
            if (t <= 0 || t >= 1) continue;
            // Up and over in an arc, faster toward the badge.
            float eased = t * t;
            coin.anchoredPosition = Vector2.Lerp(from, to, eased) + new Vector2(0, MathF.Sin(t * MathF.PI) * timing.flyArc);
        }
        int arrived = Math.Clamp((int)MathF.Floor((now - flight) / MathF.Max(gap, 1e-3f)) + 1, 0, n);
        if (flight <= 0) arrived = n;
        if (arrived != landed)
        {
            landed = arrived;
            int credited = n == 0 ? 0 : (int)((long)tally.CoinsFound * landed / n);
            badge.text = Utils.FormatAmountString(UIManager.COINS - tally.CoinsFound + credited);
            badge.Pop();
        }
        if (landed == n) flyStart = double.NaN;
    }

    /// <summary>Where a rectangle's centre lies on the canvas, as an anchored place on this screen (centre anchor).</summary>
    static Vector2 CentreOf(UiRect rect)
    {
        var (min, size) = rect.CanvasRect();
        return min + size * 0.5f - UiCanvas.ReferenceSize * 0.5f;
    }
}

/// <summary>How the results count up and the coins fly, seconds and reference units (content/ui.json "results").</summary>
public sealed record ResultsTiming(float startSeconds, float countSeconds, float gapSeconds, float flySeconds, float flyGapSeconds, float flyArc,
    float reducedMotionTimeScale);
