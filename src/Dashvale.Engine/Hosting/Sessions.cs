using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Replay;

namespace Dashvale.Engine.Hosting;

/// <summary>
/// Makes the runtimes of one launch, strictly one after another (the game keeps static
/// singletons): recorded sessions over the data folder, and replays over a folder of their own.
/// A session's recording is written when it ends, into the data folder as
/// <see cref="CommandLine.LastSessionFile"/> and to --record's file.
/// </summary>
public sealed class Sessions
{
    private readonly GameOptions options;
    private readonly string dataDir;
    private readonly string gameBuild;
    private readonly Func<string, bool>? isHostLine;
    private readonly ILogSink[] hostSinks;
    private LogDigest? digest;
    private ILogSink? digestSink;

    // LastSession.replay, kept open while a session runs so it is brought up to date in place.
    private FileStream? liveFile;
    private bool liveFailed;

    /// <param name="gameBuild">The game assembly's build id, which recordings carry.</param>
    /// <param name="isHostLine">Lines the host writes on its own account, left out of a replay's comparison.</param>
    /// <param name="saveFiles">The data folder's files a session starts from, kept in its recording.</param>
    /// <param name="hostSinks">The launch's own log (terminal, Player.log), muted while Watch replay plays.</param>
    public Sessions(GameOptions options, string dataDir, string gameBuild, Func<string, bool>? isHostLine, IReadOnlyList<string> saveFiles, params ILogSink[] hostSinks)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        this.dataDir = dataDir ?? throw new ArgumentNullException(nameof(dataDir));
        this.gameBuild = gameBuild ?? throw new ArgumentNullException(nameof(gameBuild));
        this.isHostLine = isHostLine;
        this.saveFiles = saveFiles ?? throw new ArgumentNullException(nameof(saveFiles));
        this.hostSinks = hostSinks;
    }

    /// <summary>The data folder's files a session starts from: the only start files a recording may have.</summary>
    public IReadOnlyList<string> saveFiles { get; }

    /// <summary>The data folder recorded sessions play over.</summary>
    public string dataFolder => dataDir;

    /// <summary>The runtime now running.</summary>
    public GameRuntime? current { get; private set; }

    /// <summary>A failure to write --record's file (the launch then ends with 1), or null.</summary>
    public string? writeFailure { get; private set; }

    /// <summary>The data folder's own recording of the session now running.</summary>
    public string lastSessionPath => Path.Combine(dataDir, CommandLine.LastSessionFile);

    /// <summary>A new session over the data folder, recorded from here on; <paramref name="seed"/> overrides the launch's.</summary>
    public GameRuntime StartRecorded(Func<ILogSink, ILogSink>? wrap = null, int? seed = null)
    {
        var header = new ReplayHeader
        {
            gameBuild = gameBuild,
            engineBuild = ReplayHeader.EngineBuild,
            platform = ReplayPlatform.Current,
            seed = seed ?? options.seed ?? Environment.TickCount,
            screenWidth = options.screenWidth ?? CommandLine.DefaultScreenWidth,
            screenHeight = options.screenHeight ?? CommandLine.DefaultScreenHeight,
            started = DateTime.Now,
            playerAtControls = !options.autoplay && options.input == null,
            files = ReplayHeader.ReadFiles(dataDir, saveFiles),
        };

        // The window opens from another folder while the scene loads beside it.
        var runtime = Make(header, options.headless ? dataDir : Path.GetFullPath(dataDir), wrap);
        runtime.recorder = new ReplayRecorder(header, digest!);
        runtime.onlineAllowed = !options.headless && header.playerAtControls;
        runtime.hostLog = WriteHostLog;
        current = runtime;
        return runtime;
    }

    /// <summary>A replay of a recording over a folder of its own (its start files are written there first).</summary>
    public GameRuntime StartReplay(ReplayRecording recording, string folder, Func<ILogSink, ILogSink>? wrap = null)
    {
        ArgumentNullException.ThrowIfNull(recording);
        recording.header.WriteFiles(folder);
        var runtime = Make(recording.header, Path.GetFullPath(folder), wrap);
        runtime.playback = new ReplayPlayer(recording, digest!);
        Rendering.FrameCapture.Of(runtime).cameraFolder = Path.GetFullPath(folder);
        current = runtime;
        return runtime;
    }

    /// <summary>
    /// After a recorded session's runtime has ended: closes its recording and writes it. Returns
    /// the recording's text.
    /// </summary>
    public byte[] EndRecorded(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        StopDigest();
        var recorder = runtime.recorder ?? throw new InvalidOperationException("Not a recorded session.");

        // The whole recording replaces the one kept up to date, atomically, as saves are.
        CloseLive();
        liveFailed = false;
        byte[] text = recorder.Finish();
        Write(lastSessionPath, text, required: false);
        if (options.recordPath != null)
        {
            Write(options.recordPath, text, required: true);
        }

        return text;
    }

    /// <summary>
    /// Between frames, every few seconds: what the running session recorded so far reaches
    /// <see cref="lastSessionPath"/>, so a kill leaves a recording that replays up to there.
    /// </summary>
    public void FlushLive(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (liveFailed || runtime.recorder is not { } recorder)
        {
            return;
        }

        try
        {
            liveFile ??= new FileStream(lastSessionPath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
            recorder.FlushTo(liveFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tried again at the session's end; said on the launch's own log only, since the
            // recording's log (and so its replay's) must not depend on the disk.
            liveFailed = true;
            CloseLive();
            foreach (var sink in hostSinks)
            {
                sink.Write(LogLevel.Warning, LogText.Safe("cannot keep the recording " + lastSessionPath + " up to date: " + e.Message, 400));
            }
        }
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
        digest = new LogDigest(isHostLine, folder);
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

    private void WriteHostLog(LogLevel level, string text)
    {
        foreach (var sink in hostSinks)
        {
            sink.Write(level, text);
        }
    }

    private void CloseLive()
    {
        try
        {
            liveFile?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What was flushed is on the disk already.
        }

        liveFile = null;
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
