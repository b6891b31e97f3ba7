namespace Dashvale.Game.Scene;

/// <summary>A character look: its name and the two colours the drawing is made from.</summary>
public sealed record CharacterSkin(string name, Color body, Color accent);
