/*
 * Feeds ReplayFormat small recordings built as text, and streams, to check what it refuses and
 * with which message. Recording puts the start file lines under a fixed header, so a test changes
 * only the lines it is about. The expected messages name line numbers and sizes, so a change to
 * that header or to the caps has to be carried into them.
 */
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Replay;

namespace Dashvale.Engine.Tests.Replay;

/// <summary>What the reader lets in: start files that are the session's saves and nothing else, the three ways a recording ends, and no more than its size cap.</summary>
public sealed class ReplayReaderTests : IDisposable
{
    private static readonly string[] SaveFiles = ["PlayerPrefs.txt", "Desktop.txt"];

    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("dashvale-reader-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Recording(string startFiles, string end = "end 0") =>
        "dashvale-replay " + ReplayFormat.Version + "\ngame g\nengine e\nseed 1\nscreen 450x800\nstarted 0 0001-01-01T00:00:00\n"
        + startFiles + "\nbegin\n" + end + "\n";

    // A start file is written into, or deleted from, the replay's data folder: only a save file
    // of the session or its temporary sibling, never the game's lock, log or recordings, a path
    // or a name the file system chokes on.
    [Theory]
    [InlineData("PlayerPrefs.txt", true)]
    [InlineData("PlayerPrefs.txt.tmp", true)]
    [InlineData("Desktop.txt", true)]
    [InlineData("Player\0Prefs.txt", false)]
    [InlineData("Dashvale.lock", false)]
    [InlineData("Player.log", false)]
    [InlineData("LastSession.replay", false)]
    [InlineData("Screenshot.png", false)]
    [InlineData("GameServices.txt", false)]
    [InlineData("playerprefs.txt", false)]
    [InlineData("PlayerPrefs.txt.tmp.tmp", false)]
    [InlineData(".tmp", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("../PlayerPrefs.txt", false)]
    [InlineData("a/PlayerPrefs.txt", false)]
    [InlineData("a\\PlayerPrefs.txt", false)]
    [InlineData("c:PlayerPrefs.txt", false)]
    public void AStartFileMustBeOneOfTheSessionsSaveFiles(string name, bool accepted)
    {
        // Both forms are tried, since one names a file to write and the other a file to delete; a
        // name must pass or fail in both.
        foreach (string line in new[] { "file " + name + " 1 eA==", "absent " + name })
        {
            bool read = ReplayFormat.TryRead(Recording(line), SaveFiles, out var recording, out string? error);
            // Safe keeps names such as the one with a NUL readable in the failure message.
            Assert.True(read == accepted, LogText.Safe(line) + ": " + (error ?? "accepted"));
            if (accepted)
            {
                Assert.Equal(name, Assert.Single(recording!.header.files).name);
            }
            else
            {
                Assert.Equal("at line 7, its start file '" + LogText.Safe(name, 64) + "' is not one of the save files a session starts from "
                    + "(PlayerPrefs.txt, Desktop.txt, or one of those with .tmp)", error);
            }
        }
    }

    /// <summary>
    /// The first two rows stand on either side of the cap: 4194304 bytes pass and 4194305 do not.
    /// The negative numbers are not sizes but pick the special lines built below.
    /// </summary>
    [Theory]
    [InlineData(ReplayHeader.MaxFileBytes, null)]
    [InlineData(ReplayHeader.MaxFileBytes + 1, "at line 7, its start file PlayerPrefs.txt is 4194305 bytes, more than the 4194304 a start file may have")]
    [InlineData(-2, "at line 7, its start file PlayerPrefs.txt is 2000000000 bytes, more than the 4194304 a start file may have")]
    [InlineData(-1, "at line 8, its start file PlayerPrefs.txt is given twice")]
    public void AStartFileIsCappedAndGivenOnce(int size, string? expected)
    {
        string line = size switch
        {
            // A size claimed far past the cap is refused before its content is looked at.
            -2 => "file PlayerPrefs.txt 2000000000 eA==",
            -1 => "file PlayerPrefs.txt 1 eA==\nabsent PlayerPrefs.txt",
            _ => "file PlayerPrefs.txt " + size + " " + Convert.ToBase64String(new byte[size]),
        };
        // The result is not checked because the error tells as much: null is expected only for the
        // recording that is accepted.
        ReplayFormat.TryRead(Recording(line), SaveFiles, out var recording, out string? error);
        Assert.Equal(expected, error);
        if (expected == null)
        {
            Assert.Equal(size, Assert.Single(recording!.header.files).content!.Length);
        }
    }

    [Theory]
    [InlineData("end 0", false, false)]
    [InlineData("cut 0", true, false)]
    [InlineData("open 0", false, true)]
    public void ARecordingEndsClosedCutOrStillOpen(string end, bool cut, bool open)
    {
        Assert.True(ReplayFormat.TryRead(Recording("absent Desktop.txt", end), SaveFiles, out var recording, out string? error), error);
        // At most one of the two flags is set; a recording that ended normally has neither.
        Assert.Equal((cut, open), (recording!.cut, recording.open));
    }

    // Reading stops at the cap: a stream that never ends (as /dev/zero) is refused, not held whole.
    [Fact]
    public void AFileIsReadNoFurtherThanItsCap()
    {
        var endless = new Endless();
        Assert.Null(ReplayFormat.ReadUpTo(endless, 1000));
        // One byte past the cap is enough to know the stream is too long. Endless fills every
        // request in full, so this also shows that no more than 1001 bytes were asked for in
        // total.
        Assert.Equal(1001, endless.given);

        var path = Path.Combine(folder, "exact");
        File.WriteAllBytes(path, new byte[1000]);
        using (var stream = File.OpenRead(path))
        {
            // A file of exactly the cap's length is still accepted and comes back whole.
            Assert.Equal(1000, ReplayFormat.ReadUpTo(stream, 1000)!.Length);
        }

        // A missing file comes back as an error text, not as an exception the caller would have to
        // catch.
        Assert.False(ReplayFormat.TryReadFile(Path.Combine(folder, "gone"), SaveFiles, out _, out string? error));
        Assert.StartsWith("it cannot be read: ", error);
        // The device exists only on Unix-like systems; elsewhere this part is skipped.
        if (File.Exists("/dev/zero"))
        {
            Assert.False(ReplayFormat.TryReadFile("/dev/zero", SaveFiles, out _, out error));
            Assert.Equal("it is larger than 65 MiB, more than any recording the game writes", error);
        }
    }

    // Zeros forever, counting what it gave.
    private sealed class Endless : Stream
    {
        public long given;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        /// <summary>
        /// Throws, as a stream that cannot seek may, so a reader that trusts the length instead of
        /// counting what it reads fails the test.
        /// </summary>
        public override long Length => throw new NotSupportedException();

        public override long Position { get => given; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // A Read must fill the buffer itself, which may still hold old bytes. It returns the
            // full count and not 0, which would mean the end of the stream.
            Array.Clear(buffer, offset, count);
            given += count;
            return count;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
