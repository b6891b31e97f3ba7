namespace Dashvale.Server.Api;

/// <summary>The runs of an accepted recording.</summary>
internal sealed record RunsPlaced(IReadOnlyList<RunPlaced> runs);
