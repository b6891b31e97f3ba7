using System.Security.Cryptography;
using Dashvale.Engine.Diagnostics;

namespace Dashvale.Engine.Hosting;

/// <summary>
/// Makes the launch's scratch folders (a replay's data folder, Watch replay's, the window's
/// place for raylib's stray captures). The system's temporary folder comes first; when it is
/// missing or unusable (a TMPDIR that names nothing, a file, a read-only place), /tmp, then a
/// folder inside the one given as the last resort (the data folder, which the game can write
/// since it holds its lock there). Taking a fallback is said once a launch.
/// </summary>
public static class TemporaryFolder
{
    /// <summary>How the fallback's warning begins, so hosts can tell it from the game's own lines.</summary>
    public const string WarningStart = "The temporary folder ";

    private const int RandomLength = 10;

    private static int warned;

    /// <summary>
    /// A new empty folder whose name starts with <paramref name="prefix"/>; the caller removes it.
    /// <paramref name="warn"/> hears, the first time in this launch, which fallback was taken and
    /// why. Throws an IOException that names every place tried when none can take it.
    /// </summary>
    public static string Create(string prefix, string? lastResort, Action<string>? warn)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        var places = new List<string> { Path.GetTempPath() };
        if (!OperatingSystem.IsWindows())
        {
            places.Add("/tmp/");
        }

        string path = Create(prefix, places, lastResort, out string? fallback);
        if (fallback != null && warn != null && Interlocked.Exchange(ref warned, 1) == 0)
        {
            warn(fallback);
        }

        return path;
    }

    /// <summary>
    /// The first of <paramref name="places"/>, then <paramref name="lastResort"/> (made if it is
    /// not there yet), that takes a new folder; the fallback taken, in words, or null when the
    /// first place took it.
    /// </summary>
    internal static string Create(string prefix, IReadOnlyList<string> places, string? lastResort, out string? fallback)
    {
        fallback = null;
        var failures = new List<(string place, string why)>();
        var tried = new HashSet<string>(StringComparer.Ordinal);
        var all = new List<string>(places);
        if (lastResort != null)
        {
            all.Add(lastResort);
        }

        for (int i = 0; i < all.Count; i++)
        {
            string full = all[i];
            try
            {
                full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(full));
                if (!tried.Add(full))
                {
                    continue;
                }

                if (i == places.Count)
                {
                    Directory.CreateDirectory(full);
                }

                string made = MakeIn(full, prefix);
                if (failures.Count > 0)
                {
                    fallback = LogText.Safe(WarningStart + failures[0].place + " cannot be used (" + failures[0].why + "); using " + full + " instead", 600);
                }

                return made;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                failures.Add((full, e.Message));
            }
        }

        var text = new System.Text.StringBuilder("no folder takes a temporary folder:");
        for (int i = 0; i < failures.Count; i++)
        {
            text.Append(i == 0 ? " " : "; ").Append(failures[i].place).Append(" (").Append(failures[i].why).Append(')');
        }

        throw new IOException(failures.Count == 0 ? "no folder was given for a temporary folder" : text.ToString());
    }

    // A fresh name of random letters, made by this call alone: a folder already there under the
    // name (or a link planted in its place) is never taken.
    private static string MakeIn(string place, string prefix)
    {
        if (!Directory.Exists(place))
        {
            throw new DirectoryNotFoundException(File.Exists(place) ? place + " is a file, not a folder" : "there is no folder " + place);
        }

        for (int attempt = 0; attempt < 10; attempt++)
        {
            string path = Path.Combine(place, prefix + RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz0123456789", RandomLength));
            if (Path.Exists(path))
            {
                continue;
            }

            var made = OperatingSystem.IsWindows()
                ? Directory.CreateDirectory(path)
                : Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (made.LinkTarget == null && !made.EnumerateFileSystemInfos().Any())
            {
                return made.FullName;
            }
        }

        throw new IOException("cannot make a folder of its own in " + place);
    }
}
