/*
 * Prints as level word, colon and text, for example "error: disk full".
 */
namespace Dashvale.Engine.Diagnostics;

/// <summary>One debug-log entry.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text)
{
    public override string ToString() => Debug.LevelName(Level) + ": " + Text;
}
