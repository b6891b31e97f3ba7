namespace Dashvale.Game.Platform;

/// <summary>How the game-services client is set up. The game sets no option, so every value is the kit's default.</summary>
public sealed class GameServicesConfiguration
{
    public static readonly GameServicesConfiguration Default = new();

    /// <summary>Whether the kit may ask for the player's e-mail address; granted only through a permission request.</summary>
    public bool requestEmail { get; init; }
}
