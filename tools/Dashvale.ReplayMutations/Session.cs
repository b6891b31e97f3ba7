using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Input;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Replay;
using Dashvale.Game.Scene;

namespace Dashvale.ReplayMutations;

/// <summary>
/// Records one session of the real game headless, with what a window session has and a headless
/// one lacks: time steps that differ from frame to frame, keys, a wheel notch, a focus loss. The
/// pointer is the attract mode's, so the session plays several runs. Replays a recording the way
/// --replay does and says how it ended.
/// </summary>
internal static class Session
{
    public static readonly string[] SaveFiles = ["PlayerPrefs.txt", "Desktop.txt", "GameServices.txt", "Attribution.txt"];

    public static byte[] Record(int seed, int frames)
    {
        string folder = NewFolder();
        var digest = new LogDigest(dataFolder: folder);
        Debug.AddSink(digest);
        try
        {
            var header = new ReplayHeader
            {
                gameBuild = ReplayHeader.BuildOf(typeof(GameScenes).Assembly),
                engineBuild = ReplayHeader.EngineBuild,
                seed = seed,
                screenWidth = 450,
                screenHeight = 800,
                playerAtControls = false,
                started = new DateTime(2026, 12, 31, 16, 0, 0, DateTimeKind.Local),
                files = ReplayHeader.ReadFiles(folder, SaveFiles),
            };
            var runtime = new GameRuntime(new() { persistentDataPath = folder, seed = seed, screenWidth = 450, screenHeight = 800 });
            runtime.playerAtControls = false;
            var recorder = new ReplayRecorder(header, digest);
            runtime.recorder = recorder;
            GameScenes.Load(runtime);
            var autoplay = new AttractMode();

            // A window's frames: about 1/60 s, each a little different, now and then a late one.
            var jitter = new System.Random(seed);
            for (int frame = 1; frame <= frames; frame++)
            {
                float step = frame % 97 == 0 ? 2f / 60f : (1f / 60f) * (0.95f + (0.1f * (float)jitter.NextDouble()));
                if (frame % 300 is 100 or 108)
                {
                    runtime.keyboard.Report(KeyCode.RightArrow, frame % 300 == 100);
                }

                if (frame % 400 == 150)
                {
                    runtime.pointer.ReportScroll(new Vector2(0f, -1f));
                }

                if (frame % 500 is 250 or 262)
                {
                    runtime.NotifyPause(frame % 500 == 250);
                }

                autoplay.Apply(runtime, step);
                runtime.RunFrame(step);
            }

            runtime.NotifyQuit();
            runtime.Dispose();
            return recorder.Finish();
        }
        finally
        {
            Debug.RemoveSink(digest);
            Remove(folder);
        }
    }

    /// <summary>
    /// Null when the replay matched its recording to the end; otherwise what went wrong. Each
    /// frame's <see cref="Trace"/> goes into <paramref name="trace"/> if one is given.
    /// </summary>
    public static string? Replay(ReplayRecording recording, List<ulong>? trace = null)
    {
        string folder = NewFolder();
        recording.header.WriteFiles(folder);
        var digest = new LogDigest(dataFolder: folder);
        Debug.AddSink(digest);
        try
        {
            var header = recording.header;
            var runtime = new GameRuntime(new() { persistentDataPath = folder, seed = header.seed, screenWidth = header.screenWidth, screenHeight = header.screenHeight });
            runtime.playerAtControls = header.playerAtControls;
            var player = new ReplayPlayer(recording, digest);
            runtime.playback = player;
            GameScenes.Load(runtime);
            while (!player.finished)
            {
                runtime.RunFrame(player.BeginFrame(runtime));
                if (!player.EndFrame())
                {
                    break;
                }

                trace?.Add(Trace.Of(runtime));
            }

            if (player.finished)
            {
                player.End(runtime);
            }

            runtime.Dispose();
            player.Conclude();
            return player.divergence ?? (player.finished ? null : "stopped at frame " + player.frame);
        }
        finally
        {
            Debug.RemoveSink(digest);
            Remove(folder);
        }
    }

    private static string NewFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "dashvale-mutations", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    private static void Remove(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
