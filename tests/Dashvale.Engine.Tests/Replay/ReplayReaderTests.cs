using Dashvale.Engine.Replay;

namespace Dashvale.Engine.Tests.Replay;

/// <summary>What the reader lets in: start files that stay in the replay's folder, and the three ways a recording ends.</summary>
public class ReplayReaderTests
{
    private static string Recording(string startFile, string end = "end 0") =>
        "dashvale-replay " + ReplayFormat.Version + "\ngame g\nengine e\nseed 1\nscreen 450x800\nstarted 0 0001-01-01T00:00:00\n"
        + startFile + "\nbegin\n" + end + "\n";

    // A start file is written into the replay's data folder: a plain name, never a path or a hidden name.
    [Theory]
    [InlineData("PlayerPrefs.txt", true)]
    [InlineData("PlayerPrefs.txt.tmp", true)]
    [InlineData("a.b", true)]
    [InlineData(".x", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("../PlayerPrefs.txt", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("c:b", false)]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", false)]
    public void AStartFileMustBeAPlainName(string name, bool accepted)
    {
        foreach (string line in new[] { "file " + name + " 1 eA==", "absent " + name })
        {
            bool read = ReplayFormat.TryRead(Recording(line), out var recording, out string? error);
            Assert.True(read == accepted, line + ": " + (error ?? "accepted"));
            if (accepted)
            {
                Assert.Equal(name, Assert.Single(recording!.header.files).name);
            }
            else
            {
                Assert.StartsWith("it is damaged at line 7: '" + line[..Math.Min(line.Length, 40)], error);
            }
        }
    }

    [Theory]
    [InlineData("end 0", false, false)]
    [InlineData("cut 0", true, false)]
    [InlineData("open 0", false, true)]
    public void ARecordingEndsClosedCutOrStillOpen(string end, bool cut, bool open)
    {
        Assert.True(ReplayFormat.TryRead(Recording("absent Desktop.txt", end), out var recording, out string? error), error);
        Assert.Equal((cut, open), (recording!.cut, recording.open));
    }
}
