using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Replay;

namespace Dashvale.Engine.Hosting;

/// <summary>
/// The one loop that runs every frame of a launch, whatever shows it: the window, nothing
/// (headless) or the window's replay viewer. Where the input comes from, what presents the
/// frames and how they are paced are values in <see cref="HostSetup"/>; this class alone counts
/// frames (--frames and --screenshot count the frames shown over the whole launch), decides
/// when to stop (a signal, a close, the game's own quit, a replay's end or its divergence) and
/// hands over between sessions: Watch replay ends the session as a close would, shows its
/// recording, and starts the next session from the save.
/// <para>
/// Careful: the order inside a frame matters to recordings. Input is fed right before the frame
/// runs, pause notifications come between frames, and a replay's checkpoint is checked right
/// after its frame, before anything else can log.
/// </para>
/// </summary>
public sealed class HostLoop
{
    /// <summary>Watch replay's frames before the last run are run undrawn; every so many the window shows it is working.</summary>
    public const int SkipFramesPerPresent = 240;

    // How often, in frames, the loop asks the clock whether a flush is due.
    private const int FramesPerClockLook = 32;

    /// <summary>Watch replay goes on this long past the run's game over, so the card is seen, then ends.</summary>
    public const int FramesAfterGameOver = 150;

    private readonly HostSetup setup;
    private readonly Sessions sessions;
    private readonly IHostPresenter presenter;
    private int quitAsked;
    private int captureFailures;
    private long nextFlush;
    private int framesToClockLook;

    // Frames shown over every session and replay of the launch.
    private int shown;

    // The recorded session now running, until its recording is written.
    private GameRuntime? live;

    // The thread the frames run on.
    private int loopThread;

    public HostLoop(HostSetup setup)
    {
        this.setup = setup ?? throw new ArgumentNullException(nameof(setup));
        sessions = setup.sessions;
        presenter = setup.presenter;
    }

    /// <summary>Frames shown so far.</summary>
    public int framesShown => shown;

    /// <summary>Whether a quit has been asked for from outside.</summary>
    public bool quitRequested => Volatile.Read(ref quitAsked) != 0;

    /// <summary>
    /// Ends the launch as a window close does, from any thread (a signal): the frame under way
    /// finishes, the session's quit save runs, its recording is written. False when a quit was
    /// already asked for.
    /// </summary>
    public bool RequestQuit() => Interlocked.Exchange(ref quitAsked, 1) == 0;

    /// <summary>Runs the launch to its end; returns the exit code.</summary>
    public int Run()
    {
        loopThread = Environment.CurrentManagedThreadId;
        var runtime = setup.first;
        bool replaying = runtime.playback != null;
        live = replaying ? null : runtime;
        if (!presenter.Open(runtime, replaying ? RuntimeRole.Replay : RuntimeRole.Session, setup.sceneLoader))
        {
            // Nothing of the game ran: nothing to save, nothing to record.
            runtime.Dispose();
            live = null;
            return 1;
        }

        try
        {
            while (true)
            {
                var end = Play(runtime);
                if (end == End.WatchReplay)
                {
                    byte[] recording = EndSession(runtime, quit: true);
                    if (!Watch(recording))
                    {
                        return Conclude(runtime);
                    }

                    // A session of a seed the game asked for (the day's run) goes on from that seed.
                    runtime = sessions.StartRecorded(seed: askedSeed);
                    live = runtime;
                    presenter.Attach(runtime, RuntimeRole.Session);
                    setup.sceneLoader(runtime);
                    continue;
                }

                if (end == End.NewSession)
                {
                    askedSeed = runtime.sessionSeedRequested!.Value;
                    EndSession(runtime, quit: true);
                    if (QuitAsked(null))
                    {
                        return Conclude(runtime);
                    }

                    // The key or click that asked for it must not reach the new session, where a held pointer starts a run.
                    presenter.WaitForRelease();
                    runtime = sessions.StartRecorded(seed: askedSeed);
                    live = runtime;
                    presenter.Attach(runtime, RuntimeRole.Session);
                    setup.sceneLoader(runtime);
                    continue;
                }

                var replay = runtime.playback;
                if (replay is { finished: true } && end != End.Diverged)
                {
                    replay.End(runtime);
                    EndSession(runtime, quit: false);
                }
                else
                {
                    EndSession(runtime, quit: true);
                }

                return Conclude(runtime);
            }
        }
        finally
        {
            presenter.Close();
        }
    }

    /// <summary>
    /// The display went away or the process is being torn down: the live session gets its quit
    /// save and its recording now, since no frame will follow. Only on the loop's own thread (the
    /// window's, where Xlib reports a lost display); anywhere else it does nothing.
    /// </summary>
    public void EndAbruptly()
    {
        // Another thread's crash leaves the loop's thread mid-frame: the last flush stands then.
        if (Environment.CurrentManagedThreadId != loopThread)
        {
            return;
        }

        if (live is { } runtime)
        {
            live = null;
            runtime.NotifyQuit();
            sessions.EndRecorded(runtime);
        }
    }

    // The seed the game asked its sessions to come from, once it has (null: the launch's own).
    private int? askedSeed;

    private enum End
    {
        /// <summary>A close, a signal, the game's own quit or --frames: the launch ends.</summary>
        Quit,

        /// <summary>Real input asked to leave the replay.</summary>
        Left,

        /// <summary>The game asked to watch its last run.</summary>
        WatchReplay,

        /// <summary>The game asked for a new session with a seed of its choosing.</summary>
        NewSession,

        /// <summary>The replay reached the last frame it was to play.</summary>
        ReplayOver,

        Diverged,
    }

    // One runtime's frames, from the first to the last or until something ends them. A replay's
    // frames before firstShown run undrawn and as fast as they go; drawn, they keep its recorded pace.
    private End Play(GameRuntime runtime, int firstShown = 1, int last = int.MaxValue)
    {
        var replay = runtime.playback;
        var input = replay != null ? FrameInput.Of(replay) : setup.input;
        var shownPacing = replay != null ? (presenter.showsReplays ? Pacing.Recorded : Pacing.AsFastAsPossible) : setup.pacing;
        var pacing = shownPacing;
        int paceFps = int.MinValue;
        bool away = false;
        int frames = 0;

        // The first frame reaches the disk at once, so even a kill in the first seconds leaves a recording.
        nextFlush = 0;
        framesToClockLook = 0;
        while (true)
        {
            if (replay != null && (replay.finished || replay.frame >= last))
            {
                return End.ReplayOver;
            }

            bool drawn = replay == null || replay.frame + 1 >= firstShown;
            var pace = drawn ? shownPacing : Pacing.AsFastAsPossible;
            if (pace != pacing || runtime.targetFrameRate != paceFps)
            {
                pacing = pace;
                paceFps = runtime.targetFrameRate;
                presenter.Pace(pacing, paceFps > 0 ? paceFps : 60);
            }

            var poll = presenter.Poll(runtime, drawn);
            if (poll.close || QuitAsked(runtime))
            {
                return End.Quit;
            }

            if (replay != null && poll.leaveReplay)
            {
                return End.Left;
            }

            // A replay's pauses are its recording's; the window's own focus is not its business.
            if (replay == null && poll.away != away)
            {
                away = poll.away;
                runtime.NotifyPause(away);
            }

            // A minimised game stands still, as a phone game does in the background.
            if (replay == null && poll.minimized)
            {
                presenter.Idle();
                continue;
            }

            // The first frames pay for making every texture; the game should not see that as lost time.
            float hostStep = pacing == Pacing.RealTime && frames >= 2 ? presenter.FrameTime() : HeadlessHost.FrameSeconds;
            float step = input.Feed(runtime, hostStep);
            if (drawn)
            {
                setup.screenshot?.BeforeFrame(runtime, shown + 1);
            }

            runtime.RunFrame(step);
            frames++;
            bool diverged = replay?.EndFrame() == false;
            if (drawn)
            {
                shown++;
                presenter.Present(runtime, drawn: true);
                if (pacing == Pacing.Recorded)
                {
                    presenter.Wait(step);
                }
            }
            else if (replay!.frame % SkipFramesPerPresent == 0)
            {
                presenter.Present(runtime, drawn: false);
            }

            if (diverged)
            {
                return End.Diverged;
            }

            if (replay == null)
            {
                FlushWhenDue(runtime);
            }

            if (runtime.sessionSeedRequested != null)
            {
                if (replay == null)
                {
                    return End.NewSession;
                }

                runtime.sessionSeedRequested = null;
            }

            if (runtime.replayRequested)
            {
                runtime.replayRequested = false;
                if (replay == null && presenter.showsReplays)
                {
                    return End.WatchReplay;
                }
            }
        }
    }

    // Watch replay: the session that just ended, from its launch, in a folder of its own, shown
    // from where its last run began to a little past that run's game over. False when the launch
    // is to end instead of going on to a new session.
    private bool Watch(byte[] text)
    {
        if (!ReplayFormat.TryRead(System.Text.Encoding.ASCII.GetString(text), sessions.saveFiles, out var recording, out string? error) || recording!.lastRunStart == 0)
        {
            Debug.LogWarning("The last run cannot be replayed: " + (error ?? "no run began in this session"));
            return !QuitAsked(null);
        }

        string folder;
        try
        {
            folder = TemporaryFolder.Create("dashvale-watch-", sessions.dataFolder, Debug.LogWarning);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning(LogText.Safe("The last run cannot be replayed: no temporary folder for it (" + e.Message + ")", 600));
            return !QuitAsked(null);
        }

        var end = End.Quit;
        string? divergence = null;
        GameRuntime? replayed = null;
        sessions.MuteHostLog(true);
        try
        {
            replayed = sessions.StartReplay(recording, folder);
            presenter.Attach(replayed, RuntimeRole.Watch);
            setup.sceneLoader(replayed);
            int last = recording.lastRunOver > 0 ? Math.Min(recording.frameCount, recording.lastRunOver + FramesAfterGameOver) : recording.frameCount;
            end = Play(replayed, recording.lastRunStart, last);
            divergence = replayed.playback!.divergence;
            var capture = FrameCapture.Of(replayed);
            capture.WriteHeld();
            captureFailures += capture.failures;
        }
        finally
        {
            replayed?.Dispose();
            if (replayed != null)
            {
                presenter.Detach(replayed);
            }

            sessions.EndReplay();
            sessions.MuteHostLog(false);
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A temporary folder; the system clears it in time.
            }
        }

        if (divergence != null)
        {
            Debug.LogWarning("The replay stopped: it " + divergence);
        }

        if (end == End.Quit)
        {
            return false;
        }

        presenter.WaitForRelease();
        return true;
    }

    // Ends a runtime as a close would (or, for a replay played to its end, as its recording
    // did): its quit notification, its held shots, and for a session its recording. Returns that.
    private byte[] EndSession(GameRuntime runtime, bool quit)
    {
        if (quit)
        {
            runtime.NotifyQuit();
        }

        var capture = FrameCapture.Of(runtime);
        capture.WriteHeld();
        captureFailures += capture.failures;
        runtime.Dispose();
        presenter.Detach(runtime);
        if (runtime.playback != null)
        {
            sessions.EndReplay();
            return [];
        }

        live = null;
        return sessions.EndRecorded(runtime);
    }

    // The launch's exit code, once its last runtime has ended, with its verdict on the report.
    private int Conclude(GameRuntime last)
    {
        // Only the captures --screenshot asked for count: F12's and the death's pictures are the game's own, a warning each.
        int code = 0;
        if (captureFailures > 0 && setup.screenshot is { } plan)
        {
            setup.report.WriteLine("error: the screenshot " + plan.path + " could not be written (see the warning above)");
            code = 1;
        }

        if (last.playback is ReplayPlayer replay)
        {
            return Verdict(replay, code);
        }

        if (code == 0 && sessions.writeFailure != null)
        {
            setup.report.WriteLine("error: " + sessions.writeFailure);
            return 1;
        }

        return code;
    }

    // How the replay went (standard output carries only the log, as in any headless run).
    private int Verdict(ReplayPlayer replay, int code)
    {
        string path = setup.replayPath ?? "the recording";
        if (!replay.Conclude())
        {
            setup.report.WriteLine("error: the replay of " + path + " " + replay.divergence);
            return CommandLine.ReplayRefusedExitCode;
        }

        if (!replay.finished)
        {
            setup.report.WriteLine("replay: " + path + " stopped at frame " + replay.frame + " of " + replay.source.frameCount + "; it matched the recording so far");
            return code;
        }

        setup.report.WriteLine("replay: " + path + " matched its recording: " + replay.frame + " frames"
            + (replay.source.cut ? " (the recording was cut at the size limit)"
                : replay.source.open ? " (all it holds: the session did not close, it was killed or lost its display)" : string.Empty));
        return code;
    }

    private bool QuitAsked(GameRuntime? runtime) =>
        quitRequested || runtime?.quitRequested == true || (setup.frames is int cap && shown >= cap);

    // The clock is looked at only every so many frames: headless runs make hundreds of thousands.
    private void FlushWhenDue(GameRuntime runtime)
    {
        if (--framesToClockLook > 0)
        {
            return;
        }

        framesToClockLook = setup.flushEveryMilliseconds > 0 ? FramesPerClockLook : 1;
        long now = Environment.TickCount64;
        if (now >= nextFlush)
        {
            nextFlush = now + setup.flushEveryMilliseconds;
            sessions.FlushLive(runtime);
        }
    }
}
