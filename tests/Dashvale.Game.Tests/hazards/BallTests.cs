/*
 * Drives single balls through their life in a headless stage: the wait behind a warning icon, the
 * push, ground bounces with squash and sound, and removal when the run ends. Each test loads a
 * stage before making its ball, then advances game time and reads the ball's public state and its
 * rigid body. Collisions are handed to the ball directly through its RunOnCollision methods, so a
 * test decides when a contact happens. Side balls get their push when the wait ends, top balls
 * only at their first ground contact, and several tests rely on that difference.
 */
using Dashvale.Engine.Physics;
using Dashvale.Game.Core;
using Dashvale.Game.Hazards;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Hazards;

/// <summary>A ball's wait behind its warning icon, its push, its bounces and its removal.</summary>
public class BallTests
{
    // Frames of 1/16 s keep lifeTime exact, so it can equal the wait.
    private const float Frame = 0.0625f;

    /// <summary>
    /// The side is set on the finished instance, not on the template, so callers must get the ball
    /// from here before running the first frame that should see it. The default wait of 0.5 s is
    /// why tests advance 0.6 s to get a launched ball.
    /// </summary>
    private static BallController Make(BallType side, Vector3 at, float waitTime = 0.5f)
    {
        var ball = Component.Instantiate(Stubs.Ball(waitTime: waitTime), at, Quaternion.Identity).GetComponent<BallController>()!;
        ball.ballType = side;
        return ball;
    }

    /// <summary>
    /// Runs frames of exactly 1/16 s on the runtime itself, since the exact comparison with the
    /// wait depends on that length.
    /// </summary>
    private static void Frames(TestGame game, int n)
    {
        for (int i = 0; i < n; i++)
        {
            game.runtime.RunFrame(Frame);
        }
    }

    [Fact]
    public void ABallLaunchesOnlyOnceItsLifeExceedsItsWait()
    {
        using var game = new TestGame();
        Stage.Load(game);
        // The wait is 0.25 s. After four frames lifeTime is exactly 0.25, which is not yet past
        // it, so the ball still hangs kinematic behind its icon; the fifth frame makes it 0.3125
        // and launches it.
        var ball = Make(BallType.Left, new Vector3(-3.8f, 2f, 0f), waitTime: 4 * Frame);
        var body = ball.GetComponent<Rigidbody2D>()!;

        Frames(game, 4);
        Assert.Equal(ball.waitTime, ball.lifeTime);
        Assert.True(body.isKinematic);
        Assert.True(ball.warningIcon!.activeSelf);

        Frames(game, 1);
        Assert.False(body.isKinematic);
        Assert.True(ball.boosted);
        Assert.False(ball.warningIcon.activeSelf);
    }

    /// <summary>
    /// The icon sits 0.3 inside the edge the ball comes from (the camera shows x ±2.8125, y ±5),
    /// upright, and the scene's sign is small enough to show whole there.
    /// </summary>
    [Theory]
    [InlineData(BallType.Left, false, -2.5125f, 2f)]
    [InlineData(BallType.Right, false, 2.5125f, 2f)]
    [InlineData(BallType.TopLeft, false, -1f, 4.7f)]
    [InlineData(BallType.TopRight, false, -1f, 4.7f)]
    [InlineData(BallType.Left, true, -1f, 2f)]
    public void TheWarningIconMarksWhereTheBallComesFrom(BallType side, bool isCoin, float x, float y)
    {
        using var game = new TestGame();
        Stage.Load(game);
        var template = Stubs.Ball();
        // The ball is turned by 30 degrees so that the upright check below means something: an
        // icon that took over the ball's rotation would fail it. From (-1, 2), a left ball's icon
        // keeps y 2 and moves to x -2.8125 + 0.3 = -2.5125, while a top ball's keeps x -1 and
        // moves to y 5 - 0.3 = 4.7. A coin's stays at the ball's own place.
        var made = Component.Instantiate(template, new Vector3(-1f, 2f, 0f), Rotation.Euler(0f, 0f, 30f));
        var ball = made.GetComponent<BallController>()!;
        ball.ballType = side;
        ball.isCoin = isCoin;

        game.host.Step();

        Assert.Equal(x, ball.warningIcon!.transform.position.X, 0.0001f);
        Assert.Equal(y, ball.warningIcon.transform.position.Y, 0.0001f);
        Assert.True(HazardArt.warningIcon.worldSize.X / 2f <= 0.27f, $"a sign {HazardArt.warningIcon.worldSize.X} wide is cut by the screen edge 0.3 from its centre");
        if (!isCoin)
        {
            var r = ball.warningIcon.transform.rotation;
            Assert.Equal(0f, r.Z, 0.0001f);
            // W may be 1 or -1, because a quaternion and its negative describe the same rotation.
            Assert.Equal(1f, MathF.Abs(r.W), 0.0001f);
        }
    }

    /// <summary>A push of 100 acts for one 0.02 s physics step on the 1 kg ball: 2 units per second.</summary>
    [Theory]
    [InlineData(BallType.Left, 2f)]
    [InlineData(BallType.Right, -2f)]
    public void ASideBallGetsOnePushAcrossAndNoSpin(BallType side, float speed)
    {
        using var game = new TestGame();
        Stage.Load(game);
        var ball = Make(side, new Vector3(0f, 2f, 0f));
        var body = ball.GetComponent<Rigidbody2D>()!;

        game.host.Advance(0.6f);
        Assert.Equal(speed, body.velocity.X, 0.001f);
        // A push repeated in any later step would raise the speed beyond 2, so the unchanged value
        // shows that it came once.
        game.host.Advance(0.5f);

        Assert.Equal(speed, body.velocity.X, 0.001f);
        Assert.Equal(0f, body.angularVelocity);
    }

    /// <summary>At its first ground contact a top ball rolls toward the middle, spinning the way it rolls; x = 0 counts as the left half.</summary>
    [Theory]
    [InlineData(0f, BallType.TopLeft, 2f)]
    [InlineData(0f, BallType.TopRight, 2f)]
    [InlineData(0.01f, BallType.TopRight, -2f)]
    [InlineData(-0.5f, BallType.TopLeft, 2f)]
    public void ATopBallGetsOnePushAndOneSpinAtItsFirstBounce(float x, BallType side, float speed)
    {
        using var game = new TestGame();
        var recorder = new AudioRecorder();
        Collider2D ground = null!;
        Stage.Load(game, s =>
        {
            s.AddSound(recorder);
            ground = Stubs.Tagged("Ground", "ground", new Vector3(0f, -5f, 0f));
        });
        var ball = Make(side, new Vector3(x, 0f, 0f));
        var body = ball.GetComponent<Rigidbody2D>()!;
        var own = ball.GetComponent<Collider2D>()!;
        // The wait is over and the body is dynamic, yet a top ball has no sideways speed until it
        // touches the ground.
        game.host.Advance(0.6f);
        Assert.False(body.isKinematic);
        Assert.False(ball.boosted);
        Assert.Equal(0f, body.velocity.X);

        ball.RunOnCollisionEnter2D(Stubs.Contact(ground, own));
        Assert.Equal(new Vector3(1.2f, 0.7f, 1f), ball.transform.localScale);
        game.host.Advance(0.1f);
        float spin = body.angularVelocity;
        Assert.Equal(speed, body.velocity.X, 0.001f);
        // Rolling right is clockwise, which is a negative angular velocity, so spin and speed have
        // opposite signs.
        Assert.Equal(-MathF.Sign(speed), MathF.Sign(spin));

        ball.RunOnCollisionExit2D(Stubs.Contact(ground, own));
        Assert.Equal(Vector3.One, ball.transform.localScale);

        // Later, once the first bounce's clip has ended.
        game.host.Advance(0.1f);
        // The second contact must play a sound but leave speed and spin as the first one set them.
        ball.RunOnCollisionEnter2D(Stubs.Contact(ground, own));
        game.host.Advance(0.1f);

        Assert.Equal(speed, body.velocity.X, 0.001f);
        Assert.Equal(spin, body.angularVelocity, 0.001f);
        var bounces = recorder.played.Where(p => p.kind == "play").ToList();
        Assert.Equal(2, bounces.Count);
        Assert.All(bounces, b => Assert.Contains(b.clip.name, new[] { "clip 0", "clip 1" }));
        Assert.All(bounces, b => Assert.InRange(b.pitch, 0.95f, 1.05f));
    }

    [Fact]
    public void ABounceIsSilentWhileThePreviousBounceStillSounds()
    {
        using var game = new TestGame();
        var recorder = new AudioRecorder();
        Collider2D ground = null!;
        Stage.Load(game, s =>
        {
            s.AddSound(recorder);
            ground = Stubs.Tagged("Ground", "ground", new Vector3(0f, -5f, 0f));
        });
        var ball = Make(BallType.Left, new Vector3(0f, 0f, 0f));
        var own = ball.GetComponent<Collider2D>()!;
        game.host.Step();

        // The stub clips last 0.1 s.
        ball.RunOnCollisionEnter2D(Stubs.Contact(ground, own));
        ball.RunOnCollisionEnter2D(Stubs.Contact(ground, own));
        game.host.Advance(0.05f);
        ball.RunOnCollisionEnter2D(Stubs.Contact(ground, own));
        game.host.Advance(0.1f);
        ball.RunOnCollisionEnter2D(Stubs.Contact(ground, own));

        // Contacts come at 0, 0, 0.05 and 0.15 s. The first sounds, the next two fall within its
        // 0.1 s clip, and the last sounds again, which makes two.
        Assert.Equal(2, recorder.Singles.Count());
    }

    [Fact]
    public void OtherContactsNeitherSquashNorBoost()
    {
        using var game = new TestGame();
        Collider2D wall = null!;
        Stage.Load(game, _ => wall = Stubs.Tagged("Untagged"));
        // A top ball is used because the end of its wait does not boost it, so a boost seen here
        // could only come from the contact.
        var ball = Make(BallType.TopLeft, Vector3.Zero);
        game.host.Advance(0.6f);

        ball.RunOnCollisionEnter2D(Stubs.Contact(wall, ball.GetComponent<Collider2D>()!));

        Assert.Equal(Vector3.One, ball.transform.localScale);
        Assert.False(ball.boosted);
    }

    [Fact]
    public void AFallClearsBallsNotYetPushedAndGameOverClearsTheRest()
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        stage.gm.SetGameState(GameState.Gameplay);
        var pushed = Make(BallType.Left, new Vector3(0f, 2f, 0f));
        var dropping = Make(BallType.TopLeft, new Vector3(-1f, 7f, 0f));
        game.host.Advance(0.6f);
        // Made after the 0.6 s, this ball is one frame old at the fall and still behind its icon,
        // while the other two have launched and only the left one has been pushed.
        var waiting = Make(BallType.Right, new Vector3(3.8f, 2f, 0f));
        game.host.Step();
        Assert.True(pushed.boosted);
        Assert.False(dropping.boosted);

        stage.gm.SetGameState(GameState.Falling);
        game.host.Step();
        Assert.True(pushed.IsAlive());
        Assert.False(dropping.IsAlive());
        Assert.False(waiting.IsAlive());
        Assert.False(waiting.warningIcon.IsAlive());

        // Falling turns into game over by itself within the limit, and only then does the pushed
        // ball go.
        game.RunUntil(GameState.GameOver, within: 2.1f);
        game.host.Step();
        Assert.False(pushed.IsAlive());
    }
}
