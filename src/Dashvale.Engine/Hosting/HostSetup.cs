using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Hosting;

/// <summary>What one launch hands the <see cref="HostLoop"/>: the pieces it runs with, as values.</summary>
public sealed record HostSetup
{
    /// <summary>Makes the launch's runtimes and writes their recordings.</summary>
    public required Sessions sessions { get; init; }

    /// <summary>The first runtime, made by <see cref="sessions"/> (a session, or a --replay).</summary>
    public required GameRuntime first { get; init; }

    public required IHostPresenter presenter { get; init; }

    /// <summary>Where a live session's input comes from (a replay's comes from its recording).</summary>
    public required IFrameInput input { get; init; }

    /// <summary>How a live session is paced (a replay keeps its recorded pace where it is shown).</summary>
    public required Pacing pacing { get; init; }

    /// <summary>Builds the game's scene into a fresh runtime.</summary>
    public required Action<GameRuntime> sceneLoader { get; init; }

    /// <summary>--frames: the launch ends after this many frames shown, as a close would.</summary>
    public int? frames { get; init; }

    public ScreenshotPlan? screenshot { get; init; }

    /// <summary>The --replay file's name, for the verdict.</summary>
    public string? replayPath { get; init; }

    /// <summary>How often the running session's recording reaches the data folder, so a kill loses little of it.</summary>
    public int flushEveryMilliseconds { get; init; } = 3000;

    /// <summary>Where the launch's verdicts and errors go (standard error).</summary>
    public TextWriter report { get; init; } = TextWriter.Null;
}
