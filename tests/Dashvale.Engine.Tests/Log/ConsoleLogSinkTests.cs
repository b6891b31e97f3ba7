/*
 * Checks that the console sink prints entries at or above its minimum level, each on its own line
 * with its level in front.
 */
using Dashvale.Engine.Diagnostics;

namespace Dashvale.Engine.Tests.Log;

public class ConsoleLogSinkTests
{
    [Theory]
    [InlineData(LogLevel.Info, "info: started|warning: no sound|error: cannot save|")]
    [InlineData(LogLevel.Warning, "warning: no sound|error: cannot save|")]
    [InlineData(LogLevel.Error, "error: cannot save|")]
    public void PrintsFromItsLevelUp(LogLevel minimum, string expected)
    {
        // A visible line ending that is the same on every platform, so the expected text also
        // shows where each entry ends.
        var text = new StringWriter { NewLine = "|" };
        var sink = new ConsoleLogSink(minimum, text);
        sink.Write(LogLevel.Info, "started");
        sink.Write(LogLevel.Warning, "no sound");
        sink.Write(LogLevel.Error, "cannot save");
        Assert.Equal(expected, text.ToString());
    }
}
