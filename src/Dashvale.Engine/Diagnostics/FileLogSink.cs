namespace Dashvale.Engine.Diagnostics;

/// <summary>
/// Appends each entry as "level: text" to a file (the data folder's Player.log), started afresh
/// at each launch. A file that cannot be opened turns the sink into a no-op rather than a crash.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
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
        writer?.WriteLine(Debug.LevelName(level) + ": " + text);
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
