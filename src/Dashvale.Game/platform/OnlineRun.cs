namespace Dashvale.Game.Platform;

/// <summary>A run the server replayed and counted: the score its own replay gave, and the run's place on the all-time board.</summary>
public readonly record struct OnlineRun(int score, int rank);
