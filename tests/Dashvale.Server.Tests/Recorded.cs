namespace Dashvale.Server.Tests;

/// <summary>A recorded session: its text as the game wrote it, its seed, and each run's score as the game logged it.</summary>
internal sealed record Recorded(byte[] text, int seed, IReadOnlyList<int> scores);
