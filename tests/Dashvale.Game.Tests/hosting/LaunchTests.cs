/*
 * Starts the built executable as a separate process and checks its exit code, its standard error
 * and the files it leaves. The Recorded fixture runs the game once to make a valid 30-frame
 * recording, which the tests copy or alter as input. Each test makes its own Work folder, which
 * holds its files and a private temporary folder and is deleted when the test ends. Launch passes
 * that temporary folder on as TMPDIR, while LaunchWith takes any path for it.
 */
using System.Diagnostics;
using System.Text;

namespace Dashvale.Game.Tests.Hosting;

/// <summary>
/// The built executable launched on outside files: recordings whose start files are not the
/// session's saves, --record onto the data folder's own files, an unusable TMPDIR. Each ends
/// with the README's exit code and one line, and leaves nothing behind in the temporary folder
/// or the data folder.
/// </summary>
public sealed class LaunchTests : IClassFixture<LaunchTests.Recorded>
{
    /// <summary>
    /// Written as an existing save before a launch, so that a test can tell whether the game
    /// replaced or lost it.
    /// </summary>
    private const string Save = "highscore : 321 : System.Int32 ; currency : 654 : System.Int32 ; gamesPlayed : 40 : System.Int32 ; savedData : True : System.Boolean";

    private readonly Recorded recorded;

    public LaunchTests(Recorded recorded) => this.recorded = recorded;

    /// <summary>
    /// Each row is a start-file line to insert and the reason expected for refusing it. The names
    /// include a NUL character, the parent folder and files that the game keeps but that are not
    /// saves.
    /// </summary>
    [Theory]
    [InlineData("file Player\0Prefs.txt 1 eA==", "'Player\\u0000Prefs.txt' is not one of the save files")]
    [InlineData("file Dashvale.lock 1 eA==", "'Dashvale.lock' is not one of the save files")]
    [InlineData("absent Dashvale.lock", "'Dashvale.lock' is not one of the save files")]
    [InlineData("file Player.log 1 eA==", "'Player.log' is not one of the save files")]
    [InlineData("absent LastSession.replay", "'LastSession.replay' is not one of the save files")]
    [InlineData("file .. 1 eA==", "'..' is not one of the save files")]
    [InlineData("huge", "PlayerPrefs.txt is 5242880 bytes, more than the 4194304 a start file may have")]
    public void ARecordingWhoseStartFileIsNotASaveIsRefusedAndLeavesNothing(string line, string why)
    {
        if (line == "huge")
        {
            // The row holds only a marker and the line is built here: 5 << 20 is 5242880 bytes,
            // above the limit of 4194304 (4 << 20). The stated length and the encoded bytes agree,
            // so the size is the only thing to refuse.
            line = "file PlayerPrefs.txt " + (5 << 20) + " " + Convert.ToBase64String(new byte[5 << 20]);
        }

        using var work = new Work();
        string mutant = work.Path("mutant.replay");
        // The line goes in just before "begin", after the recording's own start lines. If that
        // marker were not found the text would stay valid, the launch would not end with 4, and
        // the test would fail.
        File.WriteAllText(mutant, recorded.text.Replace("\nbegin\n", "\n" + line + "\nbegin\n", StringComparison.Ordinal));

        // Without --data-dir (a temporary folder) and onto a folder with a lock and a save.
        var (code, error) = Launch(work, "--headless", "--replay", mutant);
        Assert.Equal((4, "error: the recording " + mutant + " is refused: at line 13, its start file " + why), (code, Cut(error, why)));
        // With no data folder named, the refusal must leave nothing in the private temporary
        // folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(work.temp));

        string data = work.Folder("data");
        File.WriteAllText(System.IO.Path.Combine(data, "PlayerPrefs.txt"), Save);
        File.WriteAllText(System.IO.Path.Combine(data, "Dashvale.lock"), "left by a former game");
        (code, _) = Launch(work, "--headless", "--replay", mutant, "--data-dir", data);
        Assert.Equal(4, code);
        // The second launch names an existing data folder. Its file list and both contents must be
        // unchanged, including the lock file that was already there.
        Assert.Equal(["Dashvale.lock", "PlayerPrefs.txt"], Directory.GetFiles(data).Select(System.IO.Path.GetFileName).Order());
        Assert.Equal(Save, File.ReadAllText(System.IO.Path.Combine(data, "PlayerPrefs.txt")));
        Assert.Equal("left by a former game", File.ReadAllText(System.IO.Path.Combine(data, "Dashvale.lock")));
    }

    /// <summary>
    /// The second value is the file name the refusal must give, or null where the recording is
    /// allowed. The rows reach the same files through a "." segment, a linked folder, a linked file
    /// and a different letter case, so comparing the paths as typed would not be enough.
    /// </summary>
    [Theory]
    [InlineData("data/PlayerPrefs.txt", "PlayerPrefs.txt")]
    [InlineData("data/./PlayerPrefs.txt.tmp", "PlayerPrefs.txt.tmp")]
    [InlineData("link/PlayerPrefs.txt", "PlayerPrefs.txt")]
    [InlineData("prefs-link", "PlayerPrefs.txt")]
    [InlineData("data/PLAYER.LOG", "Player.log")]
    [InlineData("data/Dashvale.lock", "Dashvale.lock")]
    [InlineData("data/LastSession.replay", "LastSession.replay")]
    [InlineData("data/OnlineToken.txt", "OnlineToken.txt")]
    [InlineData("data/Outbox/0000000000000000001-0000000300.replay", "Outbox/0000000000000000001-0000000300.replay")]
    [InlineData("data/run.replay", null)]
    public void RecordRefusesTheDataFoldersOwnFiles(string target, string? own)
    {
        using var work = new Work();
        string data = work.Folder("data");
        string prefs = System.IO.Path.Combine(data, "PlayerPrefs.txt");
        File.WriteAllText(prefs, Save);
        // One link points to the folder and one to the save itself, so a target can lead to the
        // save through a parent or through its last part.
        Directory.CreateSymbolicLink(work.Path("link"), data);
        File.CreateSymbolicLink(work.Path("prefs-link"), prefs);

        var (code, error) = Launch(work, "--headless", "--frames", "5", "--data-dir", data, "--record", work.Path(target));
        if (own == null)
        {
            Assert.Equal(0, code);
            Assert.StartsWith("dashvale-replay ", File.ReadAllText(work.Path(target)), StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal((2, "error: --record " + work.Path(target) + " names " + own + ", a file the game keeps in its data folder " + data + "; write the recording to another file"), (code, error));
            // A session writes LastSession.replay to its data folder, so its absence shows that
            // the refusal came before any play.
            Assert.False(File.Exists(System.IO.Path.Combine(data, "LastSession.replay")), "the game ran");
        }

        // Holds for refused and accepted targets alike: the old high score survives even the run
        // of five frames.
        Assert.Contains("highscore : 321 : System.Int32", File.ReadAllText(prefs), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("a file")]
    public void AnUnusableTmpdirFallsBackWithOneWarning(string tmpdir)
    {
        using var work = new Work();
        string replay = work.Path("session.replay");
        File.WriteAllText(replay, recorded.text);
        // In the "missing" case nothing is created at this path; in the other one it is a file,
        // where no folder can be used.
        string unusable = work.Path("tmpdir");
        if (tmpdir == "a file")
        {
            File.WriteAllText(unusable, string.Empty);
        }

        var (code, error) = LaunchWith(unusable, work, "--headless", "--replay", replay);
        Assert.Equal(0, code);
        Assert.StartsWith("warning: The temporary folder " + unusable + " cannot be used (", error, StringComparison.Ordinal);
        // StartsWith above fixes the first line; this check makes sure that no second warning
        // follows it, while other lines are allowed.
        Assert.Single(error.Split('\n'), l => l.StartsWith("warning: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AReplayReadsNoFurtherThanItsCap()
    {
        using var work = new Work();
        // This device gives zero bytes without end, so a reader that looked for the end of the
        // file would not return. The refusal shows that reading stops at the size limit.
        var (code, error) = Launch(work, "--headless", "--replay", "/dev/zero");
        Assert.Equal((4, "error: the recording /dev/zero is refused: it is larger than 65 MiB, more than any recording the game writes"), (code, error));
    }

    private static (int code, string error) Launch(Work work, params string[] args) => LaunchWith(work.temp, work, args);

    // The game as a player starts it, with no display and the given TMPDIR; its exit code and standard error.
    private static (int code, string error) LaunchWith(string tmpdir, Work work, params string[] args)
    {
        var start = new ProcessStartInfo(Recorded.Game)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = work.root,
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("DISPLAY");
        start.Environment["TMPDIR"] = tmpdir;
        // Keeps the default data location inside the test's folder, so launches without --data-dir
        // do not touch the user's own.
        start.Environment["XDG_DATA_HOME"] = work.Path("xdg");
        using var game = Process.Start(start)!;
        // Standard output is read in the background while standard error is read here. Reading
        // them one after the other could hang: the game would block on the full pipe that nobody
        // was emptying.
        var output = game.StandardOutput.ReadToEndAsync();
        string error = game.StandardError.ReadToEnd();
        _ = output.Result;
        Assert.True(game.WaitForExit(60_000), "the game did not end");
        // The exit code can be read only once the process has ended, which the assertion before it
        // ensures.
        return (game.ExitCode, error.TrimEnd('\n'));
    }

    // A refusal's line up to the end of the reason looked for (the list of save files follows it).
    private static string Cut(string error, string why)
    {
        // A reason that is not found returns the whole text, so the failed comparison shows what
        // the game really printed.
        int at = error.IndexOf(why, StringComparison.Ordinal);
        return at < 0 ? error : error[..(at + why.Length)];
    }

    /// <summary>A recording of this build, made once by the executable.</summary>
    public sealed class Recorded : IDisposable
    {
        public static readonly string Game = System.IO.Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Dashvale.exe" : "Dashvale");

        private readonly Work work = new();

        public Recorded()
        {
            // If the constructor throws, no fixture exists to be disposed, so the folder is
            // deleted here before the exception goes on.
            try
            {
                string path = work.Path("session.replay");
                var (code, error) = Launch(work, "--headless", "--frames", "30", "--seed", "1", "--data-dir", work.Path("data"), "--record", path);
                Assert.True(code == 0, error);
                text = File.ReadAllText(path, Encoding.ASCII);
            }
            catch
            {
                work.Dispose();
                throw;
            }
        }

        public string text { get; }

        public void Dispose() => work.Dispose();
    }

    // A folder of the test's own, with a private TMPDIR inside.
    private sealed class Work : IDisposable
    {
        public Work()
        {
            // The root must be set first, because Folder builds its path from it.
            root = Directory.CreateTempSubdirectory("dashvale-launch-").FullName;
            temp = Folder("tmp");
        }

        public string root { get; }

        public string temp { get; }

        public string Path(string name) => System.IO.Path.Combine(root, name);

        public string Folder(string name) => Directory.CreateDirectory(Path(name)).FullName;

        /// <summary>
        /// Deletes everything below the root, so a test's processes must have ended and whatever it
        /// checks must be read before this runs.
        /// </summary>
        public void Dispose() => Directory.Delete(root, recursive: true);
    }
}
