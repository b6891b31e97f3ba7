using System.Text;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Physics;
using Dashvale.Engine.Replay;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tests.Replay;

/// <summary>
/// A small recorded world: a ball falling onto the ground, a counter of the game's own in every
/// checkpoint, a component that draws from the game's random stream every frame. Recorded first,
/// then replayed, each in a runtime of its own.
/// </summary>
internal sealed class ReplayRig : IDisposable
{
    public const int Seed = 3;

    private bool ended;

    public ReplayRig()
    {
        digest = new LogDigest();
        Debug.AddSink(digest);
        host = new HeadlessHost(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath(), seed = Seed });
        host.Load("rig", () =>
        {
            var ground = new GameObject("ground");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent(new BoxCollider2D { size = new Vector2(20f, 1f) });
            var ball = new GameObject("ball");
            ball.transform.position = new Vector3(0f, 8f, 0f);
            this.ball = ball.AddComponent<Rigidbody2D>();
            ball.AddComponent(new CircleCollider2D { radius = 0.25f });
            counter = new GameObject("counter").AddComponent<Counter>();
        });
    }

    public LogDigest digest { get; }

    public HeadlessHost host { get; }

    public GameRuntime runtime => host.runtime;

    public Rigidbody2D ball { get; private set; } = null!;

    public Counter counter { get; private set; } = null!;

    public static ReplayHeader Header => new()
    {
        gameBuild = "rig",
        engineBuild = ReplayHeader.EngineBuild,
        seed = Seed,
        screenWidth = 450,
        screenHeight = 800,
        started = new DateTime(2026, 12, 31, 12, 0, 0, DateTimeKind.Local),
        files = [],
    };

    /// <summary>Records frames with the given per-frame input (and time steps) and returns the recording as read back.</summary>
    public static ReplayRecording Record(int frames, Action<ReplayRig, int>? input = null, Func<int, float>? stepOf = null)
    {
        using var rig = new ReplayRig();
        var recorder = new ReplayRecorder(Header, rig.digest);
        rig.runtime.recorder = recorder;
        for (int frame = 1; frame <= frames; frame++)
        {
            input?.Invoke(rig, frame);
            rig.runtime.RunFrame(stepOf?.Invoke(frame) ?? HeadlessHost.FrameSeconds);
        }

        rig.runtime.NotifyQuit();
        rig.End();
        return Read(recorder.Finish());
    }

    /// <summary>Replays a recording, calling <paramref name="disturb"/> before each frame runs; the divergence, or null.</summary>
    public static string? Replay(ReplayRecording recording, Action<ReplayRig, int>? disturb = null)
    {
        using var rig = new ReplayRig();
        var player = new ReplayPlayer(recording, rig.digest);
        rig.runtime.playback = player;
        while (!player.finished)
        {
            float step = player.BeginFrame(rig.runtime);
            disturb?.Invoke(rig, player.frame);
            rig.runtime.RunFrame(step);
            if (!player.EndFrame())
            {
                break;
            }
        }

        if (player.finished)
        {
            player.End(rig.runtime);
        }

        rig.End();
        player.Conclude();
        return player.divergence;
    }

    public static ReplayRecording Read(byte[] text)
    {
        Assert.True(ReplayFormat.TryRead(Encoding.ASCII.GetString(text), [], out var recording, out string? error), error);
        return recording!;
    }

    /// <summary>Ends the runtime (a recording's closing checkpoint and a replay's last check come after).</summary>
    public void End()
    {
        if (!ended)
        {
            ended = true;
            host.Dispose();
        }
    }

    public void Dispose()
    {
        End();
        Debug.RemoveSink(digest);
    }

    /// <summary>State of the game's own: a count of frames, in every checkpoint; and a random draw each frame.</summary>
    internal sealed class Counter : Component, ICheckpointState
    {
        public int value;

        protected override void Awake() => GameRuntime.Current.AddCheckpointState(this);

        protected override void Update()
        {
            value++;
            Engine.Loop.Random.Range(0, 10);
        }

        protected override void OnDestroy() => GameRuntime.Current.RemoveCheckpointState(this);

        public void AddTo(ref CheckpointHash hash) => hash.Add(value);
    }
}
