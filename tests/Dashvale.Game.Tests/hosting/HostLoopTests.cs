/*
 * Runs HostLoop.Run to its end in-process against a FakePresenter and checks the exit code, the
 * report text, the log, the order of runtime roles and the files left in a temporary folder.
 * Launch is the shared path: it builds Sessions and the loop, hands the loop to the test through a
 * callback, runs it and returns the results. A test steers a run from the presenter's poll
 * callback, keyed on the runtime's frameCount, and from an IFrameInput that plays a scripted
 * pointer. Recordings are read back from the session folder and, in several tests, passed to
 * Launch again as replays.
 */
using System.Runtime.InteropServices;
using System.Text;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Input;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Replay;
using Dashvale.Game.Core;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Hosting;

/// <summary>
/// The one host loop, driven with the real game and a presenter that only pretends to be a
/// window: how each kind of launch ends, what is saved and recorded then and with which exit
/// code, Watch replay's hand-over between sessions, and the signals.
/// </summary>
public class HostLoopTests
{
    /// <summary>
    /// Launch gives this list to Sessions, and the tests give it to ReplayFormat.TryRead, so a
    /// recording is written and read against the same set of file names.
    /// </summary>
    private static readonly string[] SaveFiles = ["PlayerPrefs.txt", "Desktop.txt", "GameServices.txt", "Attribution.txt"];

    // A run starts at 0.5 s; the pointer is let go at 1.5 s.
    private const string RunScript = "down@0.5 up@1.5";

    /// <summary>
    /// The table covers endings that come from the poll callback (a signal, a closed window, the
    /// game quitting) and ones that come from the frame limit. A file that cannot be written turns
    /// the exit code to 1 only when the launch options asked for it; pictures the game takes by
    /// itself leave it at 0.
    /// </summary>
    [Theory]
    [InlineData("frames", 0)]
    [InlineData("signal", 0)]
    [InlineData("window closed", 0)]
    [InlineData("the game quits", 0)]
    [InlineData("screenshot cannot be written", 1)]
    [InlineData("the game's own pictures cannot be written", 0)]
    [InlineData("recording cannot be written", 1)]
    public void ASessionEndsWithItsQuitSaveAndItsRecording(string ending, int expectedCode)
    {
        string folder = TestGame.NewFolder();
        var presenter = new FakePresenter();
        // The limit of 240 frames is set only for endings the poll callback does not bring about.
        // For the other three it stays null, so the run stops only if the loop acts on what
        // happens at frame 200.
        var options = new GameOptions
        {
            headless = true,
            seed = 4,
            frames = ending is "frames" || ending.EndsWith("cannot be written", StringComparison.Ordinal) ? 240 : null,
            recordPath = ending.StartsWith("recording", StringComparison.Ordinal) ? Path.Combine(Blocker(folder), "r.replay") : null,
        };
        // The poll callback captures this variable, not its value. Launch assigns it through its
        // callback before Run starts polling, so the null-forgiving use in the signal case holds.
        HostLoop? loop = null;
        bool ownPictures = ending.StartsWith("the game's own", StringComparison.Ordinal);
        // Up to frame 199 each poll answers with the default and, for the game's own pictures,
        // reinstalls the failing file opener. From frame 200 on the ending under test is given at
        // every poll, so Signal or Quit may run more than once without harm.
        presenter.poll = runtime => runtime.frameCount < 200 ? OwnPictures(runtime, ownPictures) : ending switch
        {
            "signal" => Signal(loop!),
            "window closed" => new HostPoll(close: true),
            "the game quits" => Quit(runtime),
            _ => default,
        };

        // F12 in frame 100 asks for the camera's picture; a run let go at once ends in a fall,
        // whose picture comes before frame 200.
        var script = new InputScriptPlayer(InputScript.Parse(ownPictures ? "down@0.5 up@0.6" : RunScript));
        // F12 is reported in every frame, as false in all but one, so the key is down for exactly
        // one frame. The count is 99 there because frameCount holds the frames already finished:
        // the hundredth frame begins at 99.
        var input = FrameInput.From((runtime, step) =>
        {
            script.Apply(runtime, step);
            runtime.keyboard.Report(KeyCode.F12, ownPictures && runtime.frameCount == 99);
        });
        var launch = Launch(folder, options, presenter, input, l => loop = l,
            ending.StartsWith("screenshot", StringComparison.Ordinal) ? new ScreenshotPlan(Path.Combine(Blocker(folder), "shot.png"), 100) : null);

        // The report is the assertion's message, so a wrong exit code shows what the loop printed.
        Assert.True(expectedCode == launch.code, launch.report);
        // Endings from the poll callback come at about frame 200 and the others at the limit of
        // 240. A count below 200 means that something stopped the run before the ending being
        // tested.
        Assert.InRange(launch.frames, 200, 240);
        var recording = ReadLastSession(folder);
        Assert.True(recording.quit, "the quit notification ran and was recorded");
        // With one session in the launch, the frames the loop counted and the frames recorded must
        // be the same number; a lost last frame would show here.
        Assert.Equal(launch.frames, recording.frameCount);

        // The quit save: the run that began is counted in the save file.
        string save = File.ReadAllText(Path.Combine(folder, "PlayerPrefs.txt"));
        Assert.True(save.Contains("gamesPlayed : 1 : System.Int32", StringComparison.Ordinal), save);
        // The report carries an error line exactly when the exit code is not 0. Failures of the
        // game's own pictures therefore have to be looked for in the log instead, as the next
        // check does.
        Assert.Equal(expectedCode != 0, launch.report.Contains("error: ", StringComparison.Ordinal));
        if (ownPictures)
        {
            Assert.Contains(launch.log, e => e.Text.StartsWith("Cannot write the camera image screenshot.png", StringComparison.Ordinal));
            Assert.Contains(launch.log, e => e.Text.StartsWith("Cannot write the screen capture " + Path.Combine(folder, "Screenshot.png"), StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("its end", 0, "matched its recording: 300 frames")]
    [InlineData("leave", 0, "stopped at frame 150 of 300; it matched the recording so far")]
    [InlineData("signal", 0, "stopped at frame 150 of 300")]
    [InlineData("diverged", CommandLine.ReplayRefusedExitCode, "diverged from the recording by frame 60")]
    public void AReplayEndsWithItsVerdict(string ending, int expectedCode, string verdict)
    {
        // A real 300-frame session is played first and its recording used as the input, so the
        // replay is checked against what the same build wrote. The replay then runs in a folder of
        // its own.
        string recordedIn = TestGame.NewFolder();
        Launch(recordedIn, new GameOptions { headless = true, seed = 9, frames = 300 }, new FakePresenter(), FrameInput.From(new InputScriptPlayer(InputScript.Parse(RunScript)).Apply));
        string text = File.ReadAllText(Path.Combine(recordedIn, CommandLine.LastSessionFile));
        if (ending == "diverged")
        {
            // The first checkpoint's log count no longer fits.
            int at = text.IndexOf("\nc 60 ", StringComparison.Ordinal) + 6;
            // The search text is six characters long, so the number starts right after it and runs
            // to the next space. With "c 60 12 ..." the 12 becomes 13 and everything around it
            // stays as it was, which leaves a recording that still parses but cannot match.
            int space = text.IndexOf(' ', at);
            text = text[..at] + (int.Parse(text[at..space], System.Globalization.CultureInfo.InvariantCulture) + 1) + text[space..];
        }

        Assert.True(ReplayFormat.TryRead(text, SaveFiles, out var recording, out string? error), error);
        HostLoop? loop = null;
        // Only "leave" and "signal" act at frame 150, which gives the "150 of 300" in their
        // verdicts. The other two cases keep getting the default answer, so the replay's own end
        // or its mismatch must finish the launch.
        var presenter = new FakePresenter(window: true)
        {
            poll = runtime => runtime.frameCount < 150 ? default : ending switch
            {
                "leave" => new HostPoll(leaveReplay: true),
                "signal" => Signal(loop!),
                _ => default,
            },
        };

        string replayFolder = TestGame.NewFolder();
        var launch = Launch(replayFolder, new GameOptions { headless = true }, presenter, FrameInput.None, l => loop = l, replay: recording);

        Assert.Equal(expectedCode, launch.code);
        Assert.True(launch.report.Contains(verdict, StringComparison.Ordinal), launch.report);
        // A single role shows that no session was started after the replay, whichever way it
        // ended.
        Assert.Equal([RuntimeRole.Replay], presenter.roles);
    }

    [Theory]
    [InlineData("it ends", 2)]
    [InlineData("Esc leaves it", 2)]
    [InlineData("a signal comes", 1)]
    [InlineData("the window is closed", 1)]
    public void WatchReplayEndsTheSessionShowsItsRunThenGoesOnOrQuits(string during, int sessions)
    {
        string folder = TestGame.NewFolder();
        HostLoop? loop = null;
        // The second session also passes frame 300. Without this flag it would ask for a replay
        // again and the expected list of roles would not hold.
        bool asked = false;
        var presenter = new FakePresenter(window: true);
        presenter.poll = runtime =>
        {
            // The same callback serves sessions and replays; a runtime without playback is a
            // session.
            if (runtime.playback == null)
            {
                // The first session asks to watch its run in its 301st frame; the next one is left alone.
                if (!asked && runtime.frameCount == 300)
                {
                    asked = true;
                    runtime.replayRequested = true;
                }

                return default;
            }

            // The replay is left running until its frameCount reaches 120, well past the frame
            // where showing starts, so some of it has been shown before it is interrupted. In the
            // "it ends" case nothing is asked and it plays out.
            return runtime.frameCount < 120 ? default : during switch
            {
                "Esc leaves it" => new HostPoll(leaveReplay: true),
                "a signal comes" => Signal(loop!),
                "the window is closed" => new HostPoll(close: true),
                _ => default,
            };
        };

        // The limit of 900 covers the whole launch, not one session. It leaves room for the 301
        // frames before the request, the replay and a second session.
        var launch = Launch(folder, new GameOptions { headless = true, seed = 2, frames = 900 }, presenter, FrameInput.From(new InputScriptPlayer(InputScript.Parse(RunScript)).Apply), l => loop = l);

        Assert.Equal(0, launch.code);
        var expected = new List<RuntimeRole> { RuntimeRole.Session, RuntimeRole.Watch };
        if (sessions == 2)
        {
            expected.Add(RuntimeRole.Session);
        }

        // A replay that ends or is left with Esc goes on to a new session; a signal or a closed
        // window during it ends the launch, so the list stops at Watch.
        Assert.Equal(expected, presenter.roles);

        // The replayed run is shown from where it began (frame 31, at 0.5 s); its skipped frames are not counted.
        Assert.InRange(presenter.firstShownReplayFrame, 30, 32);
        // The wait for a release is expected only when play goes on to another session, and not
        // when the launch quits from the replay.
        Assert.True(presenter.waitedForRelease == (sessions == 2));

        // The first session was saved and recorded before the replay; with a second one, its recording is the last.
        var recording = ReadLastSession(folder);
        Assert.True(recording.quit);
        // The frames shown add up over the first session, the replay and the second session, so
        // the second one's length is what remains. With 900 shown in all and 90 of them in the
        // replay, it would be 900 - 301 - 90 = 509. With no second session the last recording is
        // still the first one's, 301 frames long.
        Assert.Equal(sessions == 2 ? launch.frames - 301 - presenter.shownReplayFrames : 301, recording.frameCount);
        Assert.DoesNotContain(launch.log, entry => entry.Level == LogLevel.Error);
    }

    /// <summary>
    /// The game asks for a session of its own seed (the day's run): the one running ends with its
    /// quit save and recording, the next plays from that seed and records it; a replay asked the
    /// same goes on as it was.
    /// </summary>
    [Fact]
    public void ASessionAskedWithASeedFollowsTheOneThatAskedIt()
    {
        string folder = TestGame.NewFolder();
        var presenter = new FakePresenter(window: true);
        // Each runtime adds its seed at its frame 0, so the list is also a count of the sessions
        // begun. The request is made only while that count is 1, which keeps the second session
        // from asking again.
        var seeds = new List<int>();
        presenter.poll = runtime =>
        {
            if (runtime.frameCount == 0)
            {
                seeds.Add(runtime.seed);
            }

            if (seeds.Count == 1 && runtime.frameCount == 200)
            {
                runtime.sessionSeedRequested = 20270102;
            }

            return default;
        };

        var launch = Launch(folder, new GameOptions { headless = true, seed = 2, frames = 600 }, presenter, FrameInput.From(new InputScriptPlayer(InputScript.Parse(RunScript)).Apply));

        Assert.Equal(0, launch.code);
        Assert.Equal([2, 20270102], seeds);
        Assert.Equal([RuntimeRole.Session, RuntimeRole.Session], presenter.roles);
        var second = ReadLastSession(folder);
        // The seed must be in the recording's header as well as in the runtime, since the replay
        // below starts from this recording alone.
        Assert.Equal(20270102, second.header.seed);
        Assert.True(second.quit);
        Assert.DoesNotContain(launch.log, entry => entry.Level == LogLevel.Error);

        // Replayed, the request the recording's game made changes nothing: it plays to its end and matches.
        string replayFolder = TestGame.NewFolder();
        // The request made at frame 100 uses a seed that differs from the recording's. Had the
        // loop followed it, a second role would be listed.
        var replayPresenter = new FakePresenter(window: true)
        {
            poll = runtime =>
            {
                if (runtime.frameCount == 100)
                {
                    runtime.sessionSeedRequested = 5;
                }

                return default;
            },
        };
        var replayed = Launch(replayFolder, new GameOptions { headless = true }, replayPresenter, FrameInput.None, replay: second);
        Assert.Equal(0, replayed.code);
        Assert.Equal([RuntimeRole.Replay], replayPresenter.roles);
    }

    [Fact]
    public void ASessionKilledMidwayLeavesARecordingThatReplaysToWhereItWas()
    {
        // The copy goes to a separate folder because the session keeps writing its own file until
        // it closes at frame 400.
        string folder = TestGame.NewFolder(), left = Path.Combine(TestGame.NewFolder(), "left.replay");
        var presenter = new FakePresenter
        {
            // What a kill -9 before frame 201 would leave on the disk.
            poll = runtime =>
            {
                // The poll at frameCount 200 comes before the next frame is played, so the copy
                // must hold 200 frames and no closing entry.
                if (runtime.frameCount == 200)
                {
                    File.Copy(Path.Combine(folder, CommandLine.LastSessionFile), left);
                }

                return default;
            },
        };

        // A flush interval of 0 puts the frames on the disk without waiting. With the default of
        // 3000 milliseconds a run this fast could reach frame 200 with little of it written.
        Launch(folder, new GameOptions { headless = true, seed = 6, frames = 400 }, presenter, FrameInput.From(new InputScriptPlayer(InputScript.Parse(RunScript)).Apply), flushEvery: 0);

        Assert.True(ReplayFormat.TryRead(File.ReadAllText(left), SaveFiles, out var recording, out string? error), error);
        // An open recording is one whose session did not close. It must still be readable, and the
        // replay reports a match for the frames it holds.
        Assert.True(recording!.open);
        Assert.Equal(200, recording.frameCount);
        var replay = Launch(TestGame.NewFolder(), new GameOptions { headless = true }, new FakePresenter(), FrameInput.None, replay: recording);
        Assert.Equal(0, replay.code);
        Assert.Contains("matched its recording: 200 frames (all it holds: the session did not close", replay.report, StringComparison.Ordinal);
    }

    [Fact]
    public void EscAndPInEveryFrameNeverEndASessionEarly()
    {
        // Esc held and let go in turn through a hit, a fall and the game-over card: the loop
        // itself never reads Esc, and the game takes every one.
        string folder = TestGame.NewFolder();
        var script = new InputScriptPlayer(InputScript.Parse("down@0.5"));
        // Esc is down in even frames and up in odd ones, so it is pressed anew every second frame.
        // P is down in odd multiples of seven (7, 21, 35 and so on), so the two are never down
        // together.
        var input = FrameInput.From((runtime, step) =>
        {
            script.Apply(runtime, step);
            bool on = runtime.frameCount % 2 == 0;
            runtime.keyboard.Report(KeyCode.Escape, on);
            runtime.keyboard.Report(KeyCode.P, !on && runtime.frameCount % 7 == 0);
        });

        var launch = Launch(folder, new GameOptions { headless = true, seed = 5, frames = 1200 }, new FakePresenter(), input);

        Assert.Equal(0, launch.code);
        // Reaching the full limit is the proof: a loop that took Esc as a quit would stop short of
        // 1200 frames.
        Assert.Equal(1200, launch.frames);
    }

    [Fact]
    public void OnlyTheFirstSignalIsHeldForTheQuitSave()
    {
        // The callback answers true to its first call only, standing for a loop that accepts one
        // quit request. Handle is called directly with made-up contexts, so no real signal reaches
        // the test process.
        int asked = 0;
        var report = new StringWriter();
        using var signals = new QuitSignals(() => ++asked == 1, report);
        var first = new PosixSignalContext(PosixSignal.SIGTERM);
        var second = new PosixSignalContext(PosixSignal.SIGHUP);

        signals.Handle(first);
        signals.Handle(second);

        Assert.True(first.Cancel, "the first signal must not end the process before the quit save");
        Assert.False(second.Cancel, "a second signal ends the process the usual way");
        // The second signal is still passed to the callback; it is the false answer that leaves it
        // uncancelled. The report below has one line because only the accepted signal is
        // announced.
        Assert.Equal(2, asked);
        Assert.Equal("Stopping on SIGTERM; saving progress." + Environment.NewLine, report.ToString());
    }

    // ---- Fixture ----

    // A file where a folder should be: nothing can be written under it.
    private static string Blocker(string folder)
    {
        string path = Path.Combine(folder, "blocker");
        File.WriteAllText(path, string.Empty);
        return path;
    }

    // With ownPictures, every picture the game writes meets a full disk.
    private static HostPoll OwnPictures(GameRuntime runtime, bool ownPictures)
    {
        // The opener is set on the capture object of the given runtime, so it has to be done from
        // a poll, once that runtime exists. The default answer lets the caller use this method as
        // a poll result.
        if (ownPictures)
        {
            FrameCapture.Of(runtime).openFile = static (_, _) => new FullDisk();
        }

        return default;
    }

    // Every write fails as a full disk's does.
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Both overloads are overridden because a writer may use either one, and the base
        /// MemoryStream would accept the bytes.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    /// <summary>
    /// The poll answer stays the default, so the stop can come only from RequestQuit, as it would
    /// when a signal handler calls it between polls.
    /// </summary>
    private static HostPoll Signal(HostLoop loop)
    {
        loop.RequestQuit();
        return default;
    }

    /// <summary>
    /// Sets the runtime's own quit flag and leaves the poll answer at the default, so the loop has
    /// to notice the flag itself.
    /// </summary>
    private static HostPoll Quit(GameRuntime runtime)
    {
        runtime.quitRequested = true;
        return default;
    }

    /// <summary>
    /// Fails the test with the reader's error text if the recording cannot be parsed, so callers
    /// get one that is not null.
    /// </summary>
    private static ReplayRecording ReadLastSession(string folder)
    {
        string text = File.ReadAllText(Path.Combine(folder, CommandLine.LastSessionFile), Encoding.ASCII);
        Assert.True(ReplayFormat.TryRead(text, SaveFiles, out var recording, out string? error), error);
        return recording!;
    }

    private sealed record Launched(int code, int frames, string report, IReadOnlyList<LogEntry> log);

    /// <summary>
    /// Builds the loop, runs it to its end on the calling thread and gathers what it left. A
    /// replay, when given, takes the place of the recorded session as the first runtime; the
    /// folder, options and input are used either way.
    /// </summary>
    private static Launched Launch(string folder, GameOptions options, FakePresenter presenter, IFrameInput input, Action<HostLoop>? made = null, ScreenshotPlan? screenshot = null, ReplayRecording? replay = null, int flushEvery = 3000)
    {
        // This setting is static and outlives a launch, so it is set before each one to keep the
        // tutorial out of the scripted run.
        TutorialManager.tutorialEnabled = false;
        var log = new CaptureLogSink();
        // Sinks are registered with Debug globally. The finally block removes this one even when
        // an assertion or the loop throws, or later tests would go on writing into it.
        Debug.AddSink(log);
        try
        {
            var sessions = new Sessions(options, folder, ReplayHeader.BuildOf(typeof(GameScenes).Assembly), null, SaveFiles);
            var report = new StringWriter();
            var loop = new HostLoop(new HostSetup
            {
                sessions = sessions,
                first = replay == null ? sessions.StartRecorded() : sessions.StartReplay(replay, folder),
                presenter = presenter,
                input = input,
                pacing = Pacing.AsFastAsPossible,
                sceneLoader = GameScenes.Load,
                frames = options.frames,
                screenshot = screenshot,
                replayPath = "r.replay",
                flushEveryMilliseconds = flushEvery,
                report = report,
            });
            // The test gets the loop before Run, since Run does not return until the launch is
            // over and poll callbacks need it during that time.
            made?.Invoke(loop);
            int code = loop.Run();
            // Checked for every launch, so each ending in this class must also close its
            // presenter.
            Assert.True(presenter.closed);
            return new Launched(code, loop.framesShown, report.ToString(), log.Entries);
        }
        finally
        {
            Debug.RemoveSink(log);
        }
    }

    /// <summary>Stands in for the window: answers each poll as the test says, and notes what it was asked to show.</summary>
    private sealed class FakePresenter(bool window = false) : IHostPresenter
    {
        /// <summary>
        /// Opening, attaching and closing are passed on to a headless presenter, so pictures are
        /// handled without a window; this class adds only the notes and the scripted answers.
        /// </summary>
        private readonly HeadlessPresenter captures = new();

        public Func<GameRuntime, HostPoll>? poll { get; set; }

        public List<RuntimeRole> roles { get; } = [];

        public int firstShownReplayFrame { get; private set; }

        public int shownReplayFrames { get; private set; }

        public bool waitedForRelease { get; private set; }

        public bool closed { get; private set; }

        public bool showsReplays => window;

        /// <summary>
        /// Open notes the first runtime's role and Attach those that follow, so roles lists the
        /// runtimes in the order they were shown and its last entry is the current one.
        /// </summary>
        public bool Open(GameRuntime first, RuntimeRole role, Action<GameRuntime> load)
        {
            roles.Add(role);
            return captures.Open(first, role, load);
        }

        public void Attach(GameRuntime runtime, RuntimeRole role)
        {
            roles.Add(role);
            captures.Attach(runtime, role);
        }

        public void Detach(GameRuntime runtime)
        {
        }

        public void Pace(Pacing pacing, int targetFrameRate)
        {
        }

        public HostPoll Poll(GameRuntime runtime, bool drawn) => poll?.Invoke(runtime) ?? default;

        /// <summary>
        /// A fixed step makes game time depend on the frame count alone, not on how fast the test
        /// machine runs.
        /// </summary>
        public float FrameTime() => HeadlessHost.FrameSeconds;

        public void Present(GameRuntime runtime, bool drawn)
        {
            if (drawn && roles[^1] == RuntimeRole.Watch)
            {
                // Zero means that nothing has been noted yet. Only drawn frames of a Watch runtime
                // get here, so frames skipped without drawing change neither the first frame nor
                // the count.
                firstShownReplayFrame = firstShownReplayFrame == 0 ? runtime.frameCount : firstShownReplayFrame;
                shownReplayFrames++;
            }
        }

        public void Idle()
        {
        }

        public void Wait(float step)
        {
        }

        public void WaitForRelease() => waitedForRelease = true;

        public void Close()
        {
            closed = true;
            captures.Close();
        }
    }
}
