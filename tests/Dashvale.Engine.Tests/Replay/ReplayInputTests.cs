/*
 * Records short sessions through ReplayRig, replays them, and compares what the game saw both
 * times. One test makes a single input change in frame 2 and checks the recorded event and the
 * sampled state. The other asks the runtime for the time, the network or a web page, and checks
 * that the replay gives the recorded answer back or reports a divergence. Both rely on the rig
 * calling their callback before the frame runs, so a callback sees the state the frame before it
 * left.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Input;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Replay;

namespace Dashvale.Engine.Tests.Replay;

/// <summary>
/// What a host reports is recorded as the change it is and reaches the replayed game the same:
/// each kind of input, and each answer from outside in the order and of the kind it was asked.
/// </summary>
public class ReplayInputTests
{
    private static readonly Vector2 At = new(100f, 200f);

    // Frame 1 sets the scene (the pointer at rest at At, a key held for the release cases); frame 2 makes the change.
    [Theory]
    [InlineData("a move", "2 PointerPosition 150,250")]
    [InlineData("a press", "2 PointerDown")]
    [InlineData("a release", "2 PointerUp")]
    [InlineData("a vertical wheel notch", "2 Scroll 0,-1")]
    [InlineData("a sideways wheel notch", "2 Scroll 2,0")]
    [InlineData("a key pressed", "2 KeyDown Escape")]
    [InlineData("a key released", "2 KeyUp Escape")]
    [InlineData("a longer frame", "2 Step 0.033333335,0")]
    public void ReportedInputIsRecordedAsTheChangeItIsAndReplayedTheSame(string change, string expected)
    {
        // Gets one entry, since three frames are recorded and only the third adds to it.
        var seen = new List<string>();
        var recording = ReplayRig.Record(3, (rig, frame) =>
        {
            var pointer = rig.runtime.pointer;
            var keyboard = rig.runtime.keyboard;
            if (frame == 1)
            {
                // The button is held in frame 1 only for the release case, so that frame 2 has
                // something to let go. Reporting At here also means that a press at At in frame 2
                // brings no move with it.
                pointer.Report(change == "a release", At);
                keyboard.Report(KeyCode.Escape, change == "a key released");
            }
            else if (frame == 2)
            {
                // The longer frame has no case in Act; its change comes from stepOf below, which
                // gives frame 2 a step of 1/30 s.
                Act(rig.runtime, change);
            }
            else
            {
                seen.Add(Sampled(rig.runtime));
            }
        },
        stepOf: frame => frame == 2 && change == "a longer frame" ? 1f / 30f : HeadlessHost.FrameSeconds);

        var changes = recording.events.Where(e => e.frame == 2).Select(Describe);
        // The whole list is compared, so an extra event in frame 2 fails as well as a wrong one.
        Assert.Equal([expected], changes);

        // The replay's frame 2 samples what the session's did (seen from frame 3, before it runs).
        string? replayed = null;
        // Only frame 3 samples; the other frames hand the old value back, so a replay that stops
        // early leaves null and fails the comparison below.
        Assert.Null(ReplayRig.Replay(recording, (rig, frame) => replayed = frame == 3 ? Sampled(rig.runtime) : replayed));
        Assert.Equal(seen[0], replayed);
    }

    [Theory]
    [InlineData(ReplayAnswerKind.Now, ReplayAnswerKind.Now, null)]
    [InlineData(ReplayAnswerKind.Network, ReplayAnswerKind.Network, null)]
    [InlineData(ReplayAnswerKind.OpenUrl, ReplayAnswerKind.OpenUrl, null)]
    [InlineData(ReplayAnswerKind.Now, ReplayAnswerKind.Network, "the game asked for the network where the recording asked for the time")]
    [InlineData(ReplayAnswerKind.Network, ReplayAnswerKind.OpenUrl, "the game asked for a web page to open where the recording asked for the network")]
    [InlineData(ReplayAnswerKind.OpenUrl, ReplayAnswerKind.Now, "the game asked for the time where the recording asked for a web page to open")]
    [InlineData(null, ReplayAnswerKind.Now, "the game asked for the time where the recording asked nothing more")]
    public void AnAnswerIsGivenBackOnlyToTheSameQuestion(ReplayAnswerKind? recorded, ReplayAnswerKind asked, string? expected)
    {
        long answered = 0;
        var recording = ReplayRig.Record(2, (rig, frame) =>
        {
            // A null kind does not match the pattern, so nothing is asked and the recording holds
            // no answer for the replay to give.
            if (frame == 2 && recorded is ReplayAnswerKind kind)
            {
                // These overrides are set only while recording. The replaying rig gets none of
                // them, so an equal answer has to come from the recording.
                rig.runtime.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
                rig.runtime.clockOverride = () => new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Local);
                rig.runtime.urlOpener = _ => true;
                answered = Ask(rig.runtime, kind);
            }
        });

        long replayed = 0;
        string? divergence = ReplayRig.Replay(recording, (rig, frame) => replayed = frame == 2 ? Ask(rig.runtime, asked) : replayed);

        Assert.Equal(expected == null ? null : "diverged from the recording in frame 2: " + expected, divergence);
        if (expected == null)
        {
            // Compared only when the questions match; after a divergence there is no recorded
            // answer that fits the question asked.
            Assert.Equal(answered, replayed);
        }
    }

    private static void Act(GameRuntime runtime, string change)
    {
        var pointer = runtime.pointer;
        switch (change)
        {
            case "a move": pointer.Report(false, new Vector2(150f, 250f)); break;
            case "a press": pointer.Report(true, At); break;
            case "a release": pointer.Report(false, At); break;
            case "a vertical wheel notch": pointer.ReportScroll(new Vector2(0f, -1f)); break;
            case "a sideways wheel notch": pointer.ReportScroll(new Vector2(2f, 0f)); break;
            case "a key pressed": runtime.keyboard.Report(KeyCode.Escape, true); break;
            case "a key released": runtime.keyboard.Report(KeyCode.Escape, false); break;
        }
    }

    /// <summary>
    /// Writes an event as the theory's data does: keys by name, button changes bare, the rest with
    /// both numbers, as in "2 Scroll 0,-1". The invariant culture keeps the decimal point the same
    /// on every machine.
    /// </summary>
    private static string Describe(ReplayEvent e) => FormattableString.Invariant(
        $"{e.frame} {e.kind}{(e.kind is ReplayEventKind.KeyDown or ReplayEventKind.KeyUp ? " " + e.key : e.kind is ReplayEventKind.PointerDown or ReplayEventKind.PointerUp ? string.Empty : $" {e.x},{e.y}")}");

    // What the last frame sampled, and its time step.
    private static string Sampled(GameRuntime runtime) => FormattableString.Invariant(
        $"{runtime.pointer.position} down {runtime.pointer.isDown} wheel {runtime.pointer.scrollDelta} escape {runtime.keyboard.IsDown(KeyCode.Escape)} step {runtime.unscaledDeltaTime}");

    /// <summary>
    /// Each answer becomes a number (ticks, the enum's value, or 1 and 0), so one comparison serves
    /// the three kinds.
    /// </summary>
    private static long Ask(GameRuntime runtime, ReplayAnswerKind kind) => kind switch
    {
        ReplayAnswerKind.Now => runtime.Now().Ticks,
        ReplayAnswerKind.Network => (long)runtime.Reachability(),
        _ => runtime.OpenUrl("https://example.com/") ? 1 : 0,
    };
}
