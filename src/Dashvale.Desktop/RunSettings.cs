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

    public string? screenshotPath { get; init; }

    public int? screenshotFrame { get; init; }

    /// <summary>Called before each frame runs, with the number of that frame (1 for the first).</summary>
    public void BeforeFrame(GameRuntime runtime, int frame)
    {
        if (screenshotPath != null && screenshotFrame == frame)
        {
            FrameCapture.Of(runtime).Request(screenshotPath);
        }
    }
}
