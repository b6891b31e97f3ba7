/*
 * Runs TemporaryFolder.Create against real files and folders under a root that each test instance
 * makes for itself and Dispose deletes. The theory sets up a usable folder, a plain file and a
 * last resort, then checks where the new folder landed and the exact fallback text. The fact
 * covers uniqueness and the exception when no place works. Test data holds relative names, which
 * Full turns into paths under the root.
 */
using Dashvale.Engine.Hosting;

namespace Dashvale.Engine.Tests.Hosting;

/// <summary>Where a scratch folder goes when the system's temporary folder cannot take it, and what is said then.</summary>
public sealed class TemporaryFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("dashvale-temp-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    // The reason names the place that failed first as {0}.
    [Theory]
    [InlineData("good", null, "good", null, null)]
    [InlineData("missing good", null, "good", "missing", "there is no folder {0}")]
    [InlineData("file good", null, "good", "file", "{0} is a file, not a folder")]
    [InlineData("missing file", "data", "data", "missing", "there is no folder {0}")]
    [InlineData("missing", "data/new", "data/new", "missing", "there is no folder {0}")]
    public void TheFirstPlaceThatTakesItHasItAndAFallbackIsSaid(string places, string? lastResort, string taken, string? failed, string? reason)
    {
        // These three exist for every row. "missing" is never made, and "data/new" has only its
        // parent, so that row passes only if Create makes the last resort itself.
        File.WriteAllText(Full("file"), string.Empty);
        Directory.CreateDirectory(Full("good"));
        Directory.CreateDirectory(Full("data"));

        string made = TemporaryFolder.Create("dashvale-x-", places.Split(' ').Select(Full).ToList(), lastResort == null ? null : Full(lastResort), out string? fallback);

        Assert.Equal(Full(taken), Path.GetDirectoryName(made));
        Assert.StartsWith("dashvale-x-", Path.GetFileName(made), StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(made));
        // With "missing file" both places fail, yet only "missing" is named. Without a failure the
        // fallback must be null, not empty.
        string? expected = failed == null ? null
            : TemporaryFolder.WarningStart + Full(failed) + " cannot be used (" + string.Format(reason!, Full(failed)) + "); using " + Full(taken) + " instead";
        Assert.Equal(expected, fallback);
    }

    [Fact]
    public void EachFolderIsNewAndNoPlaceAtAllIsAFaultThatNamesEveryPlace()
    {
        var places = new[] { Full("good") };
        Directory.CreateDirectory(places[0]);
        Assert.NotEqual(TemporaryFolder.Create("p-", places, null, out _), TemporaryFolder.Create("p-", places, null, out _));

        File.WriteAllText(Full("file"), string.Empty);
        // A folder cannot be made beneath a plain file, so the last resort fails too.
        var fault = Assert.Throws<IOException>(() => TemporaryFolder.Create("p-", [Full("missing")], Full("file/inside"), out _));
        Assert.Contains(Full("missing") + " (", fault.Message, StringComparison.Ordinal);
        Assert.Contains(Full("file/inside") + " (", fault.Message, StringComparison.Ordinal);
    }

    private string Full(string name) => Path.Combine(root, name);
}
