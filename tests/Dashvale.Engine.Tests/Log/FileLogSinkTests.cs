/*
 * Checks that a failing log never takes the game down with it. A file sink whose writer fails must
 * stop writing and warn once on standard error, and Debug must drop a sink that throws while the
 * others still get the entry. Both tests use fakes that count their calls and then throw, and
 * capture standard error to read the warning.
 */
using System.Text;
using Dashvale.Engine.Diagnostics;

namespace Dashvale.Engine.Tests.Log;

public sealed class FileLogSinkTests
{
    // Stands in for a file on a full disk: every write and flush fails.
    private sealed class FullDiskWriter : TextWriter
    {
        public int Attempts { get; private set; }

        public override Encoding Encoding => Encoding.UTF8;

        /// <summary>
        /// The base class sends many of its other overloads here, so a sink that writes in another
        /// way still meets the failure.
        /// </summary>
        public override void Write(char value) => Fail();

        public override void Write(string? value) => Fail();

        public override void WriteLine(string? value) => Fail();

        /// <summary>
        /// Throws without counting, so Attempts stands for writes alone.
        /// </summary>
        public override void Flush() => throw new IOException("No space left on device");

        /// <summary>
        /// Closing fails too, as it does when buffered text can't be flushed, so the sink's own
        /// Dispose has to cope with an exception.
        /// </summary>
        protected override void Dispose(bool disposing) => Flush();

        private void Fail()
        {
            Attempts++;
            throw new IOException("No space left on device");
        }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(LogLevel level, string text)
        {
            Calls++;
            throw new IOException("No space left on device");
        }
    }

    /// <summary>
    /// Standard error belongs to the whole process, so it is put back even when the action throws.
    /// In that case the exception goes on to the test and no text is returned.
    /// </summary>
    private static string WithStandardError(Action action)
    {
        var before = Console.Error;
        var terminal = new StringWriter();
        Console.SetError(terminal);
        try
        {
            action();
        }
        finally
        {
            Console.SetError(before);
        }

        return terminal.ToString();
    }

    [Fact]
    public void FailingWriter_StopsTheSinkWithOneWarningAndNeverThrows()
    {
        var writer = new FullDiskWriter();
        var sink = new FileLogSink(writer, "/data/Player.log");

        string terminal = WithStandardError(() =>
        {
            sink.Write(LogLevel.Error, "first");
            sink.Write(LogLevel.Error, "second");
            sink.Write(LogLevel.Warning, "third");
            sink.Dispose();
        });

        Assert.False(sink.IsWriting);
        // Three entries but one attempt: after the first failure the writer is left alone.
        Assert.Equal(1, writer.Attempts);
        // Dropping empty entries removes the piece after the final line break, which would
        // otherwise count as a second line.
        string[] lines = terminal.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("warning: cannot write the log file /data/Player.log", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void SinkThatThrows_IsDroppedAndTheOthersStillGetTheEntry()
    {
        var bad = new ThrowingSink();
        var capture = new CaptureLogSink();
        // Added ahead of the capturing sink, so its failure must not cut off those registered
        // after it.
        Debug.AddSink(bad);
        Debug.AddSink(capture);
        try
        {
            string terminal = WithStandardError(() =>
            {
                Debug.LogError("boom");
                Debug.LogError("again");
            });

            // Two entries were logged, so a single call shows that the sink was gone before the
            // second.
            Assert.Equal(1, bad.Calls);
            Assert.True(capture.Contains("boom"));
            Assert.True(capture.Contains("again"));
            Assert.Contains("warning: a log sink failed and was removed", terminal, StringComparison.Ordinal);
        }
        finally
        {
            // Sinks are shared by everything that logs through Debug, so both are removed even if
            // an assertion fails. The bad one has already been dropped when the test passes.
            Debug.RemoveSink(bad);
            Debug.RemoveSink(capture);
        }
    }
}
