namespace Dashvale.Server.Api;

/// <summary>A new player's id and token (shown this once).</summary>
internal sealed record PlayerMade(string id, string token);
