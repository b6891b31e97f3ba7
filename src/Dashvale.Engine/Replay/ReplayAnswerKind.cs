namespace Dashvale.Engine.Replay;

/// <summary>A question the game asked of the world outside, whose answer is recorded.</summary>
public enum ReplayAnswerKind
{
    /// <summary>The local date and time (the answer is its ticks).</summary>
    Now,

    /// <summary>The network's reachability (the answer is the enum's value).</summary>
    Network,

    /// <summary>Whether a web address was opened: 1 yes, 0 no, -1 there was no opener (headless).</summary>
    OpenUrl,
}
