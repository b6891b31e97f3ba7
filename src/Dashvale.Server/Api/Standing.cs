namespace Dashvale.Server.Api;

/// <summary>A player's own standing: their best (null before any run), its rank, their runs.</summary>
internal sealed record Standing(string id, string name, int? best, int? rank, int runs);
