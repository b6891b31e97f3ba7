/*
 * Drives the character through frames of a headless game and checks where it ends up, which state
 * the game enters, and what is shown, heard and scored. Apart from the running test, which uses
 * the whole game, each test has Stage.Load build a small scene holding only what it needs.
 * Contacts come either from a direct call to RunOnTriggerEnter2D or from letting the character run
 * through colliders on its path. Rules that live in the frame loop need the host to step between
 * setting up and asserting, so the order of state change, step and assertion matters.
 */
using Dashvale.Engine.Physics;
using Dashvale.Engine.Rendering;
using Dashvale.Game.Core;
using Dashvale.Game.Hazards;
using Dashvale.Game.Player;

namespace Dashvale.Game.Tests.Player;

/// <summary>The character's input rule, edge test, contacts and its part in each state.</summary>
public class PlayerControllerTests
{
    /// <summary>
    /// On the 450 px screen with the camera's 80 px per unit, x = ±3.0625 puts the character
    /// exactly 20 px beyond an edge; 3.075 is one pixel further.
    /// </summary>
    [Theory]
    [InlineData(3.0625f, false, 0f)]
    [InlineData(3.075f, true, 2.7f)]
    [InlineData(-3.0625f, false, 0f)]
    [InlineData(-3.075f, true, -2.5f)]
    public void TheCharacterFallsOnlyMoreThanTwentyPixelsBeyondAnEdge(float x, bool falls, float fallSpeed)
    {
        // Half the screen is 225 px, or 2.8125 units at 80 px per unit, and the 20 px margin adds
        // 0.25, which gives the limit of 3.0625. A character exactly on the limit is still in
        // play.
        using var game = new TestGame();
        var stage = Stage.Load(game, s => s.AddPlayer(withBody: true));
        var player = stage.gm.player!;
        var body = player.GetComponent<Rigidbody2D>()!;
        stage.gm.SetGameState(GameState.Gameplay);
        player.transform.position = new Vector3(x, -0.24f, 0f);

        // The pointer is up: the input rule sets the backward speed first, then the edge test runs.
        game.host.Step();

        Assert.Equal(falls ? GameState.Falling : GameState.Gameplay, stage.state);
        if (falls)
        {
            // In the right-hand case the speed is positive although the pointer is up, so it can
            // only come from the edge test replacing the leftward speed set earlier in the same
            // frame.
            Assert.Equal(new Vector2(fallSpeed, 0f), body.velocity);
            // Freezing rotation alone leaves both position axes free, so the body can leave the
            // height of the walkway.
            Assert.Equal(RigidbodyConstraints2D.FreezeRotation, body.constraints);
        }
    }

    [Fact]
    public void HoldingRunsRightAndLettingGoMovesLeft()
    {
        using var game = TestGame.Real();
        var player = game.gm.player!;
        var body = player.GetComponent<Rigidbody2D>()!;

        game.StartRunByTouch();
        game.host.Advance(0.5f);
        Assert.Equal(new Vector2(player.forwardSpeed, 0f), body.velocity);
        Assert.Equal(PlayerState.Running, player.currentPlayerState);
        // Half a second of running from x = 0 must cover 1.2 to 1.45 units, a mean of 2.4 to 2.9
        // units per second. The height must not drift while it runs.
        Assert.InRange(player.transform.position.X, 1.2f, 1.45f);
        Assert.Equal(-0.24f, player.transform.position.Y, 0.001f);

        // Read before the release, so the distance moved left is measured from the turning point
        // and not from the start of the run.
        float releasedAt = player.transform.position.X;
        game.host.Release();
        game.host.Advance(0.5f);
        Assert.Equal(new Vector2(-player.backwardSpeed, 0f), body.velocity);
        Assert.Equal(PlayerState.Stop, player.currentPlayerState);
        Assert.InRange(releasedAt - player.transform.position.X, 1.1f, 1.35f);
    }

    /// <summary>
    /// The burst follows the ball's direction: a velocity of (3, 4) has length 5 and normalises to
    /// (0.6, 0.8). A ball without a body has no velocity to follow, so the burst points straight
    /// up.
    /// </summary>
    [Theory]
    [InlineData(true, 0.6f, 0.8f)]
    [InlineData(false, 0f, 1f)]
    public void ABallHitKillsTakesAPictureAndEndsTheRunAfterOneAndAHalfSeconds(bool ballHasBody, float burstX, float burstY)
    {
        using var game = new TestGame();
        var recorder = new AudioRecorder();
        var captures = new List<double>();
        Collider2D ball = null!;
        var stage = Stage.Load(game, s =>
        {
            s.AddPlayer(withBody: true);
            s.AddSound(recorder);
            // The ball is parked away from the character so that physics makes no contact by
            // itself; the test delivers the hit by hand and knows its exact time.
            ball = Stubs.Tagged("Obstacle", "ball", new Vector3(5f, 5f, 0f));
            if (ballHasBody)
            {
                ball.gameObject.AddComponent(new Rigidbody2D { isKinematic = true, velocity = new Vector2(3f, 4f) });
            }
        });
        // Stands in for the screen grab: it notes the game time of each request and returns null,
        // which leads to the log line asserted at the end instead of a file.
        FrameCapture.Of(game.runtime).grabFrame = () =>
        {
            captures.Add(game.runtime.time);
            return null;
        };
        var player = stage.gm.player!;
        stage.gm.SetGameState(GameState.Gameplay);
        game.host.Step();
        // Must be read before the hit, because the hit moves the character away at once and the
        // burst is placed relative to where it stood.
        var before = player.transform.position;
        double hitAt = game.runtime.time;

        player.RunOnTriggerEnter2D(ball);

        Assert.Equal(GameState.Dying, stage.state);
        Assert.False(player.collisionAllowed);
        // The dead character is moved to (10, 10), outside the view, while its burst plays half a
        // unit below the place of the hit.
        Assert.Equal(new Vector3(10f, 10f, 0f), player.transform.position);
        var burst = player.dyingParticles!.GetComponent<ParticleSystem>()!;
        Assert.True(burst.isPlaying);
        Assert.Equal(before.X, burst.transform.position.X, 0.0001f);
        Assert.Equal(before.Y - 0.5f, burst.transform.position.Y, 0.0001f);
        Assert.Equal(burstX, burst.forward.X, 0.001f);
        Assert.Equal(burstY, burst.forward.Y, 0.001f);
        Assert.Equal(["clip 4"], recorder.OneShots);

        // The two waits bracket the delay: still dying after 1.45 s, over by 1.55 s.
        game.host.Advance(1.45f);
        Assert.Equal(GameState.Dying, stage.state);
        game.RunUntil(GameState.GameOver, within: 0.1f);

        var capture = Assert.Single(captures);
        // The picture is due 0.2 s after the hit but can only be taken on a frame, so it may come
        // up to one frame late; the last term absorbs rounding.
        Assert.InRange(capture - hitAt, 0.2, 0.2 + HeadlessHost.FrameSeconds + 1e-6);
        Assert.True(game.host.log.Contains("No screen capture was written to " + Path.Combine(game.dataPath, "Screenshot.png") + ": nothing is drawn in this mode."));
    }

    [Fact]
    public void AfterAHitNoContactCountsUntilTheNextRun()
    {
        using var game = new TestGame();
        var recorder = new AudioRecorder();
        Collider2D first = null!, second = null!, line = null!;
        CoinController coin = null!;
        var stage = Stage.Load(game, s =>
        {
            s.AddPlayer(withBody: true);
            s.AddSound(recorder);
            first = Stubs.Tagged("Obstacle", "first", new Vector3(5f, 5f, 0f));
            second = Stubs.Tagged("Obstacle", "second", new Vector3(5f, 5f, 0f));
            line = Stubs.Tagged("Line", "line", new Vector3(5f, 5f, 0f));
            coin = Component.Instantiate(Stubs.Coin(value: 5), new Vector3(5f, 5f, 0f), Quaternion.Identity).GetComponent<CoinController>()!;
        });
        var player = stage.gm.player!;
        stage.gm.SetGameState(GameState.Gameplay);
        player.RunOnTriggerEnter2D(first);

        // Even in a state where contacts count, the character ignores them once hit.
        stage.gm.SetGameState(GameState.SpecialBallEvent);
        // Each of these contacts would leave its own trace if it counted: the ball a second change
        // to Dying and a second sound, the line a point, the coin its value of 5.
        player.RunOnTriggerEnter2D(second);
        player.RunOnTriggerEnter2D(line);
        player.RunOnTriggerEnter2D(coin.GetComponent<Collider2D>()!);
        Assert.Equal(GameState.SpecialBallEvent, stage.state);
        Assert.Equal(1, game.Logged("Handling GameState change to: Dying"));
        Assert.Equal(0, stage.gm.GetScore());
        Assert.Equal(0, stage.gm.GetLastRunCurrency());
        Assert.False(coin.coinKilled);
        Assert.Single(recorder.OneShots);

        // The end of the run set off by the first hit still arrives, although the state has been
        // changed since.
        game.RunUntil(GameState.GameOver, within: 1.6f);
        Assert.False(player.shadow!.activeSelf);
        Assert.Equal(PlayerState.Death, player.currentPlayerState);

        // SetGameplay starts the next run and undoes what the death left behind: contacts count
        // again, the shadow returns and the character is back at its starting place.
        stage.gm.SetGameplay();
        Assert.True(player.collisionAllowed);
        Assert.True(player.shadow.activeSelf);
        Assert.Equal(new Vector3(0f, -0.24f, 0f), player.transform.position);
        // The same line that was ignored after the hit now scores, so the ignored contact did not
        // use it up.
        player.RunOnTriggerEnter2D(line);
        Assert.Equal(1, stage.gm.GetScore());
    }

    /// <summary>
    /// The fall's burst and picture come once, when the character drops below the screen while
    /// falling; one that only gets there after game over has neither.
    /// </summary>
    [Theory]
    [InlineData(GameState.Falling, 1)]
    [InlineData(GameState.GameOver, 0)]
    public void TheFallBurstAndPictureComeOnceAndOnlyWhileFalling(GameState droppedDuring, int pictures)
    {
        using var game = new TestGame();
        var stage = Stage.Load(game, s => s.AddPlayer());
        var captures = 0;
        FrameCapture.Of(game.runtime).grabFrame = () =>
        {
            captures++;
            return null;
        };
        var player = stage.gm.player!;
        var burst = player.dyingParticles!.GetComponent<ParticleSystem>()!;
        stage.gm.SetGameState(GameState.Gameplay);
        stage.gm.SetGameState(GameState.Falling);
        game.host.Step();
        // For the second case the fall is left to run out above the bottom edge, so the character
        // drops below it only once the game is over.
        if (droppedDuring == GameState.GameOver)
        {
            game.RunUntil(GameState.GameOver, within: 2.1f);
        }

        // Below the bottom edge (y -5) and kept there, frame after frame.
        player.transform.position = new Vector3(-1f, -6f, 0f);
        game.host.Step();
        Assert.Equal(pictures == 1, burst.isPlaying);
        if (pictures == 1)
        {
            // The burst sits half a unit below the character, -6 - 0.5 = -6.5, and points upwards,
            // back into the view.
            Assert.Equal(new Vector3(-1f, -6.5f, 0f), burst.transform.position);
            Assert.Equal(1f, burst.forward.Y, 0.001f);
        }

        // The picture follows the burst with a delay, and a quarter of a second is long enough for
        // it to have been taken.
        game.host.Advance(0.25f);
        Assert.Equal(pictures, captures);
        // The character stays below the edge through all these frames, so a trigger that fired on
        // every frame would raise the count here.
        game.RunUntil(GameState.GameOver, within: 2.1f);
        game.host.Advance(1.5f);
        Assert.Equal(pictures, captures);
        Assert.False(burst.isPlaying);
    }

    [Theory]
    [InlineData(GameState.Gameplay, true)]
    [InlineData(GameState.SpecialBallEvent, true)]
    [InlineData(GameState.StartScreen, false)]
    [InlineData(GameState.Falling, false)]
    [InlineData(GameState.GameOver, false)]
    public void ABallKillsOnlyDuringPlay(GameState s, bool kills)
    {
        using var game = new TestGame();
        Collider2D ball = null!;
        var stage = Stage.Load(game, st =>
        {
            st.AddPlayer();
            ball = Stubs.Tagged("Obstacle");
        });
        // Play is entered first, so each state under test is reached from a started run; in the
        // first case the second call repeats the state already set.
        stage.gm.SetGameState(GameState.Gameplay);
        stage.gm.SetGameState(s);

        stage.gm.player!.RunOnTriggerEnter2D(ball);

        Assert.Equal(kills ? GameState.Dying : s, stage.state);
    }

    /// <summary>
    /// The character runs right across a gate, back left across it and a gem, and right again:
    /// each marker scores once. The gate stays in place but inert and unseen; the gem is gone.
    /// </summary>
    [Fact]
    public void EachMarkerScoresOnceWhateverWayTheCharacterCrossesIt()
    {
        using var game = new TestGame();
        Collider2D line = null!, gem = null!;
        var stage = Stage.Load(game, s =>
        {
            s.AddPlayer(withBody: true);
            // Both markers lie at the character's own height, one on each side of the start, so
            // running makes real physics contacts with them.
            line = Stubs.Tagged("Line", "line", new Vector3(0.7f, -0.24f, 0f));
            gem = Stubs.Tagged("ScoreGem", "gem", new Vector3(-0.8f, -0.24f, 0f));
        });
        stage.gm.SetGameState(GameState.Gameplay);

        // Half a second to the right carries the character past the gate at 0.7 and scores the
        // first point.
        game.host.Press();
        game.host.Advance(0.5f);
        Assert.Equal(1, stage.gm.GetScore());
        Assert.True(line.IsAlive());
        Assert.False(line.enabled);
        Assert.False(line.GetComponent<SpriteRenderer>()!.enabled);

        // A second to the left crosses the gate again and then the gem at -0.8. The total of 2 is
        // one point for each, with nothing for the second pass of the gate.
        game.host.Release();
        game.host.Advance(1f);
        Assert.Equal(2, stage.gm.GetScore());
        Assert.False(gem.gameObject.IsAlive());

        game.host.Press();
        game.host.Advance(0.8f);
        // Shows that the character did pass the gate a third time; without it, an unchanged score
        // could simply mean that it never got there.
        Assert.True(stage.gm.player!.transform.position.X > 0.9f);
        Assert.Equal(2, stage.gm.GetScore());
    }
}
