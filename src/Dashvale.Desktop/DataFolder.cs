using System.Runtime.InteropServices;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;

namespace Dashvale.Desktop;

/// <summary>Finds the data folder and checks it over before the game touches it.</summary>
internal static class DataFolder
{
    // Files the game keeps in the folder and rewrites atomically; a folder in their place
    // would make every save fail.
    internal static readonly string[] SaveFiles = ["PlayerPrefs.txt", "Desktop.txt", "GameServices.txt", "Attribution.txt"];

    // Every file the game keeps in the folder: the saves, its log, its lock, the last session's
    // recording, the last death's picture (each with the temporary sibling a write makes), and the
    // online board's token, which is never a start file: a recording would carry it to the server.
    private static readonly string[] OwnFiles = [.. SaveFiles, "Player.log", DataFolderLock.FileName, CommandLine.LastSessionFile, "Screenshot.png", Dashvale.Game.Platform.OnlineService.TokenFileName];

    private const int MaxLinks = 40;

    /// <summary>
    /// The folder from --data-dir, else the default one. Null with a message when the default
    /// cannot be trusted: a home folder that does not exist would otherwise land the data
    /// somewhere a later launch from elsewhere never finds it.
    /// </summary>
    public static string? Resolve(string? given, out string? problem)
    {
        problem = null;
        if (given != null)
        {
            return given;
        }

        // The default lies under the home folder unless a variable names another place.
        var system = Application.CurrentSystem();
        string home = Application.HomeFolder();
        string path = Application.DefaultDataPath(system, Environment.GetEnvironmentVariable, home);
        bool fromHome = path == Application.DefaultDataPath(system, _ => null, home);
        if (!Path.IsPathRooted(path) || (fromHome && !Directory.Exists(home)))
        {
            string variables = system == OSPlatform.Windows ? "APPDATA" : system == OSPlatform.OSX ? "HOME" : "HOME or XDG_DATA_HOME";
            problem = "the home folder '" + home + "' does not exist, so there is no place for the save data; "
                + "set " + variables + " to a real folder, or give one with --data-dir DIR";
            return null;
        }

        return path;
    }

    /// <summary>
    /// The data folder's own file that <paramref name="path"/> names (through links or, where
    /// the file system folds case, in other letters), or null when it names none: an output
    /// written there would replace the game's own data.
    /// </summary>
    public static string? OwnFileAt(string folder, string path)
    {
        string target = RealPath(Path.GetFullPath(path));
        string? parent = Path.GetDirectoryName(target);
        var folderCase = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        string realFolder = RealPath(Path.GetFullPath(folder));

        // The runs waiting for the online board are the game's own too, whatever their names.
        string outbox = Path.Combine(realFolder, Dashvale.Game.Platform.OnlineService.OutboxFolderName);
        if (parent != null && string.Equals(parent, outbox, folderCase))
        {
            return Dashvale.Game.Platform.OnlineService.OutboxFolderName + "/" + Path.GetFileName(target);
        }

        if (parent == null || !string.Equals(parent, realFolder, folderCase))
        {
            return null;
        }

        // Names in any case: a folder on a case-folding file system (or mount) takes them as the same file.
        string name = Path.GetFileName(target);
        foreach (string own in OwnFiles)
        {
            if (name.Equals(own, StringComparison.OrdinalIgnoreCase))
            {
                return own;
            }

            if (name.Equals(own + ".tmp", StringComparison.OrdinalIgnoreCase))
            {
                return own + ".tmp";
            }
        }

        return null;
    }

    /// <summary>Warnings about the folder's contents, once the log is up.</summary>
    public static void CheckContents(string folder)
    {
        foreach (string name in SaveFiles)
        {
            string path = Path.Combine(folder, name);
            if (Directory.Exists(path))
            {
                Debug.LogWarning("The save file " + path + " is a folder: nothing can be saved there until it is moved away.");
            }
        }
    }

    /// <summary>Image writes cut short by a kill leave hidden temporary files; stale ones go at start.</summary>
    public static void RemoveCaptureLeftovers(string dataFolder, string workingDirectory, string? screenshotPath)
    {
        var now = DateTime.UtcNow;
        CaptureLeftovers.RemoveStale(dataFolder, now);
        // F12 writes into the working directory.
        CaptureLeftovers.RemoveStale(workingDirectory, now);
        if (screenshotPath != null && Path.GetDirectoryName(screenshotPath) is string shots)
        {
            CaptureLeftovers.RemoveStale(shots, now);
        }
    }

    // The path with every link along it followed, as far as it exists (the rest is kept as written).
    private static string RealPath(string full, int depth = 0)
    {
        string root = Path.GetPathRoot(full) ?? string.Empty;
        string current = root;
        foreach (string part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            FileSystemInfo? target = null;
            try
            {
                target = new FileInfo(current).ResolveLinkTarget(returnFinalTarget: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A loop of links or an unreadable one: compared as written.
            }

            if (target != null && depth < MaxLinks)
            {
                current = RealPath(target.FullName, depth + 1);
            }
        }

        return Path.TrimEndingDirectorySeparator(current.Length == 0 ? full : current);
    }
}
