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
        var stage = Stage.Load(game, s =>
        {
            s.AddPlayer();
            var area = new GameObject("near miss area");
            area.AddComponent(new CircleCollider2D { radius = 1f, isTrigger = true });
            indicator = new GameObject("indicator", area.transform, new Vector3(0f, 1.8f, 0f));
            indicator.AddComponent<NearMissController>();
            detector = area.AddComponent(new NearMissDetector { nearMissIndicator = indicator });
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
        t.stage.gm.SetGameState(GameState.Gameplay);
        t.stage.gm.SetGameState(s);

        t.detector.RunOnTriggerExit2D(t.ball);
        game.host.Step();

        Assert.Equal(paid, t.stage.gm.GetLastRunCurrency());
        Assert.Equal(paid == 1, t.indicator.activeSelf);
    }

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
        // The second near miss started the word's pop and rise again, 0.15 s ago.
        Assert.True(t.indicator.transform.position.Y > shownAtY + 0.1f, "the indicator does not float up");
        game.host.Advance(0.1f);
        Assert.False(t.indicator.activeSelf);

        // Banked with the run at game over.
        t.stage.gm.SetGameState(GameState.GameOver);
        Assert.Equal(2, t.stage.gm.GetCurrency());
    }

    /// <summary>
    /// Shown, the word pops in small, overshoots and settles at full size, and eases up from
    /// just over the character; it tops out well under the score's world point (0, 2.5).
    /// </summary>
    [Fact]
    public void TheWordPopsOverTheCharacterAndFloatsUpUnderTheCounters()
    {
        using var game = new TestGame();
        var t = Load(game);
        t.stage.gm.SetGameState(GameState.Gameplay);
        t.stage.gm.player!.transform.position = new Vector3(1.5f, -0.24f, 0f);
        game.host.Step();
        var start = new Vector3(1.5f, -0.24f + NearMissController.RestHeight, 0f);

        t.indicator.SetActive(true);
        Assert.Equal(start, t.indicator.transform.position);
        Assert.True(t.indicator.transform.localScale.X < 1f, "the word does not pop in from small");

        float largest = 0f;
        for (int i = 0; i < 12; i++)
        {
            game.host.Step();
            largest = MathF.Max(largest, t.indicator.transform.localScale.X);
        }

        Assert.True(largest > 1.1f, $"the word never overshoots its size (at most {largest})");
        Assert.Equal(1f, t.indicator.transform.localScale.X);

        game.host.Step(30);
        float y = t.indicator.transform.position.Y;
        Assert.True(y > start.Y + 0.3f && y < 1.5f, $"after half a second the word is at y {y}");
    }

    [Fact]
    public void TheIndicatorGoesAsSoonAsNormalPlayEnds()
    {
        using var game = new TestGame();
        var t = Load(game);
        t.stage.gm.SetGameState(GameState.Gameplay);
        t.detector.RunOnTriggerExit2D(t.ball);

        t.stage.gm.SetGameState(GameState.SpecialBallEvent);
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
        game.host.Step();
        other.transform.position = new Vector3(-1f, -0.24f, 0f);
        game.host.Step();

        Assert.Same(other, t.stage.gm.player);
        Assert.Equal(new Vector3(-1f, -0.24f, 0f), t.detector.transform.position);
    }
}
