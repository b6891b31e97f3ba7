namespace Dashvale.Engine.Diagnostics;

/// <summary>
/// The debug log. Every entry goes to each registered sink; with no sink at all it is dropped.
/// Sinks are process-wide: the host adds the console and file sinks, tests add a capture.
/// Each entry is one line whatever its text holds: control characters are escaped here, before
/// any sink sees the entry (so the file, the terminal and a replay's hash get the same text),
/// and a caller that puts a file's contents or a system message into a line cannot forge another.
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [];

    public static void Log(object? message) => Write(LogLevel.Info, message);

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);

    public static void LogError(object? message) => Write(LogLevel.Error, message);

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>The word a level is written with: "info", "warning" or "error".</summary>
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

    private static void Write(LogLevel level, object? message)
    {
        var current = sinks;
        if (current.Length == 0)
        {
            return;
        }

        string text = LogText.Escape(message?.ToString() ?? "Null");
        foreach (var sink in current)
        {
            try
            {
                sink.Write(level, text);
            }
            catch (Exception e)
            {
                // Logging is called from error handlers: a sink that throws is dropped, never passed on.
                RemoveSink(sink);
                try
                {
                    Console.Error.WriteLine("warning: a log sink failed and was removed: " + LogText.Safe(e.Message, 400));
                }
                catch (Exception)
                {
                    // The terminal is gone as well.
                }
            }
        }
    }
}
