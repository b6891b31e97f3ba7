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

        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) || !Directory.Exists(home))
            {
                problem = "the home folder '" + home + "' (HOME) does not exist, so there is no place for the save data; "
                    + "set HOME or XDG_DATA_HOME to a real folder, or give one with --data-dir DIR";
                return null;
            }
        }

        return Application.DefaultDataPath();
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
}
