using Dashvale.Game.Platform;

namespace Dashvale.Game.Tests.Platform;

/// <summary>The desktop attribution record: its lines, its length and what a torn write leaves.</summary>
public sealed class AttributionRecorderTests : IDisposable
{
    private readonly string folder = TestGame.NewFolder();

    private string file => Path.Combine(folder, AttributionRecorder.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private void ConnectAsTheGameDoes()
    {
        var kit = new AttributionRecorder(folder).GetInstance("KEY");
        kit.SetAppStoreType(AppStoreType.GooglePlay);
        kit.OptIn();
        kit.OptOutParams(["locale"]);
        kit.Connect();
    }

    private static string[] Old(int count) => [.. Enumerable.Range(1, count).Select(i => "2020-01-01T00:00:00Z open googleplay opted-out=locale #" + i)];

    /// <summary>Lines already there, and the line of the old record the file starts with after one more connect.</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(AttributionRecorder.MaxLines - 1, 1)]
    [InlineData(AttributionRecorder.MaxLines, AttributionRecorder.MaxLines - AttributionRecorder.LinesAfterTrim + 2)]
    // Bigger than the record ever grows by itself: read from its tail, trimmed all the same.
    [InlineData(5000, 5000 - AttributionRecorder.LinesAfterTrim + 2)]
    public void AConnectAppendsOneLineAndTrimsTheOldestPastTheLimit(int before, int firstKept)
    {
        var old = Old(before);
        File.WriteAllLines(file, old);

        ConnectAsTheGameDoes();

        var lines = File.ReadAllLines(file);
        Assert.Equal(old[(firstKept - 1)..], lines[..^1]);
        Assert.EndsWith(" open googleplay opted-out=locale", lines[^1], StringComparison.Ordinal);
        Assert.InRange(lines.Length, 2, AttributionRecorder.MaxLines);
        Assert.Single(Directory.GetFiles(folder));
    }

    /// <summary>A kill in the middle of a write leaves part of a line; the next connect drops it and keeps the rest.</summary>
    [Fact]
    public void ALineTornByAKillIsDroppedAndTheEarlierLinesStay()
    {
        var old = Old(3);
        File.WriteAllText(file, string.Join("\n", old) + "\n2020-01-02T00:0");

        ConnectAsTheGameDoes();

        var lines = File.ReadAllLines(file);
        Assert.Equal(old, lines[..^1]);
        // One time stamp, whole: a new line glued onto the torn one ("…T00:02030-…Z open") fails it.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ open googleplay opted-out=locale$", lines[^1]);
    }

    [Theory]
    [InlineData(false, new string[] { "locale" }, null)]
    [InlineData(true, new string[] { "locale", "ip address", "a\nb" }, "opted-out=locale,ip_address,a_b")]
    [InlineData(true, new string[0], "opted-out=-")]
    public void OnlyAnOptedInConnectIsRecordedAndParameterNamesCannotBreakTheLine(bool optIn, string[] optOut, string? recorded)
    {
        var kit = new AttributionRecorder(folder);
        kit.SetAppStoreType(AppStoreType.GooglePlay);
        if (optIn)
        {
            kit.OptIn();
        }

        kit.OptOutParams([.. optOut]);
        kit.Connect();

        if (recorded == null)
        {
            Assert.False(File.Exists(file));
            return;
        }

        string line = Assert.Single(File.ReadAllLines(file));
        Assert.EndsWith(" install googleplay " + recorded, line, StringComparison.Ordinal);
    }
}
