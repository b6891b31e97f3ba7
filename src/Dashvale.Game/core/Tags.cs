namespace Dashvale.Game.Core;

/// <summary>The tags the game's objects carry, and that the character, the balls and the clean-up react to.</summary>
public static class Tags
{
    /// <summary>Balls and the special ball: they hurt the character and count for near misses.</summary>
    public const string Obstacle = "Obstacle";

    public const string Coin = "Coin";

    /// <summary>The walkway balls bounce on.</summary>
    public const string Ground = "Ground";

    /// <summary>A coin's burst, removed at game over.</summary>
    public const string CoinExplosion = "CoinExplosion";

    /// <summary>A strip's score gate.</summary>
    public const string Line = "Line";

    /// <summary>A strip's gem: it scores like the gate and is taken away.</summary>
    public const string ScoreGem = "ScoreGem";
}
