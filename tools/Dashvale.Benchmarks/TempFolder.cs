namespace Dashvale.Benchmarks;

/// <summary>A fresh folder under the temporary directory, deleted with everything in it.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        path = Directory.CreateTempSubdirectory("dashvale-bench-").FullName;
    }

    public string path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
            // A window process may still be letting go of its folder; the temp folder is cleaned anyway.
        }
    }
}
