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
    /// The lock on <paramref name="folder"/>, or null when another process holds it. A lock file
    /// that cannot be opened for writing at all (a read-only folder, no permission) is not a
    /// running game: that fault goes to the caller, as does any other. The file is left in place
    /// at the end: removing it could race with a game that has just opened it.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (File.Exists(path) && HeldByAnother(path))
            {
                return null;
            }
            catch (IOException) when (attempt == 0 && File.Exists(path))
            {
                // Not held now: its holder may have let go between the two looks; once more.
            }
        }
    }

    public void Dispose() => stream.Dispose();

    // Whether the lock file is held: a plain read of it (which a read-only folder allows) is
    // refused only while another open holds it exclusively.
    private static bool HeldByAnother(string path)
    {
        try
        {
            using var look = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return File.Exists(path);
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
