namespace Dashvale.Server.Tests;

/// <summary>Each board a SQLite file in a data folder of its own, as the server keeps by default.</summary>
public sealed class SqliteBackend : Backend
{
    private readonly List<string> folders = [];

    public override string? unavailable => null;

    public override Dictionary<string, string?> NewBoard()
    {
        string folder = Directory.CreateTempSubdirectory("dashvale-test-board-").FullName;
        lock (folders)
        {
            folders.Add(folder);
        }

        return new() { ["data-dir"] = folder };
    }

    public override void Dispose()
    {
        foreach (string folder in folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A SQLite file still held by a pool; the temporary folder is the system's to clear.
            }
        }

        base.Dispose();
    }
}
