using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Input;
using Dashvale.Engine.Replay;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Scene;

/// <summary>
/// A recorded session replayed headless must log and save exactly what it did, starting from the
/// save files it started from; a recording that does not fit this build, or whose log parts from
/// the replay's, is refused with one line that says why and where.
/// </summary>
public class ReplayTests
{
    // Two runs: the first starts at 1 s (frame 60) and dies, the tap at 12.5 s is "Play again".
    private const string Script = "down@1 up@3.5 down@4 up@6.5 down@6.7 up@7 down@12.5:225,240 up@12.6:225,240 down@13 up@15";
    private const int Frames = 1500;
    private const int Seed = 11;

    private static readonly string[] SaveFiles = ["PlayerPrefs.txt", "Desktop.txt", "GameServices.txt", "Attribution.txt"];

    // The second session on a folder, so the recording starts from real save files.
    private static readonly Lazy<(byte[] text, List<string> log, string folder)> Recorded = new(() =>
    {
        string folder = TestGame.NewFolder();
        Record(folder);
        return Record(folder);
    });

    [Fact]
    public void AReplayLogsAndSavesWhatTheRecordedSessionDid()
    {
        var (text, log, folder) = Recorded.Value;
        Assert.True(ReplayFormat.TryRead(Ascii(text), out var recording, out string? error), error);
        Assert.Contains(recording!.header.files, f => f.name == "PlayerPrefs.txt" && f.content != null);
        Assert.Contains(new ReplayEvent(400, ReplayEventKind.Pause), recording.events);
        Assert.Contains(new ReplayEvent(100, ReplayEventKind.KeyDown, key: KeyCode.LeftArrow), recording.events);

        string replayFolder = TestGame.NewFolder();
        var (replayed, divergence) = Replay(recording, replayFolder);

        Assert.True(divergence == null, divergence);
        Assert.Equal(log, replayed);
        foreach (string name in SaveFiles)
        {
            string recorded = Path.Combine(folder, name), replayedFile = Path.Combine(replayFolder, name);
            Assert.Equal(File.Exists(recorded), File.Exists(replayedFile));
            if (File.Exists(recorded))
            {
                Assert.Equal(File.ReadAllBytes(recorded), File.ReadAllBytes(replayedFile));
            }
        }

        // Watch replay shows the last run: it began with the tap on "Play again" and ended at its game over.
        Assert.Equal(Frames, recording.frameCount);
        Assert.InRange(recording.lastRunStart, 12 * 60, 13 * 60);
        Assert.True(recording.lastRunOver > recording.lastRunStart);
    }

    [Theory]
    [InlineData("version", "it is a version 2 recording; this build reads version 1")]
    [InlineData("garbage", "it is not a Dashvale recording")]
    [InlineData("truncated", "it is cut short: it stops in the middle of line")]
    [InlineData("truncated at a line's end", "it is cut short: it stops after frame")]
    [InlineData("damaged line", "it is damaged at line")]
    [InlineData("other build", "it was recorded by another build of the game")]
    [InlineData("changed checkpoint", "diverged from the recording by frame 60: the log there has")]
    [InlineData("changed closing checkpoint", "diverged from the recording at the end (after frame 1500)")]
    public void ARecordingThatDoesNotFitIsRefusedSayingWhy(string damage, string expected)
    {
        string text = Ascii(Recorded.Value.text);
        string damaged = damage switch
        {
            "version" => text.Replace("dashvale-replay 1\n", "dashvale-replay 2\n", StringComparison.Ordinal),
            "garbage" => "\u0001\u0002 not a recording at all",
            "truncated" => text[..(text.Length / 2)],
            "truncated at a line's end" => text[..(text.LastIndexOf("\nc ", StringComparison.Ordinal) + 1)],
            "damaged line" => text.Replace("\n60 ", "\n60 q7 ", StringComparison.Ordinal),
            "other build" => text.Replace("\ngame ", "\ngame 0", StringComparison.Ordinal),
            "changed checkpoint" => ChangeCheckpoint(text, "\nc 60 "),
            _ => ChangeCheckpoint(text, "\nc " + Frames + " ", last: true),
        };
        Assert.NotEqual(text, damaged);

        string? refusal;
        if (!ReplayFormat.TryRead(damaged, out var recording, out refusal))
        {
        }
        else if ((refusal = recording!.BuildMismatch(ReplayHeader.BuildOf(typeof(GameScenes).Assembly), ReplayHeader.EngineBuild)) == null)
        {
            (_, refusal) = Replay(recording, TestGame.NewFolder());
        }

        Assert.NotNull(refusal);
        Assert.Contains(expected, refusal, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refusal);
    }

    private static (byte[] text, List<string> log, string folder) Record(string folder)
    {
        var digest = new LogDigest(dataFolder: folder);
        Debug.AddSink(digest);
        try
        {
            var header = new ReplayHeader
            {
                gameBuild = ReplayHeader.BuildOf(typeof(GameScenes).Assembly),
                engineBuild = ReplayHeader.EngineBuild,
                seed = Seed,
                screenWidth = 450,
                screenHeight = 800,
                started = DateTime.Now,
                files = ReplayHeader.ReadFiles(folder, SaveFiles),
            };
            var game = new TestGame(Seed, folder);
            var recorder = new ReplayRecorder(header, digest);
            game.runtime.recorder = recorder;
            GameScenes.Load(game.runtime);
            var script = new InputScriptPlayer(InputScript.Parse(Script));
            for (int frame = 1; frame <= Frames; frame++)
            {
                // Besides the pointer: a key, the wheel and a focus loss, as the window reports them.
                if (frame is 100 or 105)
                {
                    game.runtime.keyboard.Report(KeyCode.LeftArrow, frame == 100);
                }

                if (frame == 110)
                {
                    game.runtime.pointer.ReportScroll(new Vector2(0f, -1.5f));
                }

                if (frame is 400 or 460)
                {
                    game.host.Pause(frame == 400);
                }

                script.Apply(game.runtime, HeadlessHost.FrameSeconds);
                game.host.Step();
            }

            game.host.Quit();
            game.Dispose();
            return (recorder.Finish(), Lines(game), folder);
        }
        finally
        {
            Debug.RemoveSink(digest);
        }
    }

    // Plays a recording as --replay does headless; the log lines and the divergence, if any.
    private static (List<string> log, string? divergence) Replay(ReplayRecording recording, string folder)
    {
        recording.header.WriteFiles(folder);
        var digest = new LogDigest(dataFolder: folder);
        Debug.AddSink(digest);
        try
        {
            var game = new TestGame(recording.header.seed, folder);
            var player = new ReplayPlayer(recording, digest);
            game.runtime.playback = player;
            GameScenes.Load(game.runtime);
            while (!player.finished)
            {
                game.runtime.RunFrame(player.BeginFrame(game.runtime));
                if (!player.EndFrame())
                {
                    break;
                }
            }

            if (player.finished)
            {
                player.End(game.runtime);
            }

            game.Dispose();
            player.Conclude();
            return (Lines(game), player.divergence);
        }
        finally
        {
            Debug.RemoveSink(digest);
        }
    }

    // The lines as the log shows them, each session's folder left out.
    private static List<string> Lines(TestGame game) =>
        game.host.log.Entries.Select(e => Debug.LevelName(e.Level) + ": " + e.Text.Replace(game.dataPath, "DATA", StringComparison.Ordinal)).ToList();

    private static string Ascii(byte[] text) => System.Text.Encoding.ASCII.GetString(text);

    // Flips the last digit of a checkpoint's hash.
    private static string ChangeCheckpoint(string text, string start, bool last = false)
    {
        int at = last ? text.LastIndexOf(start, StringComparison.Ordinal) : text.IndexOf(start, StringComparison.Ordinal);
        int end = text.IndexOf('\n', at + 1);
        char digit = text[end - 1];
        return text[..(end - 1)] + (digit == '0' ? '1' : '0') + text[end..];
    }
}
