/*
 * Checks the rule that a recording replays only on the processor architecture it was made on,
 * whatever the operating system, and the header line that carries the platform. Recordings are
 * built as text by Recording and read through ReplayFormat, so the rule is tested both directly
 * and by way of a parsed header.
 */
using System.Runtime.InteropServices;
using Dashvale.Engine.Replay;

namespace Dashvale.Engine.Tests.Replay;

/// <summary>Which platform replays which platform's recordings, and how a recording says where it was made.</summary>
public class ReplayPlatformTests
{
    /// <summary>
    /// The platform line brings its own line break, so an empty string leaves the line out
    /// altogether, as in a recording that does not say where it was made.
    /// </summary>
    private static string Recording(string platformLine) =>
        "dashvale-replay " + ReplayFormat.Version + "\ngame g\nengine e\n" + platformLine + "seed 1\nscreen 450x800\nstarted 0 0001-01-01T00:00:00\nbegin\nend 0\n";

    [Theory]
    [InlineData("linux-x64", "linux-x64", null)]
    [InlineData("linux-x64", "win-x64", null)]
    [InlineData("win-x64", "linux-x64", null)]
    [InlineData("osx-x64", "win-x64", null)]
    [InlineData("osx-arm64", "linux-arm64", null)]
    [InlineData(null, "linux-x64", null)]
    [InlineData(null, "osx-arm64", null)]
    [InlineData("osx-arm64", "linux-x64", "it was recorded on osx-arm64 and this is linux-x64; a recording replays only on a platform with the same processor (arm64)")]
    [InlineData("linux-x64", "osx-arm64", "it was recorded on linux-x64 and this is osx-arm64; a recording replays only on a platform with the same processor (x64)")]
    [InlineData("win-x86", "win-x64", "it was recorded on win-x86 and this is win-x64; a recording replays only on a platform with the same processor (x86)")]
    public void ARecordingReplaysOnlyWhereTheProcessorIsTheSame(string? recorded, string here, string? refusal)
    {
        Assert.Equal(refusal, ReplayPlatform.Refusal(recorded, here));

        // The same answer where a replay is really decided, after the builds.
        string header = recorded == null ? string.Empty : "platform " + recorded + "\n";
        Assert.True(ReplayFormat.TryRead(Recording(header), [], out var recording, out string? error), error);
        // Game and engine match the header's "g" and "e", so only the platform can cause a refusal
        // here.
        Assert.Equal(refusal, recording!.BuildMismatch("g", "e", here));
    }

    [Fact]
    public void ThisProcessNamesItsOwnPlatform()
    {
        // Whatever is neither Windows nor macOS is expected to be named linux.
        string system = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        Assert.Equal(system + "-" + RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant(), ReplayPlatform.Current);
        Assert.Equal("osx-arm64", ReplayPlatform.Name("osx", Architecture.Arm64));
    }

    [Theory]
    [InlineData("platform linux-x64\n", "linux-x64")]
    [InlineData("", null)]
    [InlineData("platform Linux-x64\n", "damaged")]
    [InlineData("platform linux\n", "damaged")]
    [InlineData("platform linux-x64-extra\n", "damaged")]
    [InlineData("platform -x64\n", "damaged")]
    [InlineData("platform linux-x64\nplatform win-x64\n", "damaged")]
    public void TheHeaderCarriesThePlatformAndOldRecordingsStillRead(string line, string? read)
    {
        // The list of save files can be empty because these recordings have no start files.
        bool ok = ReplayFormat.TryRead(Recording(line), [], out var recording, out string? error);
        // In the data "damaged" stands for a refused header, not for a platform name; null means
        // the header was read and names no platform.
        if (read == "damaged")
        {
            Assert.False(ok);
            Assert.Contains("damaged", error, StringComparison.Ordinal);
        }
        else
        {
            Assert.True(ok, error);
            Assert.Equal(read, recording!.header.platform);
        }
    }
}
