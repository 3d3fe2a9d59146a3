using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Follows the front soldier during play: his way from the crowd's start to the tower fills the progress bar (through
/// the state machine's progress requests), and once the player has dug, when no soldier has got further for
/// <see cref="stuckSeconds"/> since the player last dug or undid a stroke, the game says the crowd is stuck, shows the
/// restart control and the hint. Before the first dig the crowd waits for the player, and the first level's hint
/// shows the way. It never ends the level.
/// </summary>
public sealed class ProgressWatch : Component
{
    public const string StuckText = "Stuck? Dig ahead of your soldiers, or restart.";
    /// <summary>How much further than the best so far the front must get to count as progress, in world units.</summary>
    const float ProgressStep = 0.05f;

    [Configured] public float stuckSeconds;
    [Configured] public Raycaster raycaster = null!;
    /// <summary>The message with its restart control; hidden until the crowd is stuck.</summary>
    [Configured] public SceneObject stuckMessage = null!;
    [Configured] public OnboardingHand hint = null!;

    SoldiersParent? crowd;
    FieldBounds? field;
    Tower? tower;
    float startZ, bestZ, idleSeconds;
    int digSteps, digStepsAtStart;

    public bool IsStuck { get; private set; }

    protected override void OnFrame()
    {
        if (!UIManager.IsGame() || !FindLevel()) return;
        float front = FrontZ();
        if (front > bestZ + ProgressStep || raycaster.DigSteps != digSteps)
        {
            bestZ = MathF.Max(bestZ, front);
            digSteps = raycaster.DigSteps;
            idleSeconds = 0;
            if (IsStuck) SetStuck(false);
        }
        else if (digSteps != digStepsAtStart && (idleSeconds += Runtime.Clock.DeltaTime) >= stuckSeconds && !IsStuck) SetStuck(true);
        float way = tower!.Node.Position.Z - startZ;
        UIManager.updateProgressBarDelegate.Invoke(way > 0 ? Math.Clamp((bestZ - startZ) / way, 0, 1) : 0);
    }

    /// <summary>The level on the scene, found once it is there; the crowd's start is where its front stands then.</summary>
    bool FindLevel()
    {
        if (crowd != null && !crowd.IsDestroyed) return tower != null;
        crowd = Runtime.Scene.FindObjectOfType<SoldiersParent>();
        field = Runtime.Scene.FindObjectOfType<FieldBounds>();
        tower = Runtime.Scene.FindObjectOfType<Tower>();
        if (crowd == null || tower == null) return false;
        startZ = bestZ = FrontZ();
        digSteps = digStepsAtStart = raycaster.DigSteps;
        idleSeconds = 0;
        return true;
    }

    /// <summary>The player took a stroke back: the wait for progress starts over, as after a dig.</summary>
    public void StartWaitOver()
    {
        idleSeconds = 0;
        if (IsStuck) SetStuck(false);
    }

    /// <summary>The front-most soldier on the field (one off it is on his way to dying as a fall).</summary>
    float FrontZ()
    {
        var soldiers = crowd!.Node;
        float front = float.NegativeInfinity;
        for (int i = 0; i < soldiers.ChildCount; i++)
        {
            var p = soldiers.GetChild(i).Position;
            if (p.Z > front && (field == null || field.Contains(p))) front = p.Z;
        }
        return float.IsNegativeInfinity(front) ? bestZ : front;
    }

    void SetStuck(bool stuck)
    {
        IsStuck = stuck;
        stuckMessage.SetActive(stuck);
        if (stuck) hint.ShowAgain();
    }
}
