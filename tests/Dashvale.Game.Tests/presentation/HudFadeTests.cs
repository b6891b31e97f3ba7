using Dashvale.Engine.Rendering;
using Dashvale.Engine.UI;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Tests.Presentation;

/// <summary>The run's counters step aside for a ball drawn behind them.</summary>
public class HudFadeTests
{
    /// <summary>
    /// World points, with the camera's 5.625 units across a 450 x 800 screen: the score stands at
    /// (0, 2.5), the gem badge just under it; the side and the track are clear of both.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5f, true)]
    [InlineData(0.5f, 1.95f, true)]
    [InlineData(2.3f, 2.5f, false)]
    [InlineData(0f, -0.5f, false)]
    public void TheCountersFadeWhileABallIsBehindThemAndComeBackWhenItHasGone(float x, float y, bool behind)
    {
        using var game = TestGame.Real();
        game.StartRunByTouch();
        var fade = HudFade.instance!;
        var score = game.gm.inGameScore!;
        float rest = score.color.a;

        var ball = new GameObject("fixture ball");
        ball.transform.position = new Vector3(x, y, 0f);
        ball.AddComponent<HudOccluder>();
        game.host.Advance(0.3f);

        Assert.Equal(behind ? fade.fadedAlpha : 1f, fade.visibility, 3);
        Assert.Equal(rest * fade.visibility, score.color.a, 3);

        ball.transform.position = new Vector3(0f, -3f, 0f);
        game.host.Advance(0.4f);

        Assert.Equal(1f, fade.visibility);
        Assert.Equal(rest, score.color.a);
    }

    [Fact]
    public void ABallThatGoesAwayBehindTheCountersLeavesThemShown()
    {
        using var game = TestGame.Real();
        game.StartRunByTouch();
        var ball = new GameObject("fixture ball");
        ball.transform.position = new Vector3(0f, 2.5f, 0f);
        ball.AddComponent<HudOccluder>();
        game.host.Advance(0.3f);
        Assert.True(HudFade.instance!.visibility < 0.5f);

        // Destroyed where it stood: the fader forgets it rather than staying faded.
        EngineObject.Destroy(ball);
        game.host.Advance(0.4f);

        Assert.Equal(1f, HudFade.instance.visibility);
    }

    [Fact]
    public void TheSniperBannerFadesWhileABallIsBehindIt()
    {
        using var game = TestGame.Real();
        game.StartRunByTouch();
        var banner = EngineObject.FindObjectOfType<SniperBanner>()!;
        banner.sniper!.duringEvent = true;
        game.host.Advance(0.4f);
        var word = banner.band!.gameObject.GetComponentsInChildren<Text>()[^1];
        Assert.Equal(1f, word.color.a, 3);

        var middle = banner.band!.GetViewportRect().center;
        var ball = new GameObject("fixture ball");
        ball.transform.position = Camera.main!.ScreenToWorldPoint(new Vector3(middle.X, middle.Y, 0f)) with { Z = 0f };
        ball.AddComponent<HudOccluder>();
        game.host.Advance(0.2f);

        Assert.Equal(banner.fadedAlpha, word.color.a, 3);
    }
}
