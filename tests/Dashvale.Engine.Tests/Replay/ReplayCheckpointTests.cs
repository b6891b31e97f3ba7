using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Replay;

namespace Dashvale.Engine.Tests.Replay;

/// <summary>
/// Each checkpoint notes the log and the state (the clock, the bodies, the game's own counters,
/// the random streams): a replay that parts from its recording in any of them is stopped at the
/// next checkpoint, which says which parts differ; checking and recording a frame make no garbage.
/// </summary>
public class ReplayCheckpointTests
{
    private static readonly Lazy<ReplayRecording> Recorded = new(() => ReplayRig.Record(150));

    [Theory]
    [InlineData("nothing", null)]
    [InlineData("a body pushed", "by frame 60: the physics bodies differ; the log matches")]
    [InlineData("a counter changed", "by frame 60: the game's counters differ; the log matches")]
    [InlineData("a draw more", "by frame 60: the random draws differ; the log matches")]
    [InlineData("a draw more for looks", "by frame 60: the random draws differ; the log matches")]
    [InlineData("a slower clock", "by frame 60: the clock and the physics bodies differ; the log matches")]
    [InlineData("a line more", "by frame 60: the log there has 1 lines, the recording's had 0; the first line logged since the start is 'info: extra'")]
    [InlineData("a draw more after the last frame", "at the end (after frame 150): the random draws differ; the log matches")]
    public void AReplayThatPartsFromItsRecordingIsStoppedAtTheNextCheckpointSayingInWhat(string change, string? expected)
    {
        string? divergence = ReplayRig.Replay(Recorded.Value, (rig, frame) =>
        {
            if (frame == 150 && change == "a draw more after the last frame")
            {
                rig.runtime.effectsRandom.Value();
            }

            if (frame != 30)
            {
                return;
            }

            switch (change)
            {
                case "a body pushed": rig.ball.velocity += new Vector2(0.5f, 0f); break;
                case "a counter changed": rig.counter.value++; break;
                case "a draw more": rig.runtime.random.Value(); break;
                case "a draw more for looks": rig.runtime.effectsRandom.Value(); break;
                case "a slower clock": rig.runtime.timeScale = 0.5f; break;
                case "a line more": Debug.Log("extra"); break;
            }
        });

        Assert.Equal(expected == null ? null : "diverged from the recording " + expected, divergence);
    }

    [Fact]
    public void TheStateIsTheSameOnEveryRunAndTheClosingCheckpointKeepsWhatOutlivesTheRuntime()
    {
        var again = ReplayRig.Record(150);
        Assert.Equal(Recorded.Value.checkpoints, again.checkpoints);

        // After the end the bodies and the counter are gone (no body, no state of the game's own);
        // the clock and the draws remain.
        var closing = again.checkpoints[^1];
        var nothing = ReplayState.Of(null);
        var noBody = default(CheckpointHash);
        noBody.Add(0);
        Assert.Equal((150, noBody.value, nothing.game), (closing.frame, closing.state.bodies, closing.state.game));
        Assert.NotEqual(nothing.clock, closing.state.clock);
        Assert.NotEqual(nothing.random, closing.state.random);
        Assert.NotEqual(noBody.value, again.checkpoints[^2].state.bodies);
    }

    // The steady frame loop makes no garbage: recording its input and checkpoints, nor checking them in a replay.
    [Fact]
    public void RecordingAndCheckingFramesAllocateNothing()
    {
        var recorder = new ReplayRecorder(ReplayRig.Header, new LogDigest());
        long recording = 0;
        using (var rig = new ReplayRig())
        {
            for (int frame = 1; frame <= 250; frame++)
            {
                // Something changes every frame: the step, the pointer, the press, the wheel, a key.
                rig.runtime.pointer.Report(frame % 2 == 0, new Vector2(frame % 400, 100));
                rig.runtime.pointer.ReportScroll(new Vector2(0f, frame % 3 == 0 ? -1f : 0f));
                rig.runtime.keyboard.Report(Engine.Input.KeyCode.Escape, frame % 5 == 0);
                rig.runtime.RunFrame(HeadlessHost.FrameSeconds * (1f + ((frame % 7) * 0.01f)));
                long before = GC.GetAllocatedBytesForCurrentThread();
                recorder.RecordFrame(rig.runtime);
                recorder.EndFrame(rig.runtime);
                recording += frame > 120 ? GC.GetAllocatedBytesForCurrentThread() - before : 0;
            }

            rig.runtime.NotifyQuit();
            rig.End();
        }

        var replay = ReplayRig.Read(recorder.Finish());
        long checking = 0;
        using (var rig = new ReplayRig())
        {
            var player = new ReplayPlayer(replay, rig.digest);
            for (int frame = 1; frame <= 250; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                float step = player.BeginFrame(rig.runtime);
                long between = GC.GetAllocatedBytesForCurrentThread();
                rig.runtime.RunFrame(step);
                long after = GC.GetAllocatedBytesForCurrentThread();
                Assert.True(player.EndFrame(), player.divergence);
                checking += frame > 120 ? between - before + GC.GetAllocatedBytesForCurrentThread() - after : 0;
            }
        }

        Assert.Equal((0L, 0L), (recording, checking));
    }
}
