namespace Dashvale.Server.Api;

/// <summary>A new player's name, as sent.</summary>
internal sealed record NewPlayer(string? name);
