/*
 * Checks the one-unit reward for a ball leaving the area round the character, and the "+1" that
 * goes with it. Load builds a small stage with the area, its detector, the indicator and a ball;
 * the tests then call the detector's trigger exit directly and step or advance the game. They
 * compare the run's currency, the indicator's visibility and its height at chosen times. The last
 * test moves characters instead, to see the area follow the current one.
 */
using Dashvale.Engine.Physics;
using Dashvale.Game.Core;
using Dashvale.Game.Player;

namespace Dashvale.Game.Tests.Player;

/// <summary>A ball leaving the area round the character pays one unit and flashes the "+1".</summary>
public class NearMissTests
{
    private sealed class Setup
    {
        public required Stage stage;
        public required NearMissDetector detector;
        public required GameObject indicator;
        public required Collider2D ball;
    }

    private static Setup Load(TestGame game)
    {
        NearMissDetector detector = null!;
        GameObject indicator = null!;
        Collider2D ball = null!;
        var stage = Stage.Load(game, s =>
        {
            s.AddPlayer();
            var area = new GameObject("near miss area");
            area.AddComponent(new CircleCollider2D { radius = 1f, isTrigger = true });
            // A child of the area, 1.8 above its centre, so it moves along with the character.
            indicator = new GameObject("indicator", area.transform, new Vector3(0f, 1.8f, 0f));
            indicator.AddComponent<NearMissController>();
            detector = area.AddComponent(new NearMissDetector { nearMissIndicator = indicator });
            // Placed well outside the area's radius of 1, so physics raises no exit of its own and
            // only the direct calls count.
            ball = Stubs.Tagged("Obstacle", "ball", new Vector3(5f, 5f, 0f));
        });
        return new Setup { stage = stage, detector = detector, indicator = indicator, ball = ball };
    }

    [Theory]
    [InlineData(GameState.Gameplay, 1)]
    [InlineData(GameState.SpecialBallEvent, 0)]
    [InlineData(GameState.Dying, 0)]
    [InlineData(GameState.Falling, 0)]
    [InlineData(GameState.StartScreen, 0)]
    public void ANearMissPaysOnlyInNormalPlay(GameState s, int paid)
    {
        using var game = new TestGame();
        var t = Load(game);
        Assert.False(t.indicator.activeSelf);
        // Normal play comes first, so that each other state is entered from a run already begun.
        t.stage.gm.SetGameState(GameState.Gameplay);
        t.stage.gm.SetGameState(s);

        t.detector.RunOnTriggerExit2D(t.ball);
        game.host.Step();

        Assert.Equal(paid, t.stage.gm.GetLastRunCurrency());
        Assert.Equal(paid == 1, t.indicator.activeSelf);
    }

    /// <summary>
    /// Exits come at 0 and 0.3 s. The indicator is still up at 0.45 s and gone at 0.55 s, so the
    /// second exit pays but does not restart the half second, which would have lasted until 0.8 s.
    /// The coin's exit pays nothing.
    /// </summary>
    [Fact]
    public void EveryExitPaysAndTheIndicatorHidesHalfASecondAfterTheFirst()
    {
        using var game = new TestGame();
        var t = Load(game);
        t.stage.gm.SetGameState(GameState.Gameplay);

        t.detector.RunOnTriggerExit2D(t.ball);
        float shownAtY = t.indicator.transform.position.Y;
        game.host.Advance(0.3f);
        t.detector.RunOnTriggerExit2D(t.ball);
        t.detector.RunOnTriggerExit2D(Stubs.Tagged("Coin"));

        Assert.Equal(2, t.stage.gm.GetLastRunCurrency());
        game.host.Advance(0.15f);
        Assert.True(t.indicator.activeSelf);
        Assert.True(t.indicator.transform.position.Y > shownAtY + 0.2f, "the indicator does not float up");
        game.host.Advance(0.1f);
        Assert.False(t.indicator.activeSelf);

        // Banked with the run at game over.
        t.stage.gm.SetGameState(GameState.GameOver);
        Assert.Equal(2, t.stage.gm.GetCurrency());
    }

    /// <summary>Shown, the "+1" starts 1.8 above the character and eases one whole unit up over a second.</summary>
    [Fact]
    public void TheIndicatorFloatsOneUnitUpOverASecond()
    {
        using var game = new TestGame();
        var t = Load(game);
        t.stage.gm.SetGameState(GameState.Gameplay);
        t.stage.gm.player!.transform.position = new Vector3(1.5f, -0.24f, 0f);
        game.host.Step();
        var start = new Vector3(1.5f, -0.24f + 1.8f, 0f);

        // Switched on directly, because a near miss would hide it again after half a second. Its
        // position must be right at once, before any frame has run.
        t.indicator.SetActive(true);
        Assert.Equal(start, t.indicator.transform.position);

        game.host.Step(59);
        float y = t.indicator.transform.position.Y;
        // An even rise would stand at 59/60, about 0.983, here; being above 0.99 shows that it
        // slows down towards the end.
        Assert.True(y > start.Y + 0.99f && y < start.Y + 1f, $"a frame before the end the indicator is at y {y}");
        game.host.Step();
        Assert.Equal(start + Vector3.UnitY, t.indicator.transform.position);
    }

    [Fact]
    public void TheIndicatorGoesAsSoonAsNormalPlayEnds()
    {
        using var game = new TestGame();
        var t = Load(game);
        t.stage.gm.SetGameState(GameState.Gameplay);
        t.detector.RunOnTriggerExit2D(t.ball);

        t.stage.gm.SetGameState(GameState.SpecialBallEvent);
        // A single frame is far less than the half second, so only the change of state can have
        // hidden it.
        game.host.Step();

        Assert.False(t.indicator.activeSelf);
    }

    [Fact]
    public void TheAreaFollowsWhicheverCharacterIsCurrent()
    {
        using var game = new TestGame();
        var t = Load(game);
        t.stage.gm.player!.transform.position = new Vector3(1.5f, -0.24f, 0f);
        game.host.Step();
        Assert.Equal(new Vector3(1.5f, -0.24f, 0f), t.detector.transform.position);

        var other = new GameObject("new skin").AddComponent(new PlayerController());
        // The new controller needs this frame to become the current player. The first character is
        // left at x 1.5, so an area still following it would fail the last check.
        game.host.Step();
        other.transform.position = new Vector3(-1f, -0.24f, 0f);
        game.host.Step();

        Assert.Same(other, t.stage.gm.player);
        Assert.Equal(new Vector3(-1f, -0.24f, 0f), t.detector.transform.position);
    }
}
