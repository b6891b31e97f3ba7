namespace Dashvale.Engine.Diagnostics;

/// <summary>Writes each entry to standard output as "level: text".</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        Console.Out.WriteLine(Debug.LevelName(level) + ": " + text);
    }
}
