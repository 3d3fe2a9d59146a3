namespace Sappers.Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Writes to standard error; information lines only when verbose.</summary>
public sealed class ConsoleLogSink(bool verbose = false) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info && !verbose) return;
        Console.Error.WriteLine($"[{level}] {message}");
    }
}

/// <summary>Keeps every line, for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    public readonly List<(LogLevel level, string message)> lines = new();
    public void Write(LogLevel level, string message) => lines.Add((level, message));
    public int Count(LogLevel level, string message) => lines.Count(l => l.level == level && l.message == message);
}

/// <summary>The game's diagnostic log with its three levels.</summary>
public static class Log
{
    static ILogSink[] sinks = { new ConsoleLogSink() };
    /// <summary>Where this thread's lines go instead, while a test or a side simulation on it captures them.</summary>
    [ThreadStatic] static ILogSink? threadSink;

    /// <summary>The process's sinks, for every thread that does not capture its own lines.</summary>
    public static void SetSinks(params ILogSink[] newSinks) => sinks = newSinks;

    /// <summary>Sends this thread's lines to <paramref name="sink"/> alone until the returned scope is disposed.</summary>
    public static IDisposable CaptureThisThread(ILogSink sink)
    {
        var previous = threadSink;
        threadSink = sink;
        return new Restore(previous);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    static void Write(LogLevel level, string message)
    {
        if (threadSink != null) { threadSink.Write(level, message); return; }
        foreach (var s in sinks) s.Write(level, message);
    }

    sealed class Restore(ILogSink? previous) : IDisposable
    {
        public void Dispose() => threadSink = previous;
    }
}
