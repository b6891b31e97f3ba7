/*
 * Checks which file names count as leftovers of an interrupted image write, and that cleaning a
 * folder deletes only the old ones. Each test works in its own temporary folder, which Dispose
 * deletes with whatever the test left there.
 */
using Dashvale.Engine.Hosting;
using Xunit;

namespace Dashvale.Engine.Tests.Hosting;

public sealed class CaptureLeftoversTests : IDisposable
{
    /// <summary>
    /// 32 lowercase hex digits; the cases with capitals or only 16 digits must not match.
    /// </summary>
    private const string Digits = "0123456789abcdef0123456789abcdef";
    private readonly string folder = Directory.CreateTempSubdirectory("dashvale-leftovers-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(".shot.png." + Digits + ".tmp", true)]
    [InlineData(".a." + Digits + ".tmp", true)]
    [InlineData("." + Digits + ".tmp", false)]
    [InlineData(".shot.png.0123456789ABCDEF0123456789ABCDEF.tmp", false)]
    [InlineData(".shot.png.0123456789abcdef.tmp", false)]
    [InlineData("shot.png." + Digits + ".tmp", false)]
    [InlineData("PlayerPrefs.txt.tmp", false)]
    [InlineData(".shot.png." + Digits + ".png", false)]
    public void OnlyTheImageWritersNamesCount(string name, bool leftover) =>
        Assert.Equal(leftover, CaptureLeftovers.IsLeftoverName(name));

    [Fact]
    public void StaleLeftoversGoAndEverythingElseStays()
    {
        var now = DateTime.UtcNow;
        string stale = Touch(".shot.png." + Digits + ".tmp", now.AddMinutes(-2));
        string fresh = Touch(".other.png." + Digits + ".tmp", now.AddSeconds(-5));
        string save = Touch("PlayerPrefs.txt.tmp", now.AddHours(-1));

        // Only the first file passes both tests: it has a leftover's name and is two minutes old.
        // The second is five seconds old, so its writer may still be busy, and the hour-old save
        // has another name.
        Assert.Equal(1, CaptureLeftovers.RemoveStale(folder, now));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(save));
    }

    private string Touch(string name, DateTime writtenUtc)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, "x");
        // Set after the write, which would otherwise stamp the file with the current time.
        File.SetLastWriteTimeUtc(path, writtenUtc);
        return path;
    }
}
