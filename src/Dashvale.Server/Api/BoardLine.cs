namespace Dashvale.Server.Api;

/// <summary>One line of a board.</summary>
internal sealed record BoardLine(int rank, string player, int score, string when);
