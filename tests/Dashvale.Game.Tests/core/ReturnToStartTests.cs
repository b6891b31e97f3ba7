/*
 * Checks that a run leaves no trace on the character once the player is back on the start screen.
 * Look takes a snapshot at launch, the test ends a run by a fall or a hit, goes back by one of
 * three routes and compares a second snapshot with the first. The launch snapshot must be taken
 * before the run starts, because it is the expected value at the end.
 */
using Dashvale.Engine.Physics;
using Dashvale.Engine.Rendering;
using Dashvale.Game.Core;

namespace Dashvale.Game.Tests.Core;

/// <summary>Back on the start screen after a run, the character stands as it did at launch.</summary>
public class ReturnToStartTests
{
    private static (Vector3 position, string? pose, bool shadow, Vector3 shadowAt, RigidbodyConstraints2D constraints, Vector2 velocity) Look(TestGame game)
    {
        var player = game.gm.player!;
        // Tuples compare member by member, so one Assert.Equal covers all six values. The shadow
        // is read through activeInHierarchy, so a hidden parent counts as a hidden shadow too.
        return (
            player.transform.position,
            player.GetComponent<Animator>()!.currentState,
            player.shadow!.activeInHierarchy,
            player.shadow.transform.position,
            player.GetComponent<Rigidbody2D>()!.constraints,
            player.GetComponent<Rigidbody2D>()!.velocity);
    }

    [Theory]
    [InlineData("fall", "skins")]
    [InlineData("hit", "skins")]
    [InlineData("hit", "gems")]
    [InlineData("fall", "home")]
    [InlineData("hit", "home")]
    public void BackOnTheStartScreenTheCharacterStandsAtItsStartWithItsShadow(string end, string wayBack)
    {
        using var game = TestGame.Real();
        game.host.Step();
        var atLaunch = Look(game);
        Assert.Equal(new Vector3(0f, -0.24f, 0f), atLaunch.position);
        Assert.True(atLaunch.shadow);

        game.StartRunByTouch();
        if (end == "fall")
        {
            game.host.Release();
            game.RunUntil(GameState.GameOver, within: 5f);
        }
        else
        {
            game.host.Advance(0.3f);
            // Setting Dying directly stands in for a ball's hit; the move on to GameOver must then
            // come by itself within 2 seconds.
            game.gm.SetGameState(GameState.Dying);
            game.RunUntil(GameState.GameOver, within: 2f);
        }

        game.host.Release();
        game.host.Advance(1f);
        // The shadow is off at this point, so the final comparison passes only if the way back
        // turns it on again.
        Assert.False(game.gm.player!.shadow!.activeSelf);

        switch (wayBack)
        {
            case "skins":
                game.gm.Unlocables();
                game.host.Advance(0.5f);
                CanvasManager.instance!.CloseScreen();
                break;
            case "gems":
                game.gm.SetShopScreen();
                game.host.Advance(0.5f);
                CanvasManager.instance!.CloseScreen();
                break;
            default:
                game.gm.SetStartScreen();
                break;
        }

        game.host.Step();
        Assert.Equal(GameState.StartScreen, game.state);
        Assert.Equal(atLaunch, Look(game));
    }
}
