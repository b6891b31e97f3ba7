using System.Globalization;
using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Replay;

/// <summary>
/// Plays a recording back into a runtime: before each frame it reports the recorded input and
/// notifications and hands the host the recorded time step; after it, it compares the log and
/// the game's state with the recording's checkpoints. The runtime asks it for the answers from
/// outside (the clock, the network, the browser), so the replay sees what the session saw. The
/// first difference stops it with one line saying where and in what.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly ReplayRecording recording;
    private readonly LogDigest digest;
    private GameRuntime? runtime;
    private int nextEvent;
    private int nextAnswer;
    private int nextCheckpoint;
    private int lastGoodFrame;
    private float step = 1f / 60f;
    private bool down;
    private Vector2 position;

    public ReplayPlayer(ReplayRecording recording, LogDigest digest)
    {
        this.recording = recording ?? throw new ArgumentNullException(nameof(recording));
        this.digest = digest ?? throw new ArgumentNullException(nameof(digest));
    }

    public ReplayRecording source => recording;

    /// <summary>Frames played so far.</summary>
    public int frame { get; private set; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool finished => frame >= recording.frameCount;

    /// <summary>Where and how the replay parted from the recording; null while it matches.</summary>
    public string? divergence { get; private set; }

    /// <summary>The runtime it plays into (set as it becomes the runtime's playback); the checks read its state.</summary>
    internal void Attach(GameRuntime replayed) => runtime = replayed;

    /// <summary>Reports the next frame's recorded input to the runtime and returns its time step.</summary>
    public float BeginFrame(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
        frame++;
        ApplyNotifications(runtime, frame);
        var events = recording.events;
        while (nextEvent < events.Count && events[nextEvent].frame == frame)
        {
            var e = events[nextEvent++];
            switch (e.kind)
            {
                case ReplayEventKind.Step:
                    step = e.x;
                    break;
                case ReplayEventKind.PointerPosition:
                    position = new Vector2(e.x, e.y);
                    break;
                case ReplayEventKind.PointerDown:
                    down = true;
                    break;
                case ReplayEventKind.PointerUp:
                    down = false;
                    break;
                case ReplayEventKind.Scroll:
                    runtime.pointer.ReportScroll(new Vector2(e.x, e.y));
                    break;
                case ReplayEventKind.KeyDown:
                    runtime.keyboard.Report(e.key, true);
                    break;
                case ReplayEventKind.KeyUp:
                    runtime.keyboard.Report(e.key, false);
                    break;
            }
        }

        runtime.pointer.Report(down, position);
        return step;
    }

    /// <summary>
    /// After the frame (the runtime's own last step, before anything else touches the game):
    /// checks a checkpoint that falls on it (the closing one, taken once the session was over,
    /// waits for <see cref="Conclude"/>). False once the replay has diverged.
    /// </summary>
    public bool EndFrame()
    {
        var checkpoints = recording.checkpoints;
        while (divergence == null && nextCheckpoint < checkpoints.Count && checkpoints[nextCheckpoint].frame == frame
               && !(nextCheckpoint == checkpoints.Count - 1 && recording.closes))
        {
            Check(checkpoints[nextCheckpoint++], closing: false);
        }

        return divergence == null;
    }

    /// <summary>
    /// Once the session's frames are played: the pauses that came after the last one, then the quit
    /// notification if the session had one. Call <see cref="Conclude"/> when the runtime has ended.
    /// </summary>
    public void End(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
        ApplyNotifications(runtime, frame + 1);
        if (recording.quit)
        {
            runtime.NotifyQuit();
        }
    }

    /// <summary>
    /// After the runtime has ended: the closing checkpoint, if the recording has one (a session cut
    /// at the size limit or still running when it was written has none). False if it differs.
    /// </summary>
    public bool Conclude()
    {
        if (divergence == null && finished && recording.closes && nextCheckpoint < recording.checkpoints.Count)
        {
            Check(recording.checkpoints[^1], closing: true);
        }

        return divergence == null;
    }

    /// <summary>The recorded answer to a question from outside; a question the session did not ask is a divergence.</summary>
    public long Answer(ReplayAnswerKind kind, long fallback)
    {
        var answers = recording.answers;
        if (nextAnswer < answers.Count && answers[nextAnswer].kind == kind)
        {
            return answers[nextAnswer++].value;
        }

        divergence ??= "diverged from the recording in frame " + frame + ": the game asked for " + Describe(kind) + " where the recording "
            + (nextAnswer < answers.Count ? "asked for " + Describe(answers[nextAnswer].kind) : "asked nothing more");
        return fallback;
    }

    private void ApplyNotifications(GameRuntime runtime, int before)
    {
        var events = recording.events;
        while (nextEvent < events.Count && events[nextEvent].frame == before
               && events[nextEvent].kind is ReplayEventKind.Pause or ReplayEventKind.Resume)
        {
            runtime.NotifyPause(events[nextEvent++].kind == ReplayEventKind.Pause);
        }
    }

    // Compares the log and the state with a checkpoint; allocates only to say how they differ.
    private void Check(ReplayCheckpoint expected, bool closing)
    {
        int lines = digest.lines;
        bool logMatches = lines == expected.lines && digest.value == expected.log;
        var state = ReplayState.Of(runtime);
        if (logMatches && state == expected.state)
        {
            lastGoodFrame = expected.frame;
            digest.Mark();
            return;
        }

        var invariant = CultureInfo.InvariantCulture;
        string at = closing ? "at the end (after frame " + frame.ToString(invariant) + ")" : "by frame " + frame.ToString(invariant);
        string? parts = state.Differences(expected.state);
        string said;
        if (logMatches)
        {
            said = parts + "; the log matches";
        }
        else
        {
            string since = lastGoodFrame == 0 ? "since the start" : "after frame " + lastGoodFrame.ToString(invariant) + " (the last checkpoint that matched)";
            string? first = digest.FirstLineSinceMark();
            said = (lines == expected.lines
                    ? "the log there has the recording's " + lines.ToString(invariant) + " lines, but not the same ones"
                    : "the log there has " + lines.ToString(invariant) + " lines, the recording's had " + expected.lines.ToString(invariant))
                + (first == null ? "; nothing was logged " + since : "; the first line logged " + since + " is '" + Diagnostics.LogText.Safe(first, 160) + "'")
                + (parts == null ? string.Empty : "; " + parts + " too");
        }

        divergence = "diverged from the recording " + at + ": " + said;
    }

    private static string Describe(ReplayAnswerKind kind) => kind switch
    {
        ReplayAnswerKind.Now => "the time",
        ReplayAnswerKind.Network => "the network",
        _ => "a web page to open",
    };
}
