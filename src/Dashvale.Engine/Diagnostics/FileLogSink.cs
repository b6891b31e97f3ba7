namespace Dashvale.Engine.Diagnostics;

/// <summary>
/// Appends each entry as "level: text" to a file (the data folder's Player.log), started afresh
/// at each launch, its control characters escaped (as <see cref="Debug"/> does) so that each
/// entry is one line, whoever writes it. A file that cannot be opened or written (a full disk,
/// a vanished folder) turns the sink into a no-op with one warning on the terminal, never an
/// exception: the log is written from error handlers too, and must not become the error.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly string path;
    private TextWriter? writer;
    private char[] line = new char[256];

    public FileLogSink(string path)
    {
        this.path = path;
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            writer = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Warn("cannot open the log file " + path + ": " + e.Message);
            writer = null;
        }
    }

    /// <summary>A sink over a writer of the caller's (tests give it one that fails).</summary>
    public FileLogSink(TextWriter writer, string path)
    {
        ArgumentNullException.ThrowIfNull(writer);
        this.writer = writer;
        this.path = path;
    }

    /// <summary>False once the file could not be opened or a write failed.</summary>
    public bool IsWriting
    {
        get
        {
            lock (gate)
            {
                return writer != null;
            }
        }
    }

    public void Write(LogLevel level, string text)
    {
        // Native libraries may log from their own threads.
        lock (gate)
        {
            if (writer == null)
            {
                return;
            }

            try
            {
                writer.WriteLine(LogText.Line(level, text, ref line));
            }
            catch (Exception e)
            {
                // A full disk or a vanished file ends the log, not the game.
                var failed = writer;
                writer = null;
                Warn("cannot write the log file " + path + " any more (" + e.Message + "); the game goes on without it");
                Close(failed);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            var open = writer;
            writer = null;
            Close(open);
        }
    }

    // Closing flushes what is buffered, and that can fail the same way the write did.
    private static void Close(TextWriter? open)
    {
        try
        {
            open?.Dispose();
        }
        catch (Exception)
        {
            // Nothing more can be done for a log that cannot be written.
        }
    }

    private static void Warn(string text)
    {
        try
        {
            Console.Error.WriteLine("warning: " + LogText.Safe(text, 400));
        }
        catch (Exception)
        {
            // No terminal either: stay silent.
        }
    }
}
