/*
 * Drives the near-miss detector by calling its trigger-exit handler directly, then checks the
 * currency paid and the word shown over the character. Load builds a stage with a player, a
 * trigger area, the word as the area's child and a ball to pass to the handler. Tests set the game
 * state first, since payment and the word both depend on it, and step the host where a result
 * appears only with a frame. Frames last a sixtieth of a second, which the timing checks rely on.
 */
using Dashvale.Engine.Physics;
using Dashvale.Game.Core;
using Dashvale.Game.Player;

namespace Dashvale.Game.Tests.Player;

/// <summary>A ball leaving the area round the character pays one unit and pops the near-miss word.</summary>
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
        // The callback fills the three locals declared above, so they hold real objects only once
        // Stage.Load has run it.
        var stage = Stage.Load(game, s =>
        {
            s.AddPlayer();
            var area = new GameObject("near miss area");
            area.AddComponent(new CircleCollider2D { radius = 1f, isTrigger = true });
            // As a child of the area, the word is carried along when the area follows the
            // character. The area stands at the origin here, so 1.8 is also the word's height
            // above it.
            indicator = new GameObject("indicator", area.transform, new Vector3(0f, 1.8f, 0f));
            indicator.AddComponent<NearMissController>();
            detector = area.AddComponent(new NearMissDetector { nearMissIndicator = indicator });
            // Placed far outside the area's radius of 1, so the ball does not cross the edge by
            // itself and the exits counted are those the tests call.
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
        // Normal play comes first, so the other states are entered from a run in progress. For the
        // Gameplay row the second call sets the same state again, and one unit must still be paid.
        t.stage.gm.SetGameState(GameState.Gameplay);
        t.stage.gm.SetGameState(s);

        t.detector.RunOnTriggerExit2D(t.ball);
        game.host.Step();

        Assert.Equal(paid, t.stage.gm.GetLastRunCurrency());
        Assert.Equal(paid == 1, t.indicator.activeSelf);
    }

    [Fact]
    public void EveryExitPaysAndTheIndicatorHidesHalfASecondAfterTheFirstWithoutStartingAgain()
    {
        using var game = new TestGame();
        var t = Load(game);
        t.stage.gm.SetGameState(GameState.Gameplay);

        t.detector.RunOnTriggerExit2D(t.ball);
        game.host.Advance(0.3f);
        float before = t.indicator.transform.position.Y;
        t.detector.RunOnTriggerExit2D(t.ball);
        // A collider tagged Coin leaves as well and must pay nothing: the total below is 2, not 3.
        t.detector.RunOnTriggerExit2D(Stubs.Tagged("Coin"));

        Assert.Equal(2, t.stage.gm.GetLastRunCurrency());
        game.host.Step();
        // Already shown: the second near miss neither sends the word back down nor pops it again.
        Assert.True(t.indicator.transform.position.Y >= before, "the second near miss restarted the float");
        // Full size here means that the pop from the first near miss is over and the second has
        // not begun another.
        Assert.Equal(1f, t.indicator.transform.localScale.X);
        // Time since the first exit is 0.3 s, one frame and 0.14 s, about 0.46 s, so the word
        // still shows. Another 0.1 s makes about 0.56 s and it is gone. Had the second exit
        // restarted the half second, only about 0.26 s would have passed and the word would still
        // be up.
        game.host.Advance(0.14f);
        Assert.True(t.indicator.activeSelf);
        game.host.Advance(0.1f);
        Assert.False(t.indicator.activeSelf);

        // Banked with the run at game over.
        t.stage.gm.SetGameState(GameState.GameOver);
        Assert.Equal(2, t.stage.gm.GetCurrency());
    }

    /// <summary>
    /// Shown, the word starts 1.8 units over the area's origin (well over the character's head,
    /// wherever the area stands), pops in small, overshoots, settles at full size, and reaches
    /// 1 unit higher 1 s later.
    /// </summary>
    [Theory]
    [InlineData(1.5f, -0.24f)]
    [InlineData(-2f, 0.7f)]
    public void TheWordStartsOverTheAreaAndFloatsOneUnitInOneSecond(float x, float y)
    {
        using var game = new TestGame();
        var t = Load(game);
        t.stage.gm.SetGameState(GameState.Gameplay);
        t.stage.gm.player!.transform.position = new Vector3(x, y, 0f);
        // The area catches up with the moved character during a frame, so this step has to come
        // before the word is switched on.
        game.host.Step();
        var start = new Vector3(x, y + NearMissController.StartHeight, 0f);
        Assert.Equal(1.8f, NearMissController.StartHeight);

        // Switched on directly, because a trigger exit would hide the word after half a second and
        // the full one-second float could not be watched. The start position and small size are
        // checked without a step, so they must be set on activation.
        t.indicator.SetActive(true);
        Assert.Equal(start, t.indicator.transform.position);
        Assert.True(t.indicator.transform.localScale.X < 1f, "the word does not pop in from small");

        float largest = 0f;
        float lastY = start.Y;
        // Twelve frames are 0.2 s, within which the pop must overshoot 1.1 and settle at exactly 1
        // while the word keeps rising.
        for (int i = 0; i < 12; i++)
        {
            game.host.Step();
            largest = MathF.Max(largest, t.indicator.transform.localScale.X);
            Assert.True(t.indicator.transform.position.Y >= lastY, "the word sinks while it floats");
            lastY = t.indicator.transform.position.Y;
        }

        Assert.True(largest > 1.1f, $"the word never overshoots its size (at most {largest})");
        Assert.Equal(1f, t.indicator.transform.localScale.X);
        Assert.True(lastY > start.Y, "the word does not float up");
        Assert.True(lastY < start.Y + 1f, "the word is already at the top after 0.2 s");

        // About 1.2 s have now passed, more than the float takes, so this also shows that the word
        // stops one unit up instead of drifting on.
        game.host.Advance(1f);
        Assert.Equal(start.Y + 1f, t.indicator.transform.position.Y, 4);
        Assert.Equal(x, t.indicator.transform.position.X, 4);
    }

    [Fact]
    public void TheIndicatorGoesAsSoonAsNormalPlayEnds()
    {
        using var game = new TestGame();
        var t = Load(game);
        t.stage.gm.SetGameState(GameState.Gameplay);
        t.detector.RunOnTriggerExit2D(t.ball);

        t.stage.gm.SetGameState(GameState.SpecialBallEvent);
        // The word is hidden by the next frame's update, well before its half second is over.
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
        // This frame lets the new controller become the current player. It is moved only
        // afterwards, and the next step brings the area to it, although the first character still
        // stands at x = 1.5.
        game.host.Step();
        other.transform.position = new Vector3(-1f, -0.24f, 0f);
        game.host.Step();

        Assert.Same(other, t.stage.gm.player);
        Assert.Equal(new Vector3(-1f, -0.24f, 0f), t.detector.transform.position);
    }
}
