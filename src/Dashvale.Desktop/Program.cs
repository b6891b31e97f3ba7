using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Replay;
using Dashvale.Game.Scene;

namespace Dashvale.Desktop;

/// <summary>The executable: reads the command line, then runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        var parsed = CommandLine.Parse(args);
        if (!parsed.ok)
        {
            Console.Error.WriteLine("error: " + parsed.error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        var options = parsed.options!;
        if (options.help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (!options.headless)
        {
            SoftwareGl.LimitThreads();
        }

        // A replay is read and checked before anything else happens; it plays in a folder of its
        // own, made here and removed on every way out.
        ReplayRecording? recording = null;
        string? replayFolder = null;
        if (options.replayPath != null)
        {
            recording = ReadRecording(options.replayPath);
            if (recording == null)
            {
                return CommandLine.ReplayRefusedExitCode;
            }

            if (options.dataDir == null)
            {
                try
                {
                    replayFolder = TemporaryFolder.Create("dashvale-replay-", DataFolder.Resolve(null, out _), Warn);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine("error: no temporary folder for the replay to play in (" + LogText.Safe(e.Message, 300) + "); give it one with --data-dir DIR");
                    return 2;
                }
            }
        }

        try
        {
            return Run(options, recording, replayFolder);
        }
        finally
        {
            if (replayFolder != null)
            {
                try
                {
                    Directory.Delete(replayFolder, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A temporary folder; the system clears it in time.
                }
            }
        }
    }

    private static int Run(GameOptions options, ReplayRecording? recording, string? replayFolder)
    {
        string? problem = null;
        string? dataDir = replayFolder ?? DataFolder.Resolve(options.dataDir, out problem);
        if (dataDir == null)
        {
            Console.Error.WriteLine("error: " + problem);
            return 2;
        }

        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("error: cannot use the data folder " + dataDir + ": " + e.Message);
            return 2;
        }

        // The recording is written after the quit save: onto a save (or the log, the lock...) it would replace it.
        if (options.recordPath != null && DataFolder.OwnFileAt(dataDir, options.recordPath) is string own)
        {
            Console.Error.WriteLine("error: --record " + LogText.Safe(options.recordPath, 300) + " names " + own + ", a file the game keeps in its data folder "
                + dataDir + "; write the recording to another file");
            return 2;
        }

        if (!options.headless && !DisplayCheck.CanOpenWindow())
        {
            ReportNoDisplay();
            return 1;
        }

        // Two games on one folder would each save over the other's progress.
        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryAcquire(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder or one without permission: no game holds it, but nothing could be saved there either.
            Console.Error.WriteLine("error: the data folder " + dataDir + " cannot be written: its lock file " + DataFolderLock.FileName + " cannot be opened ("
                + LogText.Safe(e.Message, 300) + "); make the folder writable, or give another one with --data-dir DIR");
            return 2;
        }

        if (folderLock == null)
        {
            Console.Error.WriteLine("error: the game is already running on the data folder " + dataDir + "; close it first, or give this one another folder with --data-dir DIR");
            return 3;
        }

        using var heldLock = folderLock;

        // Old leftovers are swept beside the start-up: the sweep only takes files a minute old, so
        // nothing this launch writes, and it logs nothing. The working directory is read here,
        // before the window can change it.
        string workingDirectory = Environment.CurrentDirectory;
        string? screenshotPath = options.screenshotPath == null ? null : Path.GetFullPath(options.screenshotPath);
        string sweptData = Path.GetFullPath(dataDir);
        Beside.Run(() => DataFolder.RemoveCaptureLeftovers(sweptData, workingDirectory, screenshotPath));

        using var fileSink = new FileLogSink(Path.Combine(dataDir, "Player.log"));
        var hold = new LogHold();
        var console = hold.Wrap(new ConsoleLogSink(options.consoleLevel));
        var file = hold.Wrap(fileSink);
        Debug.AddSink(console);
        Debug.AddSink(file);
        DataFolder.CheckContents(dataDir);
        var sessions = new Sessions(options, dataDir, GameBuild, IsHostLine, DataFolder.SaveFiles, console, file);
        using var devices = new WindowDevices();
        try
        {
            GameRuntime first;
            try
            {
                first = recording == null ? sessions.StartRecorded(hold.Wrap) : sessions.StartReplay(recording, dataDir, hold.Wrap);
            }
            catch (Exception e) when (recording != null && e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("error: cannot put the recording's start files into the data folder " + dataDir + ": " + LogText.Safe(e.Message, 300));
                return 2;
            }

            HostLoop? loop = null;
            IHostPresenter presenter = options.headless ? new HeadlessPresenter() : new WindowPresenter(hold, devices, () =>
            {
                Console.Error.WriteLine("error: the display went away; saving progress.");
                loop?.EndAbruptly();
            });
            loop = new HostLoop(new HostSetup
            {
                sessions = sessions,
                first = first,
                presenter = presenter,
                input = LiveInput(options, devices),
                pacing = options.headless ? Pacing.AsFastAsPossible : Pacing.RealTime,
                sceneLoader = GameScenes.Load,
                frames = options.frames,
                screenshot = ScreenshotPlan.From(options),
                replayPath = options.replayPath,
                report = Console.Error,
            });

            // A crash still leaves the save and the recording of what led to it.
            AppDomain.CurrentDomain.UnhandledException += (_, _) =>
            {
                try
                {
                    loop.EndAbruptly();
                }
                catch (Exception)
                {
                    // Already going down; the crash's own report follows.
                }
            };

            // Ctrl+C, a polite kill and a closed terminal end the game as closing the window does, so progress is saved.
            using var signals = new QuitSignals(loop.RequestQuit, Console.Error).Listen();
            return loop.Run();
        }
        finally
        {
            Debug.RemoveSink(file);
            Debug.RemoveSink(console);
        }
    }

    /// <summary>The game's builds, which a recording must match to be replayed.</summary>
    internal static string GameBuild => ReplayHeader.BuildOf(typeof(GameScenes).Assembly);

    /// <summary>Lines the window writes on its own account, left out of a replay's comparison.</summary>
    internal static bool IsHostLine(string text) =>
        text.StartsWith("raylib ", StringComparison.Ordinal)
        || text == RaylibAudio.NoDeviceMessage
        || text.StartsWith(WindowPresenter.CannotOpenPrefix, StringComparison.Ordinal)
        || text.StartsWith(TemporaryFolder.WarningStart, StringComparison.Ordinal);

    // Where a live session's input comes from: a script, the attract mode, or the window's devices.
    private static IFrameInput LiveInput(GameOptions options, WindowDevices devices)
    {
        if (options.input != null)
        {
            return FrameInput.From(new InputScriptPlayer(options.input).Apply);
        }

        if (options.autoplay)
        {
            return FrameInput.From(new AttractMode().Apply);
        }

        return options.headless ? FrameInput.None : devices;
    }

    // Reads and checks a recording; null once it has said on the terminal why it is refused.
    private static ReplayRecording? ReadRecording(string path)
    {
        if (!ReplayFormat.TryReadFile(path, DataFolder.SaveFiles, out var recording, out string? error))
        {
            Console.Error.WriteLine("error: the recording " + LogText.Safe(path, 300) + " is refused: " + error);
            return null;
        }

        string? mismatch = recording!.BuildMismatch(GameBuild, ReplayHeader.EngineBuild);
        if (mismatch != null)
        {
            Console.Error.WriteLine("error: the recording " + LogText.Safe(path, 300) + " is refused: " + mismatch);
            return null;
        }

        return recording;
    }

    // Before the log is up: straight to the terminal, as the log's own warnings read.
    private static void Warn(string text) => Console.Error.WriteLine("warning: " + text);

    /// <summary>Says that the game window cannot open and what to do instead (the run then ends with 1).</summary>
    internal static void ReportNoDisplay()
    {
        Console.Error.WriteLine("error: no display to open the game window on. Run with --headless to play without one,");
        Console.Error.WriteLine("or give the window a virtual display: xvfb-run -a dotnet run --project src/Dashvale.Desktop");
    }
}
