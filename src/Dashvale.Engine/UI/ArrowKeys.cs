namespace Dashvale.Engine.UI;

/// <summary>Which pairs of arrow keys a part of the interface keeps for the game.</summary>
internal readonly record struct ArrowKeys(bool leftRight, bool upDown);
