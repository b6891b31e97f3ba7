namespace Dashvale.Game.Platform;

/// <summary>One line of an online board, as the server answers it: the place, the player's name, the score and when it was played (UTC).</summary>
public sealed record BoardEntry(int rank, string player, int score, DateTime when);
