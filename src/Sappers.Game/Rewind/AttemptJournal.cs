using OrvoSystems;
using Sappers.Engine;

/// <summary>One game frame as it was played: its input and its duration.</summary>
public readonly record struct PlayedFrame(InputFrame input, float dt);

/// <summary>One press of the pointer that dug: the frames from its first to its release, both included (one frame for a tap).</summary>
public readonly record struct Stroke(int first, int last);

/// <summary>
/// Where the current attempt started (the runtime's moment, the saved values, the class-wide values its scene reads as
/// it is built: the ad counter and whether a loss asks for the hint): what a rebuild of the attempt starts from. Taken
/// just before the attempt's scene is built.
/// </summary>
public sealed record AttemptStart(RuntimeMoment moment, Dictionary<string, int> store, int adCounter, bool hintAfterLoss)
{
    public static AttemptStart Take(Runtime runtime) => new(runtime.Moment, runtime.Store.Snapshot(), AdManager.counter, OnboardingHand.hintAfterLoss);
}

/// <summary>
/// The current attempt as it was played: every frame since its scene was built, and which presses dug (the strokes
/// that undo can take back, newest last). An attempt has a scene of its own (PLAY and a restart build one), which goes
/// into play at its start; the journal lives and dies with it. The menu's scene has a journal without a start, which
/// records nothing. Ctrl+Z asks for an undo; the session that runs the game carries it out between frames.
/// </summary>
public sealed class AttemptJournal : Component
{
    [Configured] public Raycaster raycaster = null!;
    /// <summary>Where the attempt began; none on the menu's scene.</summary>
    [Configured] public AttemptStart? start;
    /// <summary>The game-over screen's undo, shown only while there is a stroke to take back.</summary>
    [Configured] public SceneObject? gameOverUndo;

    /// <summary>Room for a little over a minute of play and as many strokes as a level takes, so that recording allocates nothing in a level's usual length; a longer attempt grows them by doubling.</summary>
    const int FramesReserved = 4096, StrokesReserved = 64;

    readonly List<PlayedFrame> frames = new(FramesReserved);
    readonly List<Stroke> strokes = new(StrokesReserved);
    Action<InputFrame, float>? record;
    int pressStart = -1, lastPressStart = -1, undoPressStart = -1;
    bool pressDug, tapPending;

    public IReadOnlyList<PlayedFrame> Frames => frames;
    public IReadOnlyList<Stroke> Strokes => strokes;
    public bool UndoRequested { get; private set; }

    /// <summary>An undo is taken once the finger is up, in play or on the game-over screen, while a stroke is left to take back.</summary>
    public bool CanUndo => strokes.Count > 0 && (pressStart < 0 || tapPending) && (UIManager.IsGame() || UIManager.IsGameover());

    public void RequestUndo()
    {
        if (!CanUndo) return;
        UndoRequested = true;
        // Asked for by a press on a control (released in this frame, not by Ctrl+Z): that press is the control's.
        undoPressStart = Runtime.Input.PointerUp ? lastPressStart : -1;
    }

    /// <summary>The rebuilt attempt replayed the request too; it is done once the rebuild is shown.</summary>
    public void ClearUndoRequest() => UndoRequested = false;

    /// <summary>
    /// The attempt's frames with the last stroke's presses taken out: the input of the rebuild. The press on the undo
    /// control goes too: played again without the stroke, the game-over screen it was on is not there, and it would
    /// dig into the terrain behind.
    /// </summary>
    public PlayedFrame[] FramesWithoutLastStroke()
    {
        var edited = frames.ToArray();
        var stroke = strokes[^1];
        WithoutPointer(edited, stroke.first, stroke.last);
        if (undoPressStart >= 0) WithoutPointer(edited, undoPressStart, edited.Length - 1);
        return edited;
    }

    static void WithoutPointer(PlayedFrame[] frames, int first, int last)
    {
        for (int i = first; i <= last; i++) frames[i] = frames[i] with { input = frames[i].input.WithoutPointer() };
    }

    protected override void OnCreated()
    {
        if (start != null) Runtime.FrameStarted = record = Record;
    }

    /// <summary>Added after the state machine, whose start shows the menu: an attempt goes on into play from there.</summary>
    protected override void OnStart()
    {
        if (start != null) UIManager.setGameDelegate.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (Runtime.FrameStarted == record) Runtime.FrameStarted = null;
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.KeyDown(Key.Undo)) RequestUndo();
        if (gameOverUndo != null && gameOverUndo.ActiveSelf != CanUndo) gameOverUndo.SetActive(CanUndo);
    }

    void Record(InputFrame input, float dt)
    {
        // The frame before this one has run: the clock still counts it, and the raycaster marked it if it dug.
        if (pressStart >= 0 && raycaster.LastDigFrame == Runtime.Clock.FrameCount) pressDug = true;
        if (tapPending) EndPress(pressStart);
        int index = frames.Count;
        frames.Add(new PlayedFrame(input, dt));
        if ((input.held || input.down) && pressStart < 0)
        {
            pressStart = lastPressStart = index;
            pressDug = false;
        }
        if (input.held || pressStart < 0) return;
        // A press released within its first frame (a tap) digs in that frame: it is judged in the next one.
        if (pressStart == index) tapPending = true;
        else EndPress(index);
    }

    void EndPress(int last)
    {
        if (pressDug) strokes.Add(new Stroke(pressStart, last));
        pressStart = -1;
        tapPending = false;
    }
}
