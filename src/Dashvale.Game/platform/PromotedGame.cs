namespace Dashvale.Game.Platform;

/// <summary>One game of the publisher on the "More games" card.</summary>
public sealed record PromotedGame(string title, string blurb, string address);
