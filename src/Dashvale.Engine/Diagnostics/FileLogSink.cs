namespace Dashvale.Engine.Diagnostics;

/// <summary>
/// Appends each entry as "level: text" to a file (the data folder's Player.log), started afresh
/// at each launch. A file that cannot be opened or written turns the sink into a no-op rather than a crash.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private StreamWriter? writer;

    public FileLogSink(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            writer = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("warning: cannot open the log file " + path + ": " + e.Message);
            writer = null;
        }
    }

    public void Write(LogLevel level, string text)
    {
        // Native libraries may log from their own threads.
        lock (gate)
        {
            try
            {
                writer?.WriteLine(Debug.LevelName(level) + ": " + text);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk or a vanished file ends the log, not the game.
                writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
