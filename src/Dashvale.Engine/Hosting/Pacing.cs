namespace Dashvale.Engine.Hosting;

/// <summary>How the host loop spaces its frames.</summary>
public enum Pacing
{
    /// <summary>Each frame steps the time the last one took, and the presenter holds the frame rate (the window).</summary>
    RealTime,

    /// <summary>Each frame steps 1/60 s and the next one starts at once (headless runs, a replay's skipped frames).</summary>
    AsFastAsPossible,

    /// <summary>Each frame steps what the recording says and is shown when its recorded time has come (a replay in the window).</summary>
    Recorded,
}
