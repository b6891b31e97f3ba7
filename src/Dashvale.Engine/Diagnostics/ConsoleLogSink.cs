namespace Dashvale.Engine.Diagnostics;

/// <summary>Writes each entry from a level up to standard output as "level: text".</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly LogLevel minimum;

    /// <param name="minimum">The least level printed: the window prints warnings and errors, headless runs everything.</param>
    public ConsoleLogSink(LogLevel minimum = LogLevel.Info)
    {
        this.minimum = minimum;
    }

    public void Write(LogLevel level, string text)
    {
        if (level >= minimum)
        {
            Console.Out.WriteLine(Debug.LevelName(level) + ": " + text);
        }
    }
}
