namespace Dashvale.Engine.Hosting;

/// <summary>How the executable was asked to run, as read by <see cref="CommandLine.Parse"/>. Null means not given.</summary>
public sealed record GameOptions
{
    /// <summary>No window and no sound; frames of 1/60 s game time, as fast as they go.</summary>
    public bool headless { get; init; }

    /// <summary>Quit after this many frames (always positive).</summary>
    public int? frames { get; init; }

    public int? seed { get; init; }

    /// <summary>The persistent data folder instead of the default.</summary>
    public string? dataDir { get; init; }

    /// <summary>A scripted pointer in place of the mouse.</summary>
    public InputScript? input { get; init; }

    /// <summary>The viewport's size in pixels; given together, each 100 to 8192.</summary>
    public int? screenWidth { get; init; }

    public int? screenHeight { get; init; }

    /// <summary>Where to save the image of frame <see cref="screenshotFrame"/>; given together.</summary>
    public string? screenshotPath { get; init; }

    /// <summary>The frame to save, counting the first frame as 1.</summary>
    public int? screenshotFrame { get; init; }

    /// <summary>With a range, the last frame to save; each frame's file gets its number.</summary>
    public int? screenshotLastFrame { get; init; }

    /// <summary>Where to write this session's recording as well (--record).</summary>
    public string? recordPath { get; init; }

    /// <summary>A recording to play back instead of a new session (--replay).</summary>
    public string? replayPath { get; init; }

    /// <summary>Let the game play itself.</summary>
    public bool autoplay { get; init; }

    /// <summary>In the window, print every log line, not only warnings and errors.</summary>
    public bool verbose { get; init; }

    /// <summary>
    /// The least log level printed to the terminal: everything headless (scripts and CI read it)
    /// or with --verbose, otherwise warnings and errors; Player.log always gets every line.
    /// </summary>
    public Diagnostics.LogLevel consoleLevel => headless || verbose ? Diagnostics.LogLevel.Info : Diagnostics.LogLevel.Warning;

    /// <summary>Show the options and do nothing else.</summary>
    public bool help { get; init; }
}
