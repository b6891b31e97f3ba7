using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Input;
using Dashvale.Engine.Replay;
using Dashvale.Engine.UI;
using Dashvale.Game.Economy;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Scene;

/// <summary>
/// A recorded session replayed headless must log, save and show exactly what it did, starting
/// from the save files it started from; a recording that does not fit this build, or from which
/// the replay drifts, is refused with one line that says why and where.
/// </summary>
public class ReplayTests
{
    // The pointer: the first run starts at 1 s and dies; the tap at 12.5 s starts the second from the start screen.
    private const string Script = "down@1 up@3.5 down@12.5:225,240 up@12.6:225,240 down@13 up@15";
    private const int Frames = 1500;
    private const int Seed = 11;

    // Besides the pointer, by frame: a focus loss holds the first run until Escape frees it; after
    // its game over, a tap opens the shop, a wheel notch pages it, Escape closes it.
    private const int FocusLost = 90, FocusBack = 100, EscapeInRun = 110, ShopTap = 320, WheelNotch = 400, EscapeInShop = 460;

    private static readonly string[] SaveFiles = ["PlayerPrefs.txt", "Desktop.txt", "GameServices.txt", "Attribution.txt"];

    // What the session shows where the input above should have acted.
    private static readonly string[] Reactions = ["100 time scale 0", "120 time scale 1", "399 shop page 1", "430 shop page 2"];

    // The second session on a folder, so the recording starts from real save files.
    private static readonly Lazy<Session> Recorded = new(() =>
    {
        string folder = TestGame.NewFolder();
        Record(folder);
        return Record(folder);
    });

    private sealed record Session(byte[] text, List<string> log, string folder, List<string> seen, ReplayRecorder recorder);

    [Fact]
    public void AReplayLogsSavesAndShowsWhatTheRecordedSessionDid()
    {
        var recorded = Recorded.Value;
        Assert.True(ReplayFormat.TryRead(Ascii(recorded.text), SaveFiles, out var recording, out string? error), error);
        Assert.Contains(recording!.header.files, f => f.name == "PlayerPrefs.txt" && f.content != null);
        Assert.Equal(
            [
                new ReplayEvent(FocusLost, ReplayEventKind.Pause), new ReplayEvent(FocusBack, ReplayEventKind.Resume),
                new ReplayEvent(EscapeInRun, ReplayEventKind.KeyDown, key: KeyCode.Escape), new ReplayEvent(EscapeInRun + 5, ReplayEventKind.KeyUp, key: KeyCode.Escape),
                new ReplayEvent(WheelNotch, ReplayEventKind.Scroll, 0f, -1f),
            ],
            recording.events.Where(e => e.kind is ReplayEventKind.Pause or ReplayEventKind.Resume or ReplayEventKind.Scroll || (e.kind is ReplayEventKind.KeyDown or ReplayEventKind.KeyUp && e.frame < EscapeInShop)));

        // The game reacted: the focus loss held the run and Escape freed it; the wheel paged the shop.
        Assert.Equal(Reactions, recorded.seen);

        string replayFolder = TestGame.NewFolder();
        var (replayed, seen, divergence) = Replay(recording, replayFolder);

        Assert.True(divergence == null, divergence);
        Assert.Equal(recorded.log, replayed);
        Assert.Equal(recorded.seen, seen);
        foreach (string name in SaveFiles)
        {
            string recordedFile = Path.Combine(recorded.folder, name), replayedFile = Path.Combine(replayFolder, name);
            Assert.Equal(File.Exists(recordedFile), File.Exists(replayedFile));
            if (File.Exists(recordedFile))
            {
                Assert.Equal(File.ReadAllBytes(recordedFile), File.ReadAllBytes(replayedFile));
            }
        }

        // Watch replay shows the last run: it began with the tap at 12.5 s and ended at its game over.
        Assert.Equal(Frames, recording.frameCount);
        Assert.InRange(recording.lastRunStart, 12 * 60, 13 * 60);
        Assert.True(recording.lastRunOver > recording.lastRunStart);
        Assert.False(recording.open);
    }

    [Theory]
    [InlineData("version", "it is a version 3 recording; this build reads version 2")]
    [InlineData("garbage", "it is not a Dashvale recording")]
    [InlineData("truncated", "it is cut short: it stops in the middle of line")]
    [InlineData("truncated at a line's end", "it is cut short: it stops after frame")]
    [InlineData("damaged line", "it is damaged at line")]
    [InlineData("checkpoint short of a field", "it is damaged at line")]
    [InlineData("other build", "it was recorded by another build of the game")]
    [InlineData("changed log hash", "diverged from the recording by frame 60: the log there has the recording's")]
    [InlineData("changed clock", "diverged from the recording by frame 60: the clock differs; the log matches")]
    [InlineData("changed bodies", "diverged from the recording by frame 60: the physics bodies differ; the log matches")]
    [InlineData("changed counters", "diverged from the recording by frame 60: the game's counters differ; the log matches")]
    [InlineData("changed random draws", "diverged from the recording by frame 60: the random draws differ; the log matches")]
    [InlineData("changed closing checkpoint", "diverged from the recording at the end (after frame 1500): the log there has")]
    public void ARecordingThatDoesNotFitIsRefusedSayingWhy(string damage, string expected)
    {
        string text = Ascii(Recorded.Value.text);
        string damaged = damage switch
        {
            "version" => text.Replace("dashvale-replay 2\n", "dashvale-replay 3\n", StringComparison.Ordinal),
            "garbage" => "\u0001\u0002 not a recording at all",
            "truncated" => text[..(text.Length / 2)],
            "truncated at a line's end" => text[..(text.LastIndexOf("\nc ", StringComparison.Ordinal) + 1)],
            "damaged line" => text.Replace("\n60 ", "\n60 q7 ", StringComparison.Ordinal),
            "checkpoint short of a field" => ChangeCheckpoint(text, "\nc 120 ", field: 7, to: string.Empty),
            "other build" => text.Replace("\ngame ", "\ngame 0", StringComparison.Ordinal),
            "changed log hash" => ChangeCheckpoint(text, "\nc 60 ", field: 3),
            "changed clock" => ChangeCheckpoint(text, "\nc 60 ", field: 4),
            "changed bodies" => ChangeCheckpoint(text, "\nc 60 ", field: 5),
            "changed counters" => ChangeCheckpoint(text, "\nc 60 ", field: 6),
            "changed random draws" => ChangeCheckpoint(text, "\nc 60 ", field: 7),
            _ => ChangeCheckpoint(text, "\nc " + Frames + " ", field: 3, last: true),
        };
        Assert.NotEqual(text, damaged);

        string? refusal = Refusal(damaged);
        Assert.NotNull(refusal);
        Assert.True(refusal.Contains(expected, StringComparison.Ordinal), refusal);
        Assert.DoesNotContain('\n', refusal);
    }

    // A replay that parts from its recording, in whatever it does not show in its log, is stopped
    // at the first checkpoint at or after the frame that changed.
    [Theory]
    [InlineData("a time step deleted", 't', 500, 0)]
    [InlineData("a press a frame later", 'd', 0, 1)]
    [InlineData("a press a frame earlier", 'd', 1, -1)]
    [InlineData("a changed seed", ' ', 0, 0)]
    public void ADriftIsCaughtAtTheCheckpointAfterIt(string change, char letter, int nth, int moveBy)
    {
        string text = Ascii(Recorded.Value.text);
        var (changed, frame) = change == "a changed seed"
            ? (text.Replace("\nseed " + Seed + "\n", "\nseed " + (Seed + 1) + "\n", StringComparison.Ordinal), 1)
            : Shift(text, letter, nth, moveBy);
        Assert.NotEqual(text, changed);

        int touched = Math.Min(frame, frame + moveBy);
        int due = (touched + ReplayRecorder.CheckpointEvery - 1) / ReplayRecorder.CheckpointEvery * ReplayRecorder.CheckpointEvery;
        Assert.StartsWith("diverged from the recording by frame " + due + ": ", Refusal(changed));
    }

    // The host writes LastSession.replay as the session goes; a session killed between flushes
    // leaves a recording that replays to its last flush.
    [Fact]
    public void ARecordingFlushedAsTheSessionRunsIsWholeAfterEachFlushAndReplaysToTheLast()
    {
        string folder = TestGame.NewFolder(), files = TestGame.NewFolder();
        string path = Path.Combine(files, "LastSession.replay"), abandoned = Path.Combine(files, "killed.replay");
        Session finished;
        using (var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite))
        {
            finished = Record(folder, (frame, recorder) =>
            {
                if (frame % 250 != 0)
                {
                    return;
                }

                recorder.FlushTo(file);
                Assert.True(ReplayFormat.TryRead(ReadShared(path), SaveFiles, out var flushed, out string? error), error);
                Assert.True(flushed!.open);
                Assert.False(flushed.quit);
                Assert.Equal(frame, flushed.frameCount);
                if (frame == 750)
                {
                    File.Copy(path, abandoned);
                }
            });

            // Once the recording is finished, a last flush leaves it whole and closed.
            finished.recorder.FlushTo(file);
        }

        Assert.Equal(finished.text, File.ReadAllBytes(path));

        Assert.True(ReplayFormat.TryRead(File.ReadAllText(abandoned), SaveFiles, out var recording, out string? refusal), refusal);
        Assert.True(recording!.open);
        Assert.Equal(750, recording.frameCount);
        var (_, _, divergence) = Replay(recording, TestGame.NewFolder());
        Assert.True(divergence == null, divergence);
    }

    private static Session Record(string folder, Action<int, ReplayRecorder>? betweenFrames = null)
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
            var runtime = game.runtime;
            var recorder = new ReplayRecorder(header, digest);
            runtime.recorder = recorder;
            GameScenes.Load(runtime);
            var script = new InputScriptPlayer(InputScript.Parse(Script));
            var seen = new List<string>();
            var shopButton = Vector2.Zero;
            for (int frame = 1; frame <= Frames; frame++)
            {
                // As the window reports them: focus, keys, the wheel; the shop's button where it is drawn.
                float step = StepOf(frame);
                if (frame is FocusLost or FocusBack)
                {
                    runtime.NotifyPause(frame == FocusLost);
                }

                if (frame is EscapeInRun or EscapeInRun + 5 or EscapeInShop or EscapeInShop + 5)
                {
                    runtime.keyboard.Report(KeyCode.Escape, frame is EscapeInRun or EscapeInShop);
                }

                if (frame == WheelNotch)
                {
                    runtime.pointer.ReportScroll(new Vector2(0f, -1f));
                }

                if (frame == ShopTap)
                {
                    shopButton = runtime.Objects.Single(o => o.name == "shop button" && o.activeInHierarchy).GetComponent<RectTransform>()!.GetViewportRect().center;
                }

                if (frame is >= ShopTap and < ShopTap + 5)
                {
                    runtime.pointer.Report(frame < ShopTap + 4, shopButton);
                }
                else
                {
                    script.Apply(runtime, step);
                }

                runtime.RunFrame(step);
                Look(runtime, frame, seen);
                betweenFrames?.Invoke(frame, recorder);
            }

            game.host.Quit();
            game.Dispose();
            return new Session(recorder.Finish(), Lines(game), folder, seen, recorder);
        }
        finally
        {
            Debug.RemoveSink(digest);
        }
    }

    // Plays a recording as --replay does headless; the log lines, what the game showed, and the divergence, if any.
    private static (List<string> log, List<string> seen, string? divergence) Replay(ReplayRecording recording, string folder)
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
            var seen = new List<string>();
            while (!player.finished)
            {
                game.runtime.RunFrame(player.BeginFrame(game.runtime));
                if (!player.EndFrame())
                {
                    break;
                }

                Look(game.runtime, player.frame, seen);
            }

            if (player.finished)
            {
                player.End(game.runtime);
            }

            game.Dispose();
            player.Conclude();
            return (Lines(game), seen, player.divergence);
        }
        finally
        {
            Debug.RemoveSink(digest);
        }
    }

    // Why a recording's text is refused, by the reader, the build check or the replay; null if it is not.
    private static string? Refusal(string text)
    {
        if (!ReplayFormat.TryRead(text, SaveFiles, out var recording, out string? refusal))
        {
            return refusal;
        }

        return recording!.BuildMismatch(ReplayHeader.BuildOf(typeof(GameScenes).Assembly), ReplayHeader.EngineBuild)
            ?? Replay(recording, TestGame.NewFolder()).divergence;
    }

    // A window's frames differ a little in length, so every frame line has a time step to lose.
    private static float StepOf(int frame) => (1f / 60f) * (1f + (0.04f * MathF.Sin(frame)));

    private static void Look(GameRuntime runtime, int frame, List<string> seen)
    {
        if (frame is 100 or 120)
        {
            seen.Add(frame + " time scale " + runtime.timeScale);
        }
        else if (frame is 399 or 430)
        {
            seen.Add(frame + " shop page " + SkinCarousel.instance!.CurrentScreen());
        }
    }

    // The lines as the log shows them, each session's folder left out.
    private static List<string> Lines(TestGame game) =>
        game.host.log.Entries.Select(e => Debug.LevelName(e.Level) + ": " + e.Text.Replace(game.dataPath, "DATA", StringComparison.Ordinal)).ToList();

    private static string Ascii(byte[] text) => System.Text.Encoding.ASCII.GetString(text);

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, System.Text.Encoding.ASCII);
        return reader.ReadToEnd();
    }

    // Changes one field of a checkpoint line (by default, flips the last digit of a hash; an empty text removes the field).
    private static string ChangeCheckpoint(string text, string start, int field, string? to = null, bool last = false)
    {
        int at = (last ? text.LastIndexOf(start, StringComparison.Ordinal) : text.IndexOf(start, StringComparison.Ordinal)) + 1;
        int end = text.IndexOf('\n', at);
        var words = text[at..end].Split(' ').ToList();
        string old = words[field];
        if (to == string.Empty)
        {
            words.RemoveAt(field);
        }
        else
        {
            words[field] = to ?? old[..^1] + (old[^1] == '0' ? '1' : '0');
        }

        return text[..at] + string.Join(' ', words) + text[end..];
    }

    // Takes the nth change with that letter out of its frame line and, unless moveBy is 0, puts it
    // into the line of the frame moveBy away (every frame has one: each has its own time step).
    // Returns the text and the frame the change was in.
    private static (string text, int frame) Shift(string text, char letter, int nth, int moveBy)
    {
        var lines = text.Split('\n');
        int begin = Array.IndexOf(lines, "begin");
        for (int i = begin + 1; i < lines.Length; i++)
        {
            var words = lines[i].Split(' ').ToList();
            if (lines[i].Length == 0 || !char.IsAsciiDigit(lines[i][0]))
            {
                continue;
            }

            int w = words.FindIndex(1, x => x[0] == letter);
            if (w < 0 || nth-- > 0)
            {
                continue;
            }

            int frame = int.Parse(words[0], System.Globalization.CultureInfo.InvariantCulture);
            string change = words[w];
            words.RemoveAt(w);
            lines[i] = string.Join(' ', words);
            if (moveBy != 0)
            {
                int to = Array.FindIndex(lines, l => l.StartsWith((frame + moveBy) + " ", StringComparison.Ordinal));
                Assert.True(to > begin, "no line for frame " + (frame + moveBy));
                lines[to] += " " + change;
            }

            // A frame left with no change has no line.
            return (string.Join('\n', lines.Where(l => l != frame.ToString(System.Globalization.CultureInfo.InvariantCulture))), frame);
        }

        throw new InvalidOperationException("the recording has too few '" + letter + "' changes");
    }
}
