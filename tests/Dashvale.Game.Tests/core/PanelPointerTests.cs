using Dashvale.Engine.UI;
using Dashvale.Game.Core;

namespace Dashvale.Game.Tests.Core;

/// <summary>An open panel keeps the pointer to itself; a closed one lets it through at once.</summary>
public class PanelPointerTests
{
    // Viewport pixels of the 450 x 800 screen, all outside the panels' card: the corners, the
    // start screen's shop button and a spot right beside the card.
    private static readonly Vector2[] Outside = [new(5f, 5f), new(445f, 795f), new(225f, 70f), new(30f, 430f)];

    private static void Tap(TestGame game, Vector2 at, float hold = 0.3f)
    {
        game.host.Press(at);
        game.host.Advance(hold);
        game.host.Release();
        game.host.Step();
    }

    [Theory]
    [InlineData("settings panel")]
    [InlineData("reward panel")]
    [InlineData("confirm panel")]
    [InlineData("no coins panel")]
    public void ATapOutsideAnOpenPanelStartsNoRunAndPressesNothingBehindIt(string name)
    {
        using var game = TestGame.Real();
        var canvas = CanvasManager.instance!;
        Action toggle = name switch
        {
            "settings panel" => canvas.ShowSettings,
            "reward panel" => canvas.ShowReward,
            "confirm panel" => canvas.ShowConfirm,
            _ => canvas.ShowNoCoinsPanel,
        };
        var card = game.Named(name).GetComponent<RectTransform>()!;

        toggle();
        game.host.Advance(1f);
        foreach (var at in Outside)
        {
            Assert.False(card.GetViewportRect().Contains(at), $"{at} is on the card");
            Tap(game, at);
            Assert.Equal((at, GameState.StartScreen), (at, game.state));
        }

        Assert.True(canvas.IsPanelOpen(game.Named(name)));

        // Closed, it lets the very next press through, though the card has not shrunk away yet.
        toggle();
        game.host.Step();
        Assert.True(card.localScale.X > 0.5f, "the card vanished at once");
        game.host.Press(new Vector2(30f, 430f));
        game.host.Step();
        Assert.Equal(GameState.Gameplay, game.state);
    }

    /// <summary>Opened and closed by its own buttons, in the real window's way: presses and releases.</summary>
    [Fact]
    public void TheSettingsButtonsOpenAndCloseThePanelWithoutStartingARun()
    {
        using var game = TestGame.Real();
        var settingsButton = game.Named("settings button").GetComponent<RectTransform>()!.GetViewportRect().center;

        Tap(game, settingsButton, hold: 0.1f);
        game.host.Advance(1f);
        Assert.True(CanvasManager.instance!.GetShowSettings());
        Assert.Equal(GameState.StartScreen, game.state);

        // The settings button itself now lies under the shade: pressing it again does nothing.
        Tap(game, settingsButton, hold: 0.1f);
        Assert.True(CanvasManager.instance.GetShowSettings());

        var close = game.Named("settings panel").GetComponentsInChildren<Button>()
            .Single(b => b.gameObject.name == "close button").GetComponent<RectTransform>()!.GetViewportRect().center;
        Tap(game, close, hold: 0.1f);
        Assert.False(CanvasManager.instance.GetShowSettings());
        Assert.Equal(GameState.StartScreen, game.state);
    }
}
