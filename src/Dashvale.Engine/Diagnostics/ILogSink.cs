namespace Dashvale.Engine.Diagnostics;

/// <summary>Somewhere debug-log entries go: the console, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}
