namespace Dashvale.Engine.Replay;

/// <summary>Where the log stood once frame <see cref="frame"/> had run: its line count and running hash.</summary>
public readonly record struct ReplayCheckpoint(int frame, int lines, ulong hash);
