using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;

namespace Dashvale.Engine.Hosting;

/// <summary>What --screenshot asked for: one frame, or a range of frames saved once the run ends.</summary>
public sealed record ScreenshotPlan(string path, int firstFrame, int? lastFrame = null)
{
    /// <summary>The plan the options give, or null.</summary>
    public static ScreenshotPlan? From(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.screenshotPath != null && options.screenshotFrame is int first
            ? new ScreenshotPlan(options.screenshotPath, first, options.screenshotLastFrame)
            : null;
    }

    /// <summary>Before a frame runs, with that frame's number over the launch (1 for the first).</summary>
    public void BeforeFrame(GameRuntime runtime, int frame)
    {
        if (lastFrame is not int last)
        {
            if (frame == firstFrame)
            {
                FrameCapture.Of(runtime).Request(path, counted: true);
            }

            return;
        }

        if (frame >= firstFrame && frame <= last)
        {
            FrameCapture.Of(runtime).RequestHeld(NumberedPath(path, frame));
        }
    }

    /// <summary>shot.png and frame 300 make shot-00300.png.</summary>
    public static string NumberedPath(string path, int frame)
    {
        ArgumentNullException.ThrowIfNull(path);
        string extension = Path.GetExtension(path);
        return path[..^extension.Length] + "-" + frame.ToString("D5", System.Globalization.CultureInfo.InvariantCulture) + extension;
    }
}
