using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using System.Runtime.InteropServices;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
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

        string? dataDir = DataFolder.Resolve(options.dataDir, out string? problem);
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
        try
        {
            var runtime = new GameRuntime(new RuntimeOptions
            {
                // The window opens from another folder while the scene loads beside it.
                persistentDataPath = options.headless ? dataDir : Path.GetFullPath(dataDir),
                seed = options.seed ?? Environment.TickCount,
                screenWidth = options.screenWidth ?? CommandLine.DefaultScreenWidth,
                screenHeight = options.screenHeight ?? CommandLine.DefaultScreenHeight,
            });
            var settings = new RunSettings
            {
                sceneLoader = GameScenes.Load,
                frames = options.frames,
                inputScript = options.input == null ? null : new InputScriptPlayer(options.input),
                autoplay = options.autoplay ? new Game.Scene.AttractMode() : null,
                screenshotPath = options.screenshotPath,
                screenshotFrame = options.screenshotFrame,
                screenshotLastFrame = options.screenshotLastFrame,
            };

            // Ctrl+C and a polite kill end the game as closing the window does, so progress is saved.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => RequestQuit(runtime, context));
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => RequestQuit(runtime, context));
            int code = options.headless ? HeadlessRunner.Run(runtime, settings) : new WindowHost(runtime, settings, hold).Run();
            if (code == 0 && FrameCapture.Of(runtime).failures > 0)
            {
                Console.Error.WriteLine("error: the screenshot " + options.screenshotPath + " could not be written (see the warning above)");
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

    /// <summary>Says that the game window cannot open and what to do instead (the run then ends with 1).</summary>
    internal static void ReportNoDisplay()
    {
        Console.Error.WriteLine("error: no display to open the game window on. Run with --headless to play without one,");
        Console.Error.WriteLine("or give the window a virtual display: xvfb-run -a dotnet run --project src/Dashvale.Desktop");
    }

    // Runs on a signal thread; the frame loop sees the request before its next frame. A second
    // signal while that quit is still under way is left to end the process the usual way.
    private static void RequestQuit(GameRuntime runtime, PosixSignalContext context)
    {
        if (runtime.quitRequested)
        {
            return;
        }

        Console.Error.WriteLine("Stopping on " + context.Signal + "; saving progress.");
        context.Cancel = true;
        runtime.quitRequested = true;
    }
}
