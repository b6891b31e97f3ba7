/*
 * Gives each test built on it an empty, uniquely named folder under the system temp path and a log
 * sink registered with Debug until Dispose, which relies on the test runner making and disposing
 * an instance per test.
 */
using Dashvale.Engine.Diagnostics;

namespace Dashvale.Engine.Tests.Storage;

/// <summary>A fresh data folder for one test and the log it writes, both gone at the end.</summary>
public abstract class SaveFolder : IDisposable
{
    protected SaveFolder(string name)
    {
        root = Path.Combine(Path.GetTempPath(), "dashvale-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        Debug.AddSink(sink);
    }

    protected string root { get; }

    protected CaptureLogSink sink { get; } = new();

    protected string SavePath => Path.Combine(root, "PlayerPrefs.txt");

    protected string TempPath => SavePath + ".tmp";

    /// <summary>
    /// Filtered anew on each read, so warnings logged since are included.
    /// </summary>
    protected List<string> Warnings => sink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();

    public void Dispose()
    {
        Debug.RemoveSink(sink);
        Directory.Delete(root, recursive: true);
        GC.SuppressFinalize(this);
    }
}
