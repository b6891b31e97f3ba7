using Dashvale.Engine.Input;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Tests.Presentation;

/// <summary>The game-over card counts up to the run's score and celebrates only a best beaten by this run.</summary>
public class GameOverCardTests
{
    [Theory]
    [InlineData(12, 5, true)]
    [InlineData(5, 5, false)]
    [InlineData(3, 8, false)]
    [InlineData(0, 0, false)]
    public void TheCardCountsToTheScoreAndHailsOnlyABeatenBest(int score, int best, bool newBest)
    {
        using var game = TestGame.Real();
        game.gm.SetHighscore(best);
        game.gm.SetScore(score);
        game.gm.SetGameState(GameState.GameOver);
        var card = game.Named("game over screen").GetComponent<GameOverCard>()!;
        var ribbon = game.Named("new best ribbon");
        Assert.Equal(0, card.shownScore);

        game.host.Advance(1.2f);
        Assert.Equal(score, card.shownScore);
        Assert.Equal(newBest, card.isNewBest);
        Assert.Equal(newBest, ribbon.activeSelf);

        // The game's own label holds the score from the start; the count only draws over it.
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Named("score").GetComponent<Dashvale.Engine.UI.Text>()!.text);
    }

    /// <summary>
    /// "Best" never runs ahead of "Score": it shows the old best while the count is under it,
    /// then rises with the count, landing on the new best with it.
    /// </summary>
    [Theory]
    [InlineData(40, 12)]
    [InlineData(2, 1)]
    [InlineData(3, 8)]
    public void TheBestRisesOnlyAsTheCountPassesIt(int score, int best)
    {
        using var game = TestGame.Real();
        game.gm.SetHighscore(best);
        game.gm.SetScore(score);
        game.gm.SetGameState(GameState.GameOver);
        var card = game.Named("game over screen").GetComponent<GameOverCard>()!;
        var shownBest = game.Named("best count").GetComponent<Text>()!;

        for (int frame = 0; frame < 80; frame++)
        {
            int shown = int.Parse(shownBest.text, System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(Math.Max(best, card.shownScore), shown);
            game.host.Step();
        }

        Assert.Equal(score, card.shownScore);
        Assert.Equal(Math.Max(score, best).ToString(System.Globalization.CultureInfo.InvariantCulture), shownBest.text);
    }

    /// <summary>The run's gems beside the bank: nothing for a run without gems, and the longest count fits the card legibly.</summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "+1 gem this run")]
    [InlineData(9, "+9 gems this run")]
    [InlineData(999, "+999 gems this run")]
    public void TheRunsGemsReadOnlyWhenThereAreSome(int gems, string? expected)
    {
        using var game = TestGame.Real();
        game.gm.SetGameState(GameState.Gameplay);
        game.gm.CollectCurrency(gems);
        game.gm.SetGameState(GameState.GameOver);
        game.host.Step();
        var label = game.Named("run gems").GetComponent<Text>()!;

        Assert.Equal(expected != null, label.gameObject.activeInHierarchy);
        Assert.DoesNotContain("+0", label.text, StringComparison.Ordinal);
        if (expected == null)
        {
            return;
        }

        Assert.Equal(expected, label.text);
        Assert.True(label.fontSize >= 16f, $"the run's gems are {label.fontSize} px");
        var box = label.rectTransform.GetViewportRect();
        var card = game.Named("card").GetComponent<RectTransform>()!.GetViewportRect();
        Assert.True(label.preferredWidth <= box.width, $"\"{label.text}\" is {label.preferredWidth} px wide in a box of {box.width}");
        Assert.True(box.xMin >= card.xMin && box.xMax <= card.xMax - 14f, $"the run's gems ({box.xMin}..{box.xMax}) leave the card ({card.xMin}..{card.xMax})");
    }

    public static TheoryData<string> OnePresses => ["Space", "Return", "click beside"];

    /// <summary>
    /// One press plays again, as the best arcade games do: Space (a gamepad's A), Enter, or a
    /// click on the shade beside the buttons; not while a panel lies over the card, and with the
    /// focus ring shown Enter presses the focused control instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(OnePresses))]
    public void OnePressPlaysAgain(string press)
    {
        using var game = TestGame.Real();
        game.gm.SetGameState(GameState.GameOver);
        game.host.Advance(0.5f);

        CanvasManager.instance!.ShowSettings();
        game.host.Advance(1f);
        Press(game, press);
        Assert.Equal(GameState.GameOver, game.state);
        CanvasManager.instance.ShowSettings();
        game.host.Advance(1f);

        Press(game, press);
        Assert.Equal(GameState.Gameplay, game.state);
    }

    [Fact]
    public void WithTheFocusShownEnterPressesTheFocusedControl()
    {
        using var game = TestGame.Real();
        game.gm.SetGameState(GameState.GameOver);
        game.host.Advance(0.5f);
        foreach (var key in new[] { KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.Return })
        {
            Press(game, key.ToString());
        }

        Assert.Equal(GameState.StartScreen, game.state);
    }

    private static void Press(TestGame game, string press)
    {
        if (press == "click beside")
        {
            // Beside the card, above the "Play again" button.
            var at = new Vector2(8f, 400f);
            game.runtime.pointer.Report(true, at);
            game.host.Step();
            game.runtime.pointer.Report(false, at);
            game.host.Step();
            return;
        }

        var key = Enum.Parse<KeyCode>(press);
        game.runtime.keyboard.Report(key, true);
        game.host.Step();
        game.runtime.keyboard.Report(key, false);
        game.host.Step();
    }
}
