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
    static readonly List<ILogSink> sinks = new() { new ConsoleLogSink() };

    public static void SetSinks(params ILogSink[] newSinks)
    {
        sinks.Clear();
        sinks.AddRange(newSinks);
    }

    public static void AddSink(ILogSink sink) => sinks.Add(sink);
    public static void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    static void Write(LogLevel level, string message)
    {
        foreach (var s in sinks) s.Write(level, message);
    }
}
