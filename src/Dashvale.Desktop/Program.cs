using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using System.Runtime.InteropServices;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Replay;
using Dashvale.Game.Scene;

namespace Dashvale.Desktop;

/// <summary>The executable: reads the command line, then runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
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

        // A replay is read and checked before anything else happens; it plays in a folder of its own.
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
                replayFolder = Directory.CreateTempSubdirectory("dashvale-replay-").FullName;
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
            Console.Error.WriteLine("error: cannot lock the data folder " + dataDir + ": " + e.Message);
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
        _ = Task.Run(() => DataFolder.RemoveCaptureLeftovers(sweptData, workingDirectory, screenshotPath));

        using var fileSink = new FileLogSink(Path.Combine(dataDir, "Player.log"));
        var hold = new LogHold();
        var console = hold.Wrap(new ConsoleLogSink(options.consoleLevel));
        var file = hold.Wrap(fileSink);
        Debug.AddSink(console);
        Debug.AddSink(file);
        DataFolder.CheckContents(dataDir);
        var sessions = new Sessions(options, dataDir, console, file);
        try
        {
            var runtime = recording == null ? sessions.StartRecorded(hold.Wrap) : sessions.StartReplay(recording, dataDir, hold.Wrap);
            var settings = new RunSettings
            {
                sceneLoader = GameScenes.Load,
                frames = options.frames,
                inputScript = options.input == null ? null : new InputScriptPlayer(options.input),
                autoplay = options.autoplay ? new Game.Scene.AttractMode() : null,
                replay = runtime.playback,
                screenshotPath = options.screenshotPath,
                screenshotFrame = options.screenshotFrame,
                screenshotLastFrame = options.screenshotLastFrame,
            };

            // Ctrl+C and a polite kill end the game as closing the window does, so progress is saved.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => RequestQuit(sessions, context));
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => RequestQuit(sessions, context));
            int code = options.headless ? HeadlessRunner.Run(runtime, settings) : new WindowHost(runtime, settings, hold, sessions).Run();
            runtime = sessions.current ?? runtime;
            if (code == 0 && FrameCapture.Of(runtime).failures > 0)
            {
                Console.Error.WriteLine("error: the screenshot " + options.screenshotPath + " could not be written (see the warning above)");
                code = 1;
            }

            if (runtime.playback is ReplayPlayer replay)
            {
                sessions.EndReplay();
                return Verdict(options.replayPath!, replay, code);
            }

            sessions.EndRecorded(runtime);
            if (code == 0 && sessions.writeFailure != null)
            {
                Console.Error.WriteLine("error: " + sessions.writeFailure);
                return 1;
            }

            return code;
        }
        finally
        {
            Debug.RemoveSink(file);
            Debug.RemoveSink(console);
        }
    }

    // Reads and checks a recording; null once it has said on the terminal why it is refused.
    private static ReplayRecording? ReadRecording(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("error: cannot read the recording " + path + ": " + LogText.Safe(e.Message, 200));
            return null;
        }

        if (!ReplayFormat.TryRead(text, out var recording, out string? error))
        {
            Console.Error.WriteLine("error: the recording " + path + " is refused: " + error);
            return null;
        }

        string? mismatch = recording!.BuildMismatch(Sessions.GameBuild, ReplayHeader.EngineBuild);
        if (mismatch != null)
        {
            Console.Error.WriteLine("error: the recording " + path + " is refused: " + mismatch);
            return null;
        }

        return recording;
    }

    // How the replay went, on the terminal (standard output carries only the log, as in any headless run).
    private static int Verdict(string path, ReplayPlayer replay, int code)
    {
        if (!replay.Conclude())
        {
            Console.Error.WriteLine("error: the replay of " + path + " " + replay.divergence);
            return CommandLine.ReplayRefusedExitCode;
        }

        if (!replay.finished)
        {
            Console.Error.WriteLine("replay: " + path + " stopped at frame " + replay.frame + " of " + replay.source.frameCount + "; it matched the recording so far");
            return code;
        }

        Console.Error.WriteLine("replay: " + path + " matched its recording: " + replay.frame + " frames"
            + (replay.source.cut ? " (the recording was cut at the size limit)" : string.Empty));
        return code;
    }

    /// <summary>Says that the game window cannot open and what to do instead (the run then ends with 1).</summary>
    internal static void ReportNoDisplay()
    {
        Console.Error.WriteLine("error: no display to open the game window on. Run with --headless to play without one,");
        Console.Error.WriteLine("or give the window a virtual display: xvfb-run -a dotnet run --project src/Dashvale.Desktop");
    }

    // Runs on a signal thread; the frame loop sees the request before its next frame. A second
    // signal while that quit is still under way is left to end the process the usual way.
    private static void RequestQuit(Sessions sessions, PosixSignalContext context)
    {
        var runtime = sessions.current;
        if (runtime == null || runtime.quitRequested)
        {
            return;
        }

        Console.Error.WriteLine("Stopping on " + context.Signal + "; saving progress.");
        context.Cancel = true;
        runtime.quitRequested = true;
    }
}
