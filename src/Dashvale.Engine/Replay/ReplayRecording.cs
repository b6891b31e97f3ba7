namespace Dashvale.Engine.Replay;

/// <summary>A recording read back by <see cref="ReplayFormat.TryRead"/>: its header and everything it noted, in order.</summary>
public sealed class ReplayRecording
{
    public required ReplayHeader header { get; init; }

    /// <summary>Every input change and pause notification, by frame, in recorded order.</summary>
    public required IReadOnlyList<ReplayEvent> events { get; init; }

    /// <summary>The outside world's answers, in the order the game asked.</summary>
    public required IReadOnlyList<ReplayAnswer> answers { get; init; }

    /// <summary>Where the log and the game stood; unless the recording was cut or is open, the last was taken after the quit, when the session was over.</summary>
    public required IReadOnlyList<ReplayCheckpoint> checkpoints { get; init; }

    /// <summary>The frames the session ran.</summary>
    public required int frameCount { get; init; }

    /// <summary>The session's quit notification ran after its last frame.</summary>
    public required bool quit { get; init; }

    /// <summary>The session outgrew the size limit: only its beginning is here, with no closing checkpoint.</summary>
    public required bool cut { get; init; }

    /// <summary>
    /// The session was still running when this was written (the host's flush while it played,
    /// left as it was by a crash or a kill): it ends at its last flushed frame, with no quit and
    /// no closing checkpoint.
    /// </summary>
    public bool open { get; init; }

    /// <summary>The session closed normally: its last checkpoint was taken after its end.</summary>
    internal bool closes => !cut && !open;

    /// <summary>The frame where the session's last run began (0: none).</summary>
    public required int lastRunStart { get; init; }

    /// <summary>The frame where that run reached its game over (0: it did not).</summary>
    public required int lastRunOver { get; init; }

    /// <summary>Null when this build, on this platform, can replay it; otherwise why not.</summary>
    public string? BuildMismatch(string gameBuild, string engineBuild) => BuildMismatch(gameBuild, engineBuild, ReplayPlatform.Current);

    /// <summary>Null when this build, on <paramref name="platform"/>, can replay it; otherwise why not.</summary>
    public string? BuildMismatch(string gameBuild, string engineBuild, string platform)
    {
        if (header.gameBuild != gameBuild)
        {
            return "it was recorded by another build of the game (game " + header.gameBuild + ", this one is " + gameBuild + "); only the same build replays it";
        }

        return header.engineBuild != engineBuild
            ? "it was recorded by another build of the engine (engine " + header.engineBuild + ", this one is " + engineBuild + "); only the same build replays it"
            : ReplayPlatform.Refusal(header.platform, platform);
    }
}
