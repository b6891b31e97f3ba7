using Dashvale.Engine.UI;
using Dashvale.Game.Core;

namespace Dashvale.Game.Scene;

/// <summary>What <see cref="ScreensBuilder"/> made that the scene's managers are wired to.</summary>
public sealed class BuiltScreens
{
    public required CanvasManager canvasManager;
    public required Text inGameScore;
    public required Text inGameCurrency;
    public required GameObject scoreText;
    public required GameObject highscoreText;
    public required Text bestOnStart;
    public required List<Text> currencyLabels;
    public required GameObject howToRun;
    public required GameObject howToStop;

    // Spelt so on purpose, as the tutorial's field it fills.
    public required GameObject howToAwoid;
    public required Image soundButtonIcon;
    public required Button[] rewardButtons;
    public required GameObject freeGiftButton;
}
