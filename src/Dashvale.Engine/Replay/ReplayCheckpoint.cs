namespace Dashvale.Engine.Replay;

/// <summary>
/// Where the session stood once frame <see cref="frame"/> had run: the log's line count and
/// running hash, and the game's <see cref="state"/>.
/// </summary>
public readonly record struct ReplayCheckpoint(int frame, int lines, ulong log, ReplayState state);
