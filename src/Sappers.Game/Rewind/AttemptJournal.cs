using OrvoSystems;
using Sappers.Engine;

/// <summary>One game frame as it was played: its input, its duration, and whether a full-window ad held the game.</summary>
public readonly record struct PlayedFrame(InputFrame input, float dt, bool underAd);

/// <summary>One press of the pointer that dug: the frames from its first to its release, both included (one frame for a tap).</summary>
public readonly record struct Stroke(int first, int last);

/// <summary>
/// Where the current attempt started (the runtime's moment, the saved values, the ad counter): what a rebuild of the
/// attempt starts from. Taken just before the scene is built, on the first load and on every reload.
/// </summary>
public sealed record AttemptStart(RuntimeMoment moment, Dictionary<string, int> store, int adCounter)
{
    public static AttemptStart Take(Runtime runtime) => new(runtime.Moment, runtime.Store.Snapshot(), AdManager.counter);
}

/// <summary>
/// The current attempt as it was played: every frame since the scene was built, and which presses dug (the strokes
/// that undo can take back, newest last). It lives and dies with the scene, so a restart or the next level clears it.
/// Ctrl+Z asks for an undo; the session that runs the game carries it out between frames.
/// </summary>
public sealed class AttemptJournal : Component
{
    [Configured] public Raycaster raycaster = null!;
    [Configured] public AttemptStart start = null!;

    /// <summary>Room for a little over a minute of play and as many strokes as a level takes, so that recording allocates nothing in a level's usual length; a longer attempt grows them by doubling.</summary>
    const int FramesReserved = 4096, StrokesReserved = 64;

    readonly List<PlayedFrame> frames = new(FramesReserved);
    readonly List<Stroke> strokes = new(StrokesReserved);
    Action<InputFrame, float, bool>? record;
    int pressStart = -1;
    bool pressDug, tapPending;

    public IReadOnlyList<PlayedFrame> Frames => frames;
    public IReadOnlyList<Stroke> Strokes => strokes;
    public bool UndoRequested { get; private set; }

    /// <summary>An undo is taken once the finger is up, in play or on the game-over screen, while a stroke is left to take back.</summary>
    public bool CanUndo => strokes.Count > 0 && pressStart < 0 && (UIManager.IsGame() || UIManager.IsGameover());

    public void RequestUndo()
    {
        if (CanUndo) UndoRequested = true;
    }

    /// <summary>The rebuilt attempt replayed the request too; it is done once the rebuild is shown.</summary>
    public void ClearUndoRequest() => UndoRequested = false;

    /// <summary>The attempt's frames with the last stroke's presses taken out: the input of the rebuild.</summary>
    public PlayedFrame[] FramesWithoutLastStroke()
    {
        var edited = frames.ToArray();
        var stroke = strokes[^1];
        for (int i = stroke.first; i <= stroke.last; i++) edited[i] = edited[i] with { input = edited[i].input.WithoutPointer() };
        return edited;
    }

    protected override void OnCreated() => Runtime.FrameStarted = record = Record;

    protected override void OnDestroyed()
    {
        if (Runtime.FrameStarted == record) Runtime.FrameStarted = null;
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.KeyDown(Key.Undo)) RequestUndo();
    }

    void Record(InputFrame input, float dt, bool underAd)
    {
        // The frame before this one has run: the clock still counts it, and the raycaster marked it if it dug.
        if (pressStart >= 0 && raycaster.LastDigFrame == Runtime.Clock.FrameCount) pressDug = true;
        if (tapPending) EndPress(pressStart);
        int index = frames.Count;
        frames.Add(new PlayedFrame(input, dt, underAd));
        if ((input.held || input.down) && pressStart < 0)
        {
            pressStart = index;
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
