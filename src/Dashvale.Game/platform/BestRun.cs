namespace Dashvale.Game.Platform;

/// <summary>One entry of the local leaderboard: a finished run's score and the local date it was played.</summary>
public readonly record struct BestRun(int score, DateTime day);
