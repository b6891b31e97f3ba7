/*
 * Follows the hints through a run: run, stop, run again, then avoid when the first ball comes,
 * after which the hint clears on a timer. One test drives this by touch in the real scene; the
 * others call the tutorial manager's methods on a Stage to fix the order of events. The static
 * tutorialEnabled flag decides whether those calls have an effect, and it is set when a run
 * starts.
 */
using Dashvale.Game.Core;

namespace Dashvale.Game.Tests.Core;

/// <summary>The beginner's hints: hold to run, let go to go back, avoid the balls.</summary>
public class TutorialTests
{
    /// <summary>
    /// Joins the visible hints into one string, so two showing at once, such as "how to run,how to
    /// stop", would fail a comparison with a single name. Empty means none.
    /// </summary>
    private static string Shown(TestGame game) =>
        string.Join(",", new[] { "how to run", "how to stop", "how to avoid" }.Where(n => game.Named(n).activeSelf));

    [Fact]
    public void AFirstRunTeachesRunStopRunThenAvoidAndClearsThreeSecondsLater()
    {
        using var game = TestGame.Real();

        // The touch that starts the run is still held: the stop hint follows at once.
        game.StartRunByTouch();
        Assert.True(TutorialManager.tutorialEnabled);
        Assert.Equal("how to stop", Shown(game));

        game.host.Release();
        game.host.Step();
        Assert.Equal("how to run", Shown(game));

        // Later presses and releases change nothing.
        game.host.Press();
        game.host.Step();
        game.host.Release();
        game.host.Step();
        Assert.Equal("how to run", Shown(game));

        // The first ball must bring the hint within 1.1 seconds. Stepping frame by frame stops at
        // the frame where it appears, so the 3 seconds are measured from there.
        double end = game.runtime.time + 1.1;
        while (Shown(game) != "how to avoid")
        {
            Assert.True(game.runtime.time < end, "no avoid hint came with the first ball");
            game.host.Step();
        }

        Assert.False(TutorialManager.tutorialEnabled);
        // 2.9 seconds is just short of the limit and the further 0.15 makes 3.05, just past it.
        game.host.Advance(2.9f);
        Assert.Equal("how to avoid", Shown(game));
        game.host.Advance(0.15f);
        Assert.Equal("", Shown(game));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(500, true)]
    [InlineData(501, false)]
    public void TheHintsAreForPlayersWhoseBestIsAtMostFiveHundred(int best, bool hints)
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        // The best score must be set before the run starts, since that is when the hints are
        // switched on or off. 500 still counts as a beginner.
        stage.gm.SetHighscore(best);

        stage.gm.SetGameState(GameState.Gameplay);

        Assert.Equal(hints, TutorialManager.tutorialEnabled);
        Assert.Equal(hints ? "how to run" : "", stage.HintsShown());
    }

    [Fact]
    public void TheAvoidHintClearsThreeSecondsLaterEvenAfterANewRunStarted()
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        stage.gm.SetGameState(GameState.Gameplay);

        stage.tutorial.BallSpawned();
        Assert.Equal("how to avoid", stage.HintsShown());
        Assert.False(TutorialManager.tutorialEnabled);

        game.host.Advance(1f);
        stage.gm.SetGameState(GameState.GameOver);
        stage.gm.SetGameplay();
        Assert.Equal("how to run", stage.HintsShown());

        // The time runs from the ball, not from the new run: 1 + 1.9 = 2.9 seconds keeps the new
        // run's hint, and 3.05 clears it.
        game.host.Advance(1.9f);
        Assert.Equal("how to run", stage.HintsShown());
        game.host.Advance(0.15f);
        Assert.Equal("", stage.HintsShown());
    }

    [Fact]
    public void ABallBeforeTheFirstPressSkipsStraightToTheAvoidHint()
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        stage.gm.SetGameState(GameState.Gameplay);

        // A release before any press has nothing to answer.
        stage.tutorial.RunStoped();
        Assert.Equal("how to run", stage.HintsShown());

        // The ball ends the tutorial, so the press and release that follow must not bring back an
        // earlier hint.
        stage.tutorial.BallSpawned();
        stage.tutorial.RunStarted();
        stage.tutorial.RunStoped();
        Assert.Equal("how to avoid", stage.HintsShown());
    }

    [Fact]
    public void WithTheTutorialOffNothingChangesAHint()
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        stage.gm.SetHighscore(900);
        // Switched on by hand as a marker: if one of the calls below still acted, this hint would
        // be hidden or replaced.
        stage.tutorial.howToStop!.SetActive(true);
        stage.gm.SetGameState(GameState.Gameplay);

        stage.tutorial.StartGame();
        stage.tutorial.RunStarted();
        stage.tutorial.RunStoped();
        stage.tutorial.BallSpawned();
        // Longer than the 3 second timer, so a clearing started by the ball would have shown by
        // now.
        game.host.Advance(3.5f);

        Assert.Equal("how to stop", stage.HintsShown());
    }
}
