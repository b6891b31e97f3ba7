namespace Dashvale.Engine.Hosting;

/// <summary>
/// Keeps a second game off a data folder while this one runs: an exclusive OS lock on a file
/// in the folder, held open for the whole run. The OS drops the lock when the process ends,
/// however it ends, so a lock file left by a killed game never blocks the next launch.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "Dashvale.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    public string path => stream.Name;

    /// <summary>
    /// The lock on <paramref name="folder"/>, or null when another process holds it. The file is
    /// left in place at the end: removing it could race with a game that has just opened it.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            // Held by a running game (a sharing violation); any other fault goes to the caller.
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
