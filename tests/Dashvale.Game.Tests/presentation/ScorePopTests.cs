using Dashvale.Engine.UI;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Tests.Presentation;

/// <summary>A point makes the score's digits pop; the number is the game's, unchanged.</summary>
public class ScorePopTests
{
    [Fact]
    public void AHigherNumberPopsTheDigitsAndALowerOneDoesNot()
    {
        using var game = new TestGame();
        Text score = null!;
        game.host.Load("score", () =>
        {
            score = new GameObject("score").AddComponent(new Text { text = "0", fontSize = 76f });
            score.gameObject.AddComponent<ScorePop>();
        });
        game.host.Step();

        score.SetNumber(1);
        game.host.Step(3);
        Assert.True(score.fontSize > 76f * 1.05f, $"the digits do not pop (size {score.fontSize})");
        Assert.Equal("1", score.text);

        game.host.Advance(0.3f);
        Assert.Equal(76f, score.fontSize);

        // A new run sets the score back to 0: no pop for that.
        score.SetNumber(0);
        game.host.Step(3);
        Assert.Equal(76f, score.fontSize);
    }
}
