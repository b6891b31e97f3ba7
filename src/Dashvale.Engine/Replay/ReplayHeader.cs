using System.Reflection;

namespace Dashvale.Engine.Replay;

/// <summary>
/// What a recorded session started from: the builds that played it, the seed, the viewport, the
/// moment it began and the save files it found. A replay needs the same builds, since the same
/// input gives the same play only through the same code.
/// </summary>
public sealed record ReplayHeader
{
    /// <summary>
    /// The largest start file a recording carries: the largest save the game reads, so whatever a
    /// session started from is in its recording (a save the game writes is a few hundred bytes).
    /// </summary>
    public const int MaxFileBytes = Storage.PreferenceStore.MaxFileBytes;

    // The save's temporary file: a start file too when it is there.
    private const string TemporarySuffix = ".tmp";

    /// <summary>The game assembly's module version id (builds are deterministic: the same source gives the same id).</summary>
    public required string gameBuild { get; init; }

    public required string engineBuild { get; init; }

    /// <summary>
    /// The platform that recorded it (<see cref="ReplayPlatform"/>), or null for a recording made
    /// before recordings said so, which is taken as made on the platform replaying it.
    /// </summary>
    public string? platform { get; init; }

    public required int seed { get; init; }

    public required int screenWidth { get; init; }

    public required int screenHeight { get; init; }

    /// <summary>
    /// Whether a person was at the controls (not a script or the attract mode): the game answers a
    /// focus loss differently, so a replay must be told the same.
    /// </summary>
    public bool playerAtControls { get; init; } = true;

    /// <summary>When the session began, local time: the replay's clock starts there.</summary>
    public required DateTime started { get; init; }

    public required IReadOnlyList<ReplayStartFile> files { get; init; }

    /// <summary>The id of an assembly's build, as the header writes it.</summary>
    public static string BuildOf(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return assembly.ManifestModule.ModuleVersionId.ToString("N");
    }

    /// <summary>This engine's build.</summary>
    public static string EngineBuild => BuildOf(typeof(ReplayHeader).Assembly);

    /// <summary>
    /// The named files of a folder as they are now (a file that cannot be read, or larger than
    /// <see cref="MaxFileBytes"/>, counts as missing), each followed by its temporary sibling if
    /// one is there: an interrupted first save is recovered from it.
    /// </summary>
    public static IReadOnlyList<ReplayStartFile> ReadFiles(string folder, IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var files = new List<ReplayStartFile>();
        foreach (string name in names)
        {
            CheckSaveFileName(name);
            files.Add(new ReplayStartFile(name, Read(Path.Combine(folder, name))));
            if (Read(Path.Combine(folder, name + TemporarySuffix)) is byte[] temporary)
            {
                files.Add(new ReplayStartFile(name + TemporarySuffix, temporary));
            }
        }

        return files;
    }

    /// <summary>
    /// Why a start file cannot be in a recording (a phrase that begins with its name), or null
    /// when it can: the only start files are the <paramref name="saveFiles"/> a session records
    /// and their temporary siblings, each once, none larger than <see cref="MaxFileBytes"/>. So a replay writes and deletes nothing else in
    /// its folder (the game's lock, its log, its recordings), and no name reaches the file system
    /// that could leave the folder or trip it.
    /// </summary>
    /// <param name="size">The file's size in bytes, or null when the file was absent.</param>
    /// <param name="earlier">The start files read before this one.</param>
    internal static string? StartFileProblem(string name, long? size, IReadOnlyCollection<string> saveFiles, IEnumerable<ReplayStartFile> earlier)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(saveFiles);
        ArgumentNullException.ThrowIfNull(earlier);
        if (!IsStartFileName(name, saveFiles))
        {
            return "'" + Diagnostics.LogText.Safe(name, 64) + "' is not one of the save files a session starts from ("
                + string.Join(", ", saveFiles) + ", or one of those with " + TemporarySuffix + ")";
        }

        if (size > MaxFileBytes)
        {
            return name + " is " + size + " bytes, more than the " + MaxFileBytes + " a start file may have";
        }

        foreach (var file in earlier)
        {
            if (file.name == name)
            {
                return name + " is given twice";
            }
        }

        return null;
    }

    /// <summary>Puts the start files into a folder before the replayed game reads it, and clears what they did not have.</summary>
    public void WriteFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        var named = new HashSet<string>();
        foreach (var file in files)
        {
            // A header made in code passes the same rule as one read from a file.
            if (!IsPlainName(file.name))
            {
                throw new ArgumentException("A start file's name must be a plain file name, not '" + Diagnostics.LogText.Safe(file.name, 64) + "'.", nameof(files));
            }

            named.Add(file.name);
        }

        foreach (var file in files)
        {
            string path = Path.Combine(folder, file.name);
            if (file.content == null)
            {
                File.Delete(path);
            }
            else
            {
                File.WriteAllBytes(path, file.content);
            }

            if (!named.Contains(file.name + TemporarySuffix))
            {
                File.Delete(path + TemporarySuffix);
            }
        }
    }

    private static bool IsStartFileName(string name, IReadOnlyCollection<string> saveFiles)
    {
        string saveFile = name.EndsWith(TemporarySuffix, StringComparison.Ordinal) ? name[..^TemporarySuffix.Length] : name;
        foreach (string allowed in saveFiles)
        {
            if ((allowed == name || allowed == saveFile) && IsPlainName(allowed))
            {
                return true;
            }
        }

        return false;
    }

    // A save file is named by the host; it must stay inside the folder, visible, and be a name
    // every file system takes.
    private static void CheckSaveFileName(string name)
    {
        if (!IsPlainName(name))
        {
            throw new ArgumentException("A save file must be a plain file name, not '" + Diagnostics.LogText.Safe(name, 64) + "'.", nameof(name));
        }
    }

    private static bool IsPlainName(string name)
    {
        if (name.Length == 0 || name.Length > 64 || name[0] == '.')
        {
            return false;
        }

        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '-' or '_'))
            {
                return false;
            }
        }

        return true;
    }

    private static byte[]? Read(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return ReplayFormat.ReadUpTo(stream, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game will not read it either.
            return null;
        }
    }
}
