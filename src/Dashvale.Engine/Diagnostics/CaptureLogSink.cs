/*
 * Appends each entry to a list in arrival order, and answers questions about them by exact,
 * case-sensitive comparison of the text, whatever the level.
 */
namespace Dashvale.Engine.Diagnostics;

/// <summary>Keeps every entry in memory, for tests and for the headless host.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];

    /// <summary>
    /// The live list, not a copy: later writes show up in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(LogLevel level, string text) => entries.Add(new LogEntry(level, text));

    public bool Contains(string text)
    {
        foreach (var entry in entries)
        {
            if (entry.Text == text)
            {
                return true;
            }
        }

        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        foreach (var entry in entries)
        {
            if (entry.Text == text)
            {
                n++;
            }
        }

        return n;
    }

    public void Clear() => entries.Clear();
}
