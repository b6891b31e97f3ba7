using Dashvale.Engine.Physics;
using Dashvale.Game.Core;
using Dashvale.Game.Player;

namespace Dashvale.Game.Tests.Player;

/// <summary>The endless track: strips chained at their period, markers live only when made during a run.</summary>
public class StripTests
{
    [Fact]
    public void TheTrackChainsStripsEdgeToEdgeAndKeepsOnlyTwo()
    {
        using var game = TestGame.Real();
        var seen = new List<GameObject>();

        // The track slides on the start screen too.
        for (int frame = 0; frame < 10 * 60; frame++)
        {
            game.host.Step();
            var active = game.gm.activeStrips!;
            if (seen.Count == 0 || seen[^1] != active)
            {
                if (seen.Count > 0)
                {
                    Assert.Same(seen[^1], game.gm.prevStrips);
                }

                seen.Add(active);
            }

            var strips = Component.FindObjectsOfType<StripsScript>();
            Assert.InRange(strips.Length, 1, 2);
            if (strips.Length == 2)
            {
                var xs = strips.Select(s => s.transform.position.X).Order().ToArray();
                Assert.Equal(12.8f, xs[1] - xs[0], 0.01f);
            }
        }

        // A new strip every 3.2 s after the first one passes x = -2 at 0.5 s.
        Assert.InRange(seen.Count, 4, 5);
        Assert.Equal(GameState.StartScreen, game.state);
    }

    [Fact]
    public void GemsMadeOutsideARunStayOutOfPlay()
    {
        using var game = TestGame.Real();
        game.host.Advance(0.6f);
        var madeOnStartScreen = game.gm.activeStrips!.GetComponent<StripsScript>()!;

        game.StartRunByTouch();
        game.host.Release();
        game.gm.ballSpawner!.StopSpawningBalls();
        double end = game.runtime.time + 3.3;
        while (game.gm.activeStrips == madeOnStartScreen.gameObject && game.runtime.time < end)
        {
            game.host.Step();

            // No balls, and the character kept on the screen, until the next strip comes.
            game.gm.player!.transform.position = new Vector3(0f, -0.24f, 0f);
        }

        game.host.Step();
        var madeInRun = game.gm.activeStrips!.GetComponent<StripsScript>()!;
        Assert.NotSame(madeOnStartScreen, madeInRun);

        static bool Live(GameObject gem) => gem.GetComponent<Collider2D>()!.enabled && gem.GetComponent<Engine.Rendering.SpriteRenderer>()!.enabled;
        Assert.All(madeOnStartScreen.pkt.Where(m => m!.CompareTag("ScoreGem")), gem => Assert.False(Live(gem!)));
        Assert.All(madeInRun.pkt.Where(m => m!.CompareTag("ScoreGem")), gem => Assert.True(Live(gem!)));
    }
}
