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
        { "Rate now", 225f, 176f },
        { "No thanks", 225f, 113f },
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

    private static Rect Box(GameObject under, string name) =>
        under.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.gameObject.name == name).GetViewportRect();

    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>
    /// Over a card that counts to a new best the prompt waits for the count and the ribbon; it
    /// then stands clear of the score, the best, the awards and the best runs, its texts clear of
    /// its buttons, "Later" where "Play again" was. From the settings it is centred.
    /// </summary>
    [Theory]
    [InlineData("game over")]
    [InlineData("settings")]
    public void ThePromptWaitsForTheCountAndCoversNothingItShouldNot(string from)
    {
        using var game = TestGame.Real();
        var dialog = RatePromptDialog.instance!;
        if (from == "settings")
        {
            game.gm.ShowRatePanel();
        }
        else
        {
            game.gm.SetHighscore(100);
            game.gm.SetScore(400);
            game.gm.SetGameState(GameState.GameOver);
            RatePrompt.Show(force: true);
            var card = game.Named("game over screen").GetComponent<GameOverCard>()!;
            while (!card.hasSettled)
            {
                Assert.False(dialog.isDrawn, "the prompt is drawn before the card has counted");
                game.host.Step();
            }

            game.host.Advance(RatePromptDialog.AfterCountSeconds + 0.05f);
        }

        game.host.Advance(RatePromptDialog.PopSeconds + 0.05f);
        Assert.True(dialog.isDrawn);
        var prompt = game.Named("rate prompt");
        var promptCard = Box(prompt, "card");
        var texts = new[] { Box(prompt, "title"), Box(prompt, "message") };
        foreach (var button in new[] { "ok button", "cancel button", "other button" })
        {
            var b = Box(prompt, button);
            Assert.True(b.yMin >= promptCard.yMin && b.yMax <= promptCard.yMax, button + " leaves the card");
            foreach (var t in texts)
            {
                Assert.False(Overlap(t, b), $"a text ({t.yMin}..{t.yMax}) overlaps the {button} ({b.yMin}..{b.yMax})");
            }
        }

        if (from == "settings")
        {
            Assert.Equal(400f, promptCard.center.Y, 1f);
            return;
        }

        var over = game.Named("game over screen");
        // The round buttons carry their word under them.
        foreach (var (name, below) in new[] { ("score count", 0f), ("best count", 0f), ("achievements button", 26f), ("best runs button", 26f) })
        {
            var covered = Box(over, name);
            Assert.True(covered.yMin - below >= promptCard.yMax, $"the prompt (top {promptCard.yMax}) covers the {name} (bottom {covered.yMin - below})");
        }

        Assert.Equal(Box(over, "play again button").center.Y, Box(prompt, "cancel button").center.Y, 1f);
    }
}
