namespace Spotters.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go (the console in the desktop host, a list in tests).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The game's logger: off unless switched on; errors can be kept on separately.</summary>
public static class Log
{
    private static readonly Lock s_lock = new();
    private static ILogSink[] s_sinks = [];

    /// <summary>Info and warning lines are written only while this is on.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Errors are written even with the logger off, so a failure never goes unseen.</summary>
    public static bool ErrorsAlwaysOn { get; set; } = true;

    public static void AddSink(ILogSink sink)
    {
        lock (s_lock)
            s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_lock)
            s_sinks = Array.FindAll(s_sinks, s => !ReferenceEquals(s, sink));
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    private static void Write(LogLevel level, string message)
    {
        if (!Enabled && !(level == LogLevel.Error && ErrorsAlwaysOn))
            return;
        var sinks = s_sinks;
        foreach (var s in sinks)
        {
            try
            {
                s.Write(level, message);
            }
            catch (IOException)
            {
                // A closed console must not take the game down.
            }
        }
    }
}
