using Dashvale.Engine.UI;
using Dashvale.Game.Core;

namespace Dashvale.Game.Tests.Scene;

/// <summary>The run's score and its neighbours on screens of every shape.</summary>
public class HudLayoutTests
{
    /// <summary>
    /// The score stands on the world point (0, 2.5): the camera keeps 5.625 units across the
    /// screen, so that is 2.5 × W / 5.625 pixels above the middle of the screen.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 225f, 600f)]
    [InlineData(450, 1000, 225f, 700f)]
    [InlineData(600, 800, 225f, 600f)]
    [InlineData(360, 800, 180f, 560f)]
    public void TheScoreStandsAtItsWorldPointAndClearOfTheHints(int width, int height, float x, float y)
    {
        using var game = TestGame.Real(width: width, height: height);
        TutorialManager.tutorialEnabled = true;
        game.StartRunByTouch();
        game.host.Step();

        var score = game.gm.inGameScore!.rectTransform;
        Assert.Equal(x, score.transform.position.X, 2);
        Assert.Equal(y, score.transform.position.Y, 2);
        var drawn = score.GetViewportRect();
        Assert.Equal(x, drawn.center.X, 2);
        Assert.Equal(y, drawn.center.Y, 2);

        // The score and the gem badge under it never sit on a hint of the first run.
        var badge = game.gm.inGameCurrencyScore!.transform.parent!.gameObject.GetComponent<RectTransform>()!.GetViewportRect();
        foreach (var hint in new[] { "how to run", "how to stop", "how to avoid" })
        {
            var area = game.Named(hint).GetComponent<RectTransform>()!.GetViewportRect();
            foreach (var (name, counter) in new[] { ("score", drawn), ("badge", badge) })
            {
                var overlap = Rect.Intersect(area, counter);
                Assert.True(overlap.width <= 0f || overlap.height <= 0f, $"the {name} sits on \"{hint}\" at {width}x{height}");
            }
        }
    }
}
