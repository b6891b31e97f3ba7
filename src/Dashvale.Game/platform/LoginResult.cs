namespace Dashvale.Game.Platform;

/// <summary>How a login ended, as the social kit reports it.</summary>
public sealed record LoginResult(bool cancelled, string error);
