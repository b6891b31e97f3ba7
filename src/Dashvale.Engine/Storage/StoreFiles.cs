namespace Dashvale.Engine.Storage;

/// <summary>The store's file steps on the real disk.</summary>
internal sealed class StoreFiles : IStoreFiles
{
    public static readonly StoreFiles Disk = new();

    private StoreFiles()
    {
    }

    public byte[]? Read(string path, int limit)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (UnauthorizedAccessException) when (Directory.Exists(path))
        {
            // What .NET says of a folder ("access denied") would send the player after permissions.
            throw new IOException("it is a folder, not a file");
        }

        using (stream)
        {
            // Read to the end rather than trusting the length: a device or a growing file has none.
            using var bytes = new MemoryStream();
            var chunk = new byte[16 * 1024];
            while (bytes.Length <= limit)
            {
                int n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, limit + 1L - bytes.Length));
                if (n == 0)
                {
                    break;
                }

                bytes.Write(chunk, 0, n);
            }

            return bytes.ToArray();
        }
    }

    public void Write(string path, byte[] bytes, bool createNew)
    {
        // One write of the whole file: a buffer of the stream's own would only be copied through.
        using var stream = new FileStream(path, createNew ? FileMode.CreateNew : FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public void Delete(string path) => File.Delete(path);

    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    public void CreateFolder(string path) => Directory.CreateDirectory(path);
}
