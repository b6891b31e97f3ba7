using System.Globalization;

namespace Dashvale.Game.Platform;

/// <summary>
/// The recordings waiting for the online board, one file each in the data folder's
/// <see cref="FolderName"/> folder, named by their session and the frame of the game over they
/// end at, so that a listing sorted by name is oldest first. A session's later recording holds
/// all of its earlier runs, so writing it drops the earlier ones of the same session still
/// waiting. At most <see cref="MaxFiles"/> wait; past that the oldest go. Used from the online
/// service's worker only, never from a frame.
/// </summary>
internal static class OnlineOutbox
{
    public const string FolderName = "Outbox";

    public const string Extension = ".replay";

    public const int MaxFiles = 50;

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>Writes a recording atomically; returns its path.</summary>
    public static string Write(string dataFolder, long session, int overFrame, byte[] recording)
    {
        string prefix = session.ToString("D19", CultureInfo.InvariantCulture) + "-";
        string path = Path.Combine(Folder(dataFolder), prefix + overFrame.ToString("D10", CultureInfo.InvariantCulture) + Extension);
        OutputFile.Write(path, recording, durable: true);
        var waiting = List(dataFolder);
        for (int i = 0; i < waiting.Count; i++)
        {
            bool superseded = Path.GetFileName(waiting[i]).StartsWith(prefix, StringComparison.Ordinal) && string.CompareOrdinal(waiting[i], path) < 0;
            if (superseded || i < waiting.Count - MaxFiles)
            {
                Delete(waiting[i]);
            }
        }

        return path;
    }

    /// <summary>The recordings waiting, oldest first (none when the folder is missing or unreadable).</summary>
    public static List<string> List(string dataFolder)
    {
        var found = new List<string>();
        try
        {
            string folder = Folder(dataFolder);
            if (Directory.Exists(folder))
            {
                foreach (string path in Directory.EnumerateFiles(folder, "*" + Extension))
                {
                    // A write's hidden temporary sibling is not a recording yet.
                    if (!Path.GetFileName(path).StartsWith('.'))
                    {
                        found.Add(path);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read again at the next try.
        }

        found.Sort(StringComparer.Ordinal);
        return found;
    }

    public static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Sent again later; the server counts a run once.
        }
    }
}
