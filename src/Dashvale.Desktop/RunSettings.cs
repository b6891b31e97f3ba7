using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;

namespace Dashvale.Desktop;

/// <summary>What the command line asked of this run, shared by the window and the headless loop.</summary>
internal sealed class RunSettings
{
    public required Action<GameRuntime> sceneLoader { get; init; }

    public int? frames { get; init; }

    public InputScriptPlayer? inputScript { get; init; }

    /// <summary>Plays by itself in place of the player (--autoplay).</summary>
    public Game.Scene.AttractMode? autoplay { get; init; }

    /// <summary>The recording being played back (--replay), which then drives the frames and the input.</summary>
    public Engine.Replay.ReplayPlayer? replay { get; init; }

    public string? screenshotPath { get; init; }

    public int? screenshotFrame { get; init; }

    /// <summary>With a range of frames, the last one; each file is numbered.</summary>
    public int? screenshotLastFrame { get; init; }

    /// <summary>Called before each frame runs, with the number of that frame (1 for the first).</summary>
    public void BeforeFrame(GameRuntime runtime, int frame)
    {
        if (screenshotPath == null || screenshotFrame is not int first)
        {
            return;
        }

        if (screenshotLastFrame is not int last)
        {
            if (frame == first)
            {
                FrameCapture.Of(runtime).Request(screenshotPath);
            }

            return;
        }

        if (frame >= first && frame <= last)
        {
            FrameCapture.Of(runtime).RequestHeld(NumberedPath(screenshotPath, frame));
        }
    }

    /// <summary>Saves the frames of a range, kept in memory so that saving them did not slow the run.</summary>
    public void AfterRun(GameRuntime runtime) => FrameCapture.Of(runtime).WriteHeld();

    /// <summary>shot.png and frame 300 make shot-00300.png.</summary>
    internal static string NumberedPath(string path, int frame)
    {
        string extension = Path.GetExtension(path);
        return path[..^extension.Length] + "-" + frame.ToString("D5", System.Globalization.CultureInfo.InvariantCulture) + extension;
    }
}
