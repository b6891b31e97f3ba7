using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Replay;

namespace Dashvale.Desktop;

/// <summary>
/// Makes the runtimes of one launch, strictly one after another (the game keeps static
/// singletons): recorded sessions over the data folder, and replays over a folder of their own.
/// A session's recording is written when it ends, into the data folder as
/// <see cref="CommandLine.LastSessionFile"/> and to --record's file.
/// </summary>
internal sealed class Sessions
{
    private readonly GameOptions options;
    private readonly string dataDir;
    private readonly ILogSink[] hostSinks;
    private LogDigest? digest;
    private ILogSink? digestSink;

    public Sessions(GameOptions options, string dataDir, params ILogSink[] hostSinks)
    {
        this.options = options;
        this.dataDir = dataDir;
        this.hostSinks = hostSinks;
    }

    /// <summary>The runtime now running, for the signal handlers.</summary>
    public GameRuntime? current { get; private set; }

    /// <summary>A failure to write a recording (the launch then ends with 1), or null.</summary>
    public string? writeFailure { get; private set; }

    /// <summary>The game's builds, which a recording must match to be replayed.</summary>
    public static string GameBuild => ReplayHeader.BuildOf(typeof(Game.Scene.GameScenes).Assembly);

    /// <summary>Lines the window host writes on its own account, left out of a replay's comparison.</summary>
    public static bool IsHostLine(string text) =>
        text.StartsWith("raylib ", StringComparison.Ordinal)
        || text == RaylibAudio.NoDeviceMessage
        || text.StartsWith(WindowHost.CannotOpenPrefix, StringComparison.Ordinal);

    /// <summary>A new session over the data folder, recorded from here on.</summary>
    public GameRuntime StartRecorded(Func<ILogSink, ILogSink>? wrap = null)
    {
        var header = new ReplayHeader
        {
            gameBuild = GameBuild,
            engineBuild = ReplayHeader.EngineBuild,
            seed = options.seed ?? Environment.TickCount,
            screenWidth = options.screenWidth ?? CommandLine.DefaultScreenWidth,
            screenHeight = options.screenHeight ?? CommandLine.DefaultScreenHeight,
            started = DateTime.Now,
            playerAtControls = !options.autoplay && options.input == null,
            files = ReplayHeader.ReadFiles(dataDir, DataFolder.SaveFiles),
        };
        // The window opens from another folder while the scene loads beside it.
        var runtime = Make(header, options.headless ? dataDir : Path.GetFullPath(dataDir), wrap);
        runtime.recorder = new ReplayRecorder(header, digest!);
        current = runtime;
        return runtime;
    }

    /// <summary>A replay of a recording over a folder of its own (its start files are written there first).</summary>
    public GameRuntime StartReplay(ReplayRecording recording, string folder, Func<ILogSink, ILogSink>? wrap = null)
    {
        recording.header.WriteFiles(folder);
        var runtime = Make(recording.header, Path.GetFullPath(folder), wrap);
        runtime.playback = new ReplayPlayer(recording, digest!);
        Engine.Rendering.FrameCapture.Of(runtime).cameraFolder = Path.GetFullPath(folder);
        current = runtime;
        return runtime;
    }

    /// <summary>
    /// After a recorded session's runtime has ended: closes its recording and writes it. Returns
    /// the recording's text.
    /// </summary>
    public byte[] EndRecorded(GameRuntime runtime)
    {
        StopDigest();
        var recorder = runtime.recorder ?? throw new InvalidOperationException("Not a recorded session.");
        byte[] text = recorder.Finish();
        Write(Path.Combine(dataDir, CommandLine.LastSessionFile), text, required: false);
        if (options.recordPath != null)
        {
            Write(options.recordPath, text, required: true);
        }

        return text;
    }

    /// <summary>After a replay's runtime has ended: stops its comparison's log.</summary>
    public void EndReplay() => StopDigest();

    /// <summary>Keeps a replay's log out of the terminal and Player.log (Watch replay plays inside a session's launch).</summary>
    public void MuteHostLog(bool mute)
    {
        foreach (var sink in hostSinks)
        {
            if (mute)
            {
                Debug.RemoveSink(sink);
            }
            else
            {
                Debug.AddSink(sink);
            }
        }
    }

    private GameRuntime Make(ReplayHeader header, string folder, Func<ILogSink, ILogSink>? wrap)
    {
        // Hashed from before the scene is made, on both sides, so the comparison covers every line.
        digest = new LogDigest(IsHostLine, folder);
        digestSink = wrap?.Invoke(digest) ?? digest;
        Debug.AddSink(digestSink);
        var runtime = new GameRuntime(new RuntimeOptions
        {
            persistentDataPath = folder,
            seed = header.seed,
            screenWidth = header.screenWidth,
            screenHeight = header.screenHeight,
        });

        // Scripted and self-playing runs have no one to press Resume after a focus loss.
        runtime.playerAtControls = header.playerAtControls;
        return runtime;
    }

    private void StopDigest()
    {
        if (digestSink != null)
        {
            Debug.RemoveSink(digestSink);
            digestSink = null;
        }
    }

    private void Write(string path, byte[] text, bool required)
    {
        try
        {
            ReplayRecorder.WriteFile(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string problem = "cannot write the recording " + path + ": " + e.Message;
            Debug.LogWarning(LogText.Safe(problem, 400));
            if (required)
            {
                writeFailure = problem;
            }
        }
    }
}
