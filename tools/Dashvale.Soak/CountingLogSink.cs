/*
 * Tallies log lines by level as they arrive and holds on to only the first error and first warning
 * text, so memory use does not grow with the length of the log.
 */
using Dashvale.Engine.Diagnostics;

namespace Dashvale.Soak;

/// <summary>Counts runs, warnings and errors without keeping the lines, so the soak itself stays flat.</summary>
internal sealed class CountingLogSink : ILogSink
{
    /// <summary>
    /// Must equal the logged line exactly; if that wording changes, runs stays at 0.
    /// </summary>
    private const string RunStarted = "Handling GameState change to: Gameplay";

    public int runs { get; private set; }

    public int warnings { get; private set; }

    public int errors { get; private set; }

    public string? firstError { get; private set; }

    public string? firstWarning { get; private set; }

    public void Write(LogLevel level, string text)
    {
        switch (level)
        {
            case LogLevel.Error:
                errors++;
                firstError ??= text;
                break;
            case LogLevel.Warning:
                warnings++;
                firstWarning ??= text;
                break;
            default:
                // Only lines that are neither errors nor warnings can count as a run.
                if (text == RunStarted)
                {
                    runs++;
                }

                break;
        }
    }
}
