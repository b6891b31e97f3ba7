using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Tests.Platform;

/// <summary>
/// Over a game-over card the rating prompt is up at once (its shade keeps the presses) but drawn
/// only once the score has been seen; until then no press can answer it.
/// </summary>
public class RatePromptRevealTests
{
    // Viewport pixels (450 x 800, from the bottom left) of "Rate now" and "No thanks" once drawn.
    public static TheoryData<string, float, float> Choices => new()
    {
        { "Rate now", 225f, 292f },
        { "No thanks", 225f, 68f },
    };

    private static void Tap(TestGame game, Vector2 at, float hold)
    {
        game.host.Press(at);
        game.host.Advance(hold);
        game.host.Release();
        game.host.Step();
    }

    [Theory]
    [MemberData(nameof(Choices))]
    public void APressBeforeThePromptIsDrawnAnswersNothingAndOneAfterDoes(string caption, float x, float y)
    {
        using var game = TestGame.Real();
        var at = new Vector2(x, y);
        game.gm.SetGameState(GameState.GameOver);
        RatePrompt.Show(force: true);
        var dialog = RatePromptDialog.instance!;
        Assert.True(dialog.isShowing);
        Assert.False(dialog.isDrawn);

        // A quick tap, then a press that begins before the prompt is drawn and ends after it.
        Tap(game, at, hold: 0.1f);
        Tap(game, at, hold: RatePromptDialog.RevealDelay);
        Assert.True(dialog.isShowing);
        Assert.True(dialog.isDrawn);
        Assert.Equal(0, game.LoggedStartingWith("Alert button clicked"));
        Assert.Equal(GameState.GameOver, game.state);

        game.host.Advance(RatePromptDialog.PopSeconds);
        Tap(game, at, hold: 0.1f);
        Assert.False(dialog.isShowing);
        Assert.Equal(1, game.Logged("Alert button clicked: " + caption));
    }

    [Fact]
    public void FromTheSettingsThePromptIsDrawnAtOnce()
    {
        using var game = TestGame.Real();
        game.gm.ShowRatePanel();
        Assert.True(RatePromptDialog.instance!.isDrawn);
    }
}
