/*
 * Checks how LogDigest takes the data folder's name out of log lines before hashing them. One test
 * looks at the rewritten text from WithoutFolder; the other writes matching lines to digests with
 * different folders and compares their final values.
 */
using Dashvale.Engine.Replay;

namespace Dashvale.Engine.Tests.Replay;

/// <summary>A line naming the data folder is hashed without it, so a replay in another folder matches; words that merely contain the name are left alone.</summary>
public class LogDigestFolderTests
{
    /// <summary>
    /// The one-letter folder is the hard case, as it also occurs inside ordinary words. What
    /// follows the name matters: "d." at the end of a line is the folder, "d.txt" is another name,
    /// and "/tmp/run-10" does not contain "/tmp/run-1" as a folder.
    /// </summary>
    [Theory]
    [InlineData("d", "Handling GameState change to: Gameplay", "Handling GameState change to: Gameplay")]
    [InlineData("d", "Could not write d/PlayerPrefs.txt: disk full", "Could not write <data folder>/PlayerPrefs.txt: disk full")]
    [InlineData("d", "The data folder d is read-only.", "The data folder <data folder> is read-only.")]
    [InlineData("d", "saved in d.", "saved in <data folder>.")]
    [InlineData("d", "d.txt is not the folder", "d.txt is not the folder")]
    [InlineData("/tmp/run-1", "'/tmp/run-1/Screenshot.png' written", "'<data folder>/Screenshot.png' written")]
    [InlineData("/tmp/run-1", "/tmp/run-10/x and /tmp/run-1", "/tmp/run-10/x and <data folder>")]
    public void TheFolderIsLeftOutOnlyWhereItIsNamed(string folder, string line, string hashed) =>
        Assert.Equal(hashed, LogDigest.WithoutFolder(line, folder));

    [Fact]
    public void ARelativeFolderHashesLikeAnyOther_ItsNameInWordsKept_ATrailingSlashTheSame()
    {
        var relative = new LogDigest(dataFolder: "d");
        var slashed = new LogDigest(dataFolder: "d/");
        var elsewhere = new LogDigest(dataFolder: "/tmp/dashvale-replay-x");
        // This line names no folder, so cutting the letter d out of "Handling" would set the first
        // two digests apart from the third.
        foreach (var digest in new[] { relative, slashed, elsewhere })
        {
            digest.Write(Diagnostics.LogLevel.Info, "Handling GameState change to: Gameplay");
        }

        // "d/" is the folder "d": its files' names lose it alike.
        relative.Write(Diagnostics.LogLevel.Warning, "Could not write d/PlayerPrefs.txt");
        slashed.Write(Diagnostics.LogLevel.Warning, "Could not write d/PlayerPrefs.txt");
        // Names this digest's own folder, so all three lines reduce to the same text.
        elsewhere.Write(Diagnostics.LogLevel.Warning, "Could not write /tmp/dashvale-replay-x/PlayerPrefs.txt");
        Assert.Equal(relative.value, elsewhere.value);
        Assert.Equal(slashed.value, elsewhere.value);
    }
}
