using System.Runtime.InteropServices;

namespace Dashvale.Engine.Storage;

/// <summary>
/// Writes a file whole, by one rule for every output the game makes whose name may come from a
/// player (--record, --screenshot) or whose place a player may have put something else in (the
/// pictures): what is there decides how it is written.
/// <list type="bullet">
/// <item>Nothing, or a plain file: a hidden temporary file beside it is filled, then renamed over
/// it, so a reader never sees half of it and a failed write leaves the old file.</item>
/// <item>A link: the file it leads to is written by the same rule, and the link stays a link.</item>
/// <item>A device, a FIFO or a socket (/dev/null, /dev/stdout, a pipe): written into as it is, never
/// renamed over; a FIFO waits for its reader, as any program's output into one does.</item>
/// <item>A folder: refused.</item>
/// </list>
/// The bytes are all in memory before anything is opened, and every failure is an
/// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> naming the path the
/// caller gave, thrown in the caller's own thread: a full disk is an exception to catch, never an
/// abort.
/// </summary>
public static class OutputFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>; missing folders are made.
    /// <paramref name="durable"/> flushes the bytes to the disk before the rename (for what cannot
    /// be made again), at the cost of a few milliseconds.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool durable) => Write(path, bytes, durable, OpenOnDisk);

    /// <summary>As <see cref="Write(string, ReadOnlySpan{byte}, bool)"/>, with the streams opened by <paramref name="open"/> (tests give a full disk).</summary>
    internal static void Write(string path, ReadOnlySpan<byte> bytes, bool durable, Func<string, FileMode, Stream> open)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        var kind = KindOf(full);
        if (kind == Kind.Folder)
        {
            throw new IOException(full + " is a folder, not a file.");
        }

        if (kind == Kind.Special)
        {
            // Opened through whatever links lead to it; nothing is created, truncated or renamed.
            Into(full, bytes, durable: false, open, FileMode.Open);
            return;
        }

        // A link (or a chain of them) is followed to the file it names, which may not exist yet.
        string target = kind == Kind.Link ? FinalTarget(full) : full;
        string folder = Path.GetDirectoryName(target) ?? ".";
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            Into(temp, bytes, durable, open, FileMode.CreateNew);
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Forget(temp);

            // The temporary name means nothing to whoever asked for the file: report theirs.
            string reason = e.Message.Replace(temp, full, StringComparison.Ordinal);
            throw e is UnauthorizedAccessException ? new UnauthorizedAccessException(reason, e) : new IOException(reason, e);
        }
        catch
        {
            Forget(temp);
            throw;
        }
    }

    private enum Kind
    {
        // Nothing there, or a plain file.
        File,
        Link,
        Folder,

        // A device, a FIFO or a socket, whether named directly or through links.
        Special,
    }

    internal static Stream OpenOnDisk(string path, FileMode mode) =>
        new FileStream(path, mode, FileAccess.Write, mode == FileMode.Open ? FileShare.ReadWrite : FileShare.None, bufferSize: 0);

    private static void Into(string path, ReadOnlySpan<byte> bytes, bool durable, Func<string, FileMode, Stream> open, FileMode mode)
    {
        using var stream = open(path, mode);
        stream.Write(bytes);
        if (durable && stream is FileStream file)
        {
            file.Flush(flushToDisk: true);
        }
        else
        {
            stream.Flush();
        }
    }

    private static void Forget(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A hidden leftover, cleared by a later launch.
        }
    }

    private static Kind KindOf(string full)
    {
        var info = new FileInfo(full);
        bool link = info.LinkTarget != null;
        if (TypeOf(full) is uint type)
        {
            return type switch
            {
                TypeRegular => link ? Kind.Link : Kind.File,
                TypeDirectory => Kind.Folder,
                _ => Kind.Special,
            };
        }

        // Where the system cannot say (nothing there, a dangling link, no statx), what .NET sees.
        if (link)
        {
            return Directory.Exists(full) ? Kind.Folder : Kind.Link;
        }

        return Directory.Exists(full) ? Kind.Folder : Kind.File;
    }

    private static string FinalTarget(string full)
    {
        var resolved = File.ResolveLinkTarget(full, returnFinalTarget: true);
        return resolved == null ? full : Path.GetFullPath(resolved.FullName);
    }

    // ---- The file's type, through links, as the kernel has it (Linux) ----

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const uint TypeMask = 0xF000;
    private const uint TypeRegular = 0x8000;
    private const uint TypeDirectory = 0x4000;

    private static bool noStatx = !OperatingSystem.IsLinux();

    // The type bits of what the path leads to, or null when nothing is there or it cannot be told.
    private static uint? TypeOf(string path)
    {
        if (noStatx)
        {
            return null;
        }

        // struct statx is laid out alike on every Linux architecture; 256 bytes in all.
        var buffer = new byte[256];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            noStatx = true;
            return null;
        }

        return BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Statx(int folder, string path, int flags, uint mask, [Out] byte[] buffer);
}
