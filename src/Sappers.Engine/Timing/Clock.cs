namespace Sappers.Engine;

/// <summary>Game time and frame time, advanced by the runtime once per frame.</summary>
public sealed class Clock
{
    /// <summary>Seconds of game time since the runtime started, kept in double so long runs do not drift.</summary>
    public double TimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    /// <summary>Duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    public Clock() { }

    /// <summary>A clock that goes on from where another one stood.</summary>
    internal Clock(double time, long frameCount)
    {
        TimeAsDouble = time;
        FrameCount = frameCount;
    }

    internal void Advance(float dt)
    {
        DeltaTime = dt;
        TimeAsDouble += dt;
        FrameCount++;
    }
}
