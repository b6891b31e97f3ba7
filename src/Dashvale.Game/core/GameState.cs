namespace Dashvale.Game.Core;

/// <summary>The game's states; the numbers are part of the game's data and must not change.</summary>
public enum GameState
{
    NullState = 0,
    StartScreen = 1,
    Gameplay = 2,
    SpecialBallEvent = 3,
    GameOver = 4,
    Falling = 5,
    Unlockables = 6,
    CurrencyShop = 7,
    Dying = 8,
    Loading = 9,
}
