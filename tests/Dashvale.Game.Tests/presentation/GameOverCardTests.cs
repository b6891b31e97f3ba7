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
}
