using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The finish: every soldier that reaches it during play reveals one more coloured segment. When every segment shows,
/// or no further soldier has arrived for <see cref="CompletionDelay"/> seconds, the level is reported complete.
/// A segment pops in from flat with a rising "+1"; the last one is a big moment.
/// </summary>
public sealed class Tower : Component
{
    public const string Tag = "Tower";
    public const float CompletionDelay = 2f;
    const int StarsCount = 3;
    const float SegmentSaturation = 0.9f, SegmentValue = 0.9f;

    [Configured] public SceneNode cylindersParent = null!;
    public int currentCylinderIndex;
    /// <summary>Soldiers that reached the tower once the level was being finished, also those a full tower no longer counts.</summary>
    public int arrivals;
    public bool timerEnabled;
    public float timer;
    [Configured] public ParticleSystem confettiParticles = null!;
    [Configured] public GameEvent towerBonusEvent = null!;
    /// <summary>How long a segment takes to pop in, seconds, and how high over it the "+1" starts.</summary>
    [Configured] public float popSeconds;
    [Configured] public float plusOneHeight;
    /// <summary>How tall one segment stands, world units.</summary>
    [Configured] public float segmentHeight;
    /// <summary>A segment pops in from this flattened height.</summary>
    const float PopFrom = 0.2f;

    protected override void OnStart() => ConfigureCylinders();

    /// <summary>How tall the shown segments stand over the tower's foot; one segment's height before any shows.</summary>
    public float FilledHeight => Math.Max(1, currentCylinderIndex) * segmentHeight;

    /// <summary>Segments run once around the hue circle from red, each with its own colour, all hidden at first.</summary>
    void ConfigureCylinders()
    {
        int n = cylindersParent.ChildCount;
        for (int i = 0; i < n; i++)
        {
            var segment = cylindersParent.GetChild(i).SceneObject;
            segment.RequireComponent<MeshRenderer>().color = Color.FromHsv(1f / n * i, SegmentSaturation, SegmentValue);
            segment.SetActive(false);
        }
    }

    public void IncreaseTower()
    {
        if (UIManager.gameState is UIManager.GameState.GAME or UIManager.GameState.LEVELCOMPLETE) arrivals++;
        // A full tower counts no more (without a state machine in the scene the state could still read GAME).
        if (UIManager.gameState != UIManager.GameState.GAME || currentCylinderIndex >= cylindersParent.ChildCount) return;
        towerBonusEvent.RaiseEvent();
        timerEnabled = true;
        timer = 0;
        var segment = cylindersParent.GetChild(currentCylinderIndex);
        segment.SceneObject.SetActive(true);
        PopIn(segment);
        currentCylinderIndex++;
        if (currentCylinderIndex >= cylindersParent.ChildCount)
        {
            HapticTaps.Heavy(Runtime);
            SetLevelComplete();
            Log.Info("Level Complete");
        }
    }

    void PopIn(SceneNode segment)
    {
        segment.LocalScale = new Vector3(1 + PopFrom, PopFrom, 1 + PopFrom);
        Runtime.Tweens.Scale(segment, Vector3.One, popSeconds).SetEase(Ease.Spring);
        PlusOneParticleSystem.PlayPlusOneParticles(segment.Position + new Vector3(0, plusOneHeight, 0));
    }

    protected override void OnFrame()
    {
        if (!timerEnabled) return;
        if (timer >= CompletionDelay) SetLevelComplete();
        else timer += Runtime.Clock.DeltaTime;
    }

    void SetLevelComplete()
    {
        timerEnabled = false;
        UIManager.setLevelCompleteDelegate?.Invoke(StarsCount);
        confettiParticles.Play();
    }
}
