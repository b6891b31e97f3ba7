namespace Dashvale.Engine.Diagnostics;

/// <summary>
/// Writes each entry from a level up as "level: text", to standard output unless told otherwise;
/// the text's control characters are escaped here too, so an entry written to the sink directly
/// is one line as well.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly LogLevel minimum;
    private readonly TextWriter? writer;
    private readonly Lock gate = new();
    private char[] line = new char[256];

    /// <param name="minimum">The least level printed: the window prints warnings and errors, headless runs everything.</param>
    /// <param name="writer">Where lines go; standard output as it is at each write when null.</param>
    public ConsoleLogSink(LogLevel minimum = LogLevel.Info, TextWriter? writer = null)
    {
        this.minimum = minimum;
        this.writer = writer;
    }

    public void Write(LogLevel level, string text)
    {
        if (level >= minimum)
        {
            // One buffer for the line, so a busy log makes no garbage; native threads may log too.
            lock (gate)
            {
                (writer ?? Console.Out).WriteLine(LogText.Line(level, text, ref line));
            }
        }
    }
}
