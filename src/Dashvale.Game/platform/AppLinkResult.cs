namespace Dashvale.Game.Platform;

/// <summary>The link the app was opened with; empty when it was opened some other way.</summary>
public sealed record AppLinkResult(string url);
