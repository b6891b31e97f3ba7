namespace Dashvale.Engine.Replay;

/// <summary>One recorded answer of the world outside, in the order the game asked.</summary>
public readonly record struct ReplayAnswer(ReplayAnswerKind kind, long value);
