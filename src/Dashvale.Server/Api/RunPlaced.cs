namespace Dashvale.Server.Api;

/// <summary>One run a recording held: its score and where it stands on the all-time board.</summary>
internal sealed record RunPlaced(int score, int rank);
