namespace Sappers.Engine;

/// <summary>What a timed sequence waits for before it resumes. <c>yield return null</c> waits one frame.</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);
    public static Wait NextFrame { get; } = new WaitFrame();
    public static Wait EndOfFrame { get; } = new WaitEndOfFrame();
}

sealed class WaitSeconds(float seconds) : Wait { public readonly float seconds = seconds; }
sealed class WaitFrame : Wait { }
sealed class WaitEndOfFrame : Wait { }

/// <summary>A cooperative routine owned by a component, resumed by the runtime.</summary>
public sealed class Sequence
{
    internal readonly IEnumerator<Wait?> routine;
    internal readonly Component owner;
    internal double resumeAt;
    internal long resumeFrame;
    internal bool atEndOfFrame;

    internal Sequence(Component owner, IEnumerator<Wait?> routine)
    {
        this.owner = owner;
        this.routine = routine;
    }

    public bool IsRunning { get; private set; } = true;
    public void Stop() => IsRunning = false;
    internal void Finish() => IsRunning = false;
}

/// <summary>Runs timed sequences: waits for seconds and single frames in the frame's update step, end-of-frame waits at its end.</summary>
public sealed class SequenceRunner
{
    readonly Clock clock;
    readonly List<Sequence> running = new();
    readonly List<Sequence> endOfFrame = new();
    /// <summary>Lists of due sequences, reused: a sequence resumed in a step can start or finish others.</summary>
    readonly Stack<List<Sequence>> duePool = new();

    internal SequenceRunner(Clock clock) => this.clock = clock;

    public int Count => running.Count + endOfFrame.Count;

    internal Sequence Start(Component owner, IEnumerator<Wait?> routine)
    {
        var s = new Sequence(owner, routine);
        (owner.sequences ??= new List<Sequence>()).Add(s);
        Step(s);
        return s;
    }

    void Step(Sequence s)
    {
        if (!s.IsRunning || s.owner.IsDestroyed) { s.Finish(); return; }
        if (!s.routine.MoveNext()) { s.Finish(); s.owner.sequences?.Remove(s); return; }
        switch (s.routine.Current)
        {
            case WaitSeconds w:
                s.resumeAt = clock.TimeAsDouble + w.seconds;
                s.resumeFrame = clock.FrameCount + 1;
                running.Add(s);
                break;
            case WaitEndOfFrame:
                endOfFrame.Add(s);
                break;
            default:
                s.resumeAt = double.NegativeInfinity;
                s.resumeFrame = clock.FrameCount + 1;
                running.Add(s);
                break;
        }
    }

    /// <summary>Resumes the sequences whose frame or seconds wait is over.</summary>
    internal void RunFrameWaits()
    {
        int n = running.Count;
        int write = 0;
        var due = RentList();
        for (int i = 0; i < n; i++)
        {
            var s = running[i];
            if (!s.IsRunning) continue;
            if (clock.FrameCount >= s.resumeFrame && clock.TimeAsDouble >= s.resumeAt - 1e-9) due.Add(s);
            else running[write++] = s;
        }
        running.RemoveRange(write, n - write);
        foreach (var s in due) Step(s);
        ReturnList(due);
    }

    internal void RunEndOfFrameWaits()
    {
        if (endOfFrame.Count == 0) return;
        var due = RentList();
        due.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var s in due) Step(s);
        ReturnList(due);
    }

    internal void Clear()
    {
        running.Clear();
        endOfFrame.Clear();
    }

    List<Sequence> RentList() => duePool.Count > 0 ? duePool.Pop() : new List<Sequence>();
    void ReturnList(List<Sequence> l) { l.Clear(); duePool.Push(l); }
}
