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
/// <item>A device, a FIFO or a socket (/dev/null, a terminal, a pipe): written into as it is, never
/// renamed over; a FIFO waits for its reader, as any program's output into one does.</item>
/// <item>The game's own standard output or error, however named (/dev/stdout, /proc/self/fd/1):
/// written there, after what the game printed before, whatever it leads to.</item>
/// <item>Another file some process has open, named through /proc or /dev/fd: added at its end, so
/// what it holds stays and the process goes on writing into the same file.</item>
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
        string? openFile = OpenFileHop(full);
        var kind = KindOf(full, openFile != null);
        if (kind == Kind.Folder)
        {
            throw new IOException(full + " is a folder, not a file.");
        }

        if (OwnStream(openFile) is int fd)
        {
            using var stream = fd == 1 ? Console.OpenStandardOutput() : Console.OpenStandardError();
            stream.Write(bytes);
            stream.Flush();
            return;
        }

        if (kind is Kind.Special or Kind.OpenFile)
        {
            // Opened through whatever links lead to it; nothing is created, truncated or renamed.
            Into(full, bytes, durable: false, open, kind == Kind.OpenFile ? FileMode.Append : FileMode.Open);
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

        // A plain file reached through a process's open files (/proc/PID/fd/N, /dev/fd/N).
        OpenFile,
    }

    internal static Stream OpenOnDisk(string path, FileMode mode) =>
        new FileStream(path, mode, FileAccess.Write, mode == FileMode.CreateNew ? FileShare.None : FileShare.ReadWrite, bufferSize: 0);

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

    private static Kind KindOf(string full, bool throughOpenFile)
    {
        var info = new FileInfo(full);
        bool link = info.LinkTarget != null;
        if (TypeOf(full) is uint type)
        {
            return type switch
            {
                TypeRegular => !link ? Kind.File : throughOpenFile ? Kind.OpenFile : Kind.Link,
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

    // The first hop of the path's links that is one of a process's open files (/proc/PID/fd/N,
    // /dev/fd/N), or null: renaming over the file it leads to would leave that process writing
    // into a file no longer there.
    private static string? OpenFileHop(string full)
    {
        string current = full;
        for (int hop = 0; hop < 40; hop++)
        {
            if (current.StartsWith("/proc/", StringComparison.Ordinal) || current.StartsWith("/dev/fd/", StringComparison.Ordinal))
            {
                return current;
            }

            string? next;
            try
            {
                next = new FileInfo(current).LinkTarget;
            }
            catch (IOException)
            {
                return null;
            }

            if (next == null)
            {
                return null;
            }

            current = Path.GetFullPath(next, Path.GetDirectoryName(current) ?? "/");
        }

        return null;
    }

    // 1 or 2 when the open file is this process's own standard output or error.
    private static int? OwnStream(string? openFile)
    {
        if (openFile == null)
        {
            return null;
        }

        string own = "/proc/" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/fd/";
        foreach (string folder in (ReadOnlySpan<string>)["/proc/self/fd/", "/proc/thread-self/fd/", "/dev/fd/", own])
        {
            if (openFile.StartsWith(folder, StringComparison.Ordinal))
            {
                string n = openFile[folder.Length..];
                return n is "1" or "2" ? n[0] - '0' : null;
            }
        }

        return null;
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
