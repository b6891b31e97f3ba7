using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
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

        string dataDir = options.dataDir ?? Application.DefaultDataPath();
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
            Console.Error.WriteLine("error: no display to open the game window on. Run with --headless to play without one,");
            Console.Error.WriteLine("or give the window a virtual display: xvfb-run -a dotnet run --project src/Dashvale.Desktop");
            return 1;
        }

        var console = new ConsoleLogSink(options.consoleLevel);
        using var file = new FileLogSink(Path.Combine(dataDir, "Player.log"));
        Debug.AddSink(console);
        Debug.AddSink(file);
        try
        {
            var runtime = new GameRuntime(new RuntimeOptions
            {
                persistentDataPath = dataDir,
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

            return options.headless ? HeadlessRunner.Run(runtime, settings) : new WindowHost(runtime, settings).Run();
        }
        finally
        {
            Debug.RemoveSink(file);
            Debug.RemoveSink(console);
        }
    }
}
