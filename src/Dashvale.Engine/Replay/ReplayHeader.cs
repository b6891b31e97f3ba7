using System.Reflection;

namespace Dashvale.Engine.Replay;

/// <summary>
/// What a recorded session started from: the builds that played it, the seed, the viewport, the
/// moment it began and the save files it found. A replay needs the same builds, since the same
/// input gives the same play only through the same code.
/// </summary>
public sealed record ReplayHeader
{
    // The save's temporary file: a start file too when it is there.
    private const string TemporarySuffix = ".tmp";

    /// <summary>The game assembly's module version id (builds are deterministic: the same source gives the same id).</summary>
    public required string gameBuild { get; init; }

    public required string engineBuild { get; init; }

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
    /// The named files of a folder as they are now (a file that cannot be read counts as missing),
    /// each followed by its temporary sibling if one is there: an interrupted first save is
    /// recovered from it.
    /// </summary>
    public static IReadOnlyList<ReplayStartFile> ReadFiles(string folder, IEnumerable<string> names)
    {
        var files = new List<ReplayStartFile>();
        foreach (string name in names)
        {
            files.Add(new ReplayStartFile(name, Read(Path.Combine(folder, name))));
            if (Read(Path.Combine(folder, name + TemporarySuffix)) is byte[] temporary)
            {
                files.Add(new ReplayStartFile(name + TemporarySuffix, temporary));
            }
        }

        return files;
    }

    /// <summary>Puts the start files into a folder before the replayed game reads it, and clears what they did not have.</summary>
    public void WriteFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        var named = new HashSet<string>();
        foreach (var file in files)
        {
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

    private static byte[]? Read(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game will not read it either.
            return null;
        }
    }
}
