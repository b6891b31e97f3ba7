using Dashvale.Engine.Physics;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Tweening;
using Dashvale.Game.Core;
using Dashvale.Game.Hazards;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Hazards;

/// <summary>The sniper event: four glides of the crosshair, the shot, and the quiet return to play.</summary>
public class SniperTests
{
    // Far enough right that "near the character" and "anywhere in [-2, 2]" cannot overlap.
    private const float PlayerX = 2.9f;

    private sealed class Event
    {
        public readonly List<Vector3> targets = [];
        public double shotAt;
        public double backAt;
        public SpecialBallController? shot;
        public Vector3 shotStart;
    }

    private sealed class Setup
    {
        public required Stage stage;
        public required SniperScript sniper;
        public required AudioRecorder recorder;
    }

    private static Setup Load(TestGame game)
    {
        var recorder = new AudioRecorder();
        SniperScript sniper = null!;
        var stage = Stage.Load(game, s =>
        {
            s.AddPlayer();
            s.AddSound(recorder);
            sniper = HazardsBuilder.Crosshair();
            s.managers.AddComponent(new BallSpawner { sniperScript = sniper });
        });
        stage.gm.SetGameState(GameState.Gameplay);

        // Events are started by hand here; the spawner's own chain stays out of the way.
        stage.gm.ballSpawner!.Reset();
        stage.gm.player!.transform.position = new Vector3(PlayerX, -0.24f, 0f);
        game.host.Step();
        return new Setup { stage = stage, sniper = sniper, recorder = recorder };
    }

    /// <summary>Starts an event the way the spawner does and follows it until play resumes.</summary>
    private static Event Run(TestGame game, Setup t)
    {
        var e = new Event();
        t.stage.gm.ballSpawner!.StartSpecialEvent();
        t.stage.gm.ballSpawner.StopSpawningBalls();
        Assert.Equal(GameState.SpecialBallEvent, t.stage.state);
        Assert.True(t.sniper.duringEvent);
        int moves = t.sniper.i_;
        double end = game.runtime.time + 10;
        while (t.stage.state == GameState.SpecialBallEvent)
        {
            Assert.True(game.runtime.time < end, "the event never ended");
            game.host.Step();
            if (t.sniper.i_ != moves)
            {
                // A glide ended this frame: the crosshair stands on its target.
                e.targets.Add(t.sniper.transform.position);
                moves = t.sniper.i_;
                if (moves == 0)
                {
                    e.shotAt = game.runtime.time;
                    e.shot = Component.FindObjectsOfType<SpecialBallController>().Single(b => !b.hasFired && b.transform.position.Y <= -6.9f);
                    e.shotStart = e.shot.transform.position;
                }
            }
        }

        e.backAt = game.runtime.time;
        return e;
    }

    [Fact]
    public void TheCrosshairVisitsTwoHighAndTwoLowTargetsTheSecondNearTheCharacter()
    {
        using var game = new TestGame(seed: 5);
        var t = Load(game);
        var fourthKinds = new HashSet<string>();

        for (int n = 0; n < 10; n++)
        {
            var e = Run(game, t);

            Assert.Equal(4, e.targets.Count);
            Assert.Equal(new[] { 2f, -0.6f, 2f, -0.6f }, e.targets.Select(p => p.Y));
            Assert.InRange(e.targets[0].X, -2f, 2f);
            Assert.InRange(e.targets[1].X, PlayerX - 0.5f, PlayerX + 0.5f);
            Assert.InRange(e.targets[2].X, -2f, 2f);
            float fourth = e.targets[3].X;
            bool near = fourth >= PlayerX - 0.5f && fourth <= PlayerX + 0.5f;
            Assert.True(near || (fourth >= -2f && fourth <= 2f), $"the fourth target is at {fourth}");
            fourthKinds.Add(near ? "near" : "anywhere");
            t.stage.gm.ballSpawner!.Reset();
            game.host.Advance(2.5f);
        }

        Assert.Equal(2, fourthKinds.Count);
    }

    [Fact]
    public void TheShotComesWithTheFourthArrivalAndPlayResumesATenthOfASecondLater()
    {
        using var game = new TestGame();
        var t = Load(game);
        var spawner = t.stage.gm.ballSpawner!;
        int announced = game.Logged("Handling GameState change to: Gameplay");

        var e = Run(game, t);

        Assert.True(game.host.log.Contains("StartSpecialEvent"));
        Assert.Equal(new Vector3(e.targets[3].X, -7f, 0f), e.shotStart);
        var sound = Assert.Single(t.recorder.played, p => p.clip.name == "clip 5");
        Assert.Equal(e.shotAt, sound.time);
        Assert.InRange(e.backAt - e.shotAt, 0.1 - 1e-6, 0.1 + HeadlessHost.FrameSeconds);
        Assert.Equal(GameState.Gameplay, t.stage.state);
        Assert.Equal(announced, game.Logged("Handling GameState change to: Gameplay"));
        Assert.Equal(SniperScript.RestPosition, t.sniper.transform.position);
        Assert.False(t.sniper.duringEvent);
        Assert.True(spawner.spawningBalls);
    }

    /// <summary>Counts the physics steps of each frame (every step calls FixedUpdate first).</summary>
    private sealed class StepCounter : Component
    {
        public int steps;

        protected override void FixedUpdate() => steps++;
    }

    /// <summary>
    /// The hit window of a special ball: the frames whose end found its collider on, and the
    /// physics steps run while it was on (those of the frames after it went on, up to the
    /// frame that switched it off).
    /// </summary>
    private static (int frames, int steps, List<int> stepsPerFrame) Window(TestGame game, SpecialBallController ball, Func<bool> stop)
    {
        var counter = new GameObject("step counter").AddComponent<StepCounter>();
        var collider = ball.GetComponent<Collider2D>()!;
        var perFrame = new List<int>();
        int frames = 0;
        bool wasOn = false;
        while (ball.IsAlive() && !stop())
        {
            counter.steps = 0;
            game.host.Step();
            if (wasOn)
            {
                perFrame.Add(counter.steps);
            }

            wasOn = collider.enabled;
            if (wasOn)
            {
                frames++;
            }
        }

        return (frames, perFrame.Sum(), perFrame);
    }

    /// <summary>The special ball can hit only until one physics step has tested it, after play has resumed.</summary>
    [Fact]
    public void TheSpecialBallIsDangerousUntilOnePhysicsStepHasTestedIt()
    {
        using var game = new TestGame(seed: 2);
        var t = Load(game);
        var e = Run(game, t);
        var ball = e.shot!;
        var shadow = ball.shadow!;
        double firstOn = -1;
        var collider = ball.GetComponent<Collider2D>()!;

        var window = Window(game, ball, () =>
        {
            if (firstOn < 0 && collider.enabled)
            {
                firstOn = game.runtime.time;
            }

            return false;
        });

        Assert.True(firstOn > e.backAt, "the hit moment came before play resumed");
        Assert.True(window.steps >= 1, "no physics step ever tested the collider");

        // Only the last frame of the window ran steps: it closes at the first frame that tested it.
        Assert.Equal(window.frames, window.stepsPerFrame.Count);
        Assert.All(window.stepsPerFrame.SkipLast(1), n => Assert.Equal(0, n));
        Assert.InRange(game.runtime.time - e.shotAt, 2.0 - 1e-6, 2.0 + HeadlessHost.FrameSeconds);
        Assert.False(shadow.IsAlive());
    }

    /// <summary>
    /// 50 steps against 60 frames a second repeat every six frames, one of them without a step:
    /// a dead-on shot started in any of those phases kills, its window closing after one tested frame.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(11)]
    public void ADeadOnShotKillsInEveryFramePhase(int phase)
    {
        using var game = new TestGame();
        SniperScript sniper = null!;
        var stage = Stage.Load(game, s =>
        {
            s.AddPlayer(withBody: true);
            sniper = HazardsBuilder.Crosshair();
        });
        stage.gm.SetGameState(GameState.Gameplay);
        game.host.Step();

        // The character stands still under the shot rather than backing away.
        var player = stage.gm.player!;
        player.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        game.host.Step(phase);
        float x = player.transform.position.X;
        var shot = Component.Instantiate(sniper.ball!, new Vector3(x, -7f, 0f), Quaternion.Identity).GetComponent<SpecialBallController>()!;
        shot.Initialize(new Vector3(x, -0.6f, 0f));

        var window = Window(game, shot, () => stage.state == GameState.Dying);

        Assert.Equal(GameState.Dying, stage.state);
        Assert.InRange(window.frames, 1, 2);
    }

    /// <summary>
    /// The shot followed in frames of 1/1200 s: it rises from y -7 through 0.3 above the event's
    /// low targets (-0.3), the smooth curve swinging a little higher, and ends at -2, shrunk to
    /// nothing, 0.95 s after it was fired. Its collider first comes on as it rises to within
    /// epsilon of 0.3 above its own target; a target whose hit height the path never nears is
    /// never dangerous.
    /// </summary>
    [Theory]
    [InlineData(-0.6f, true)]
    [InlineData(-0.8f, true)]
    [InlineData(0.1f, false)]
    public void TheShotFliesItsPathInUnderASecondAndArmsAtItsHitHeight(float targetY, bool arms)
    {
        const float frame = 1f / 1200f;
        const float x = 0.7f;
        using var game = new TestGame();
        var t = Load(game);
        var made = Component.Instantiate(t.sniper.ball!, new Vector3(x, -7f, 0f), Quaternion.Identity);
        var ball = made.GetComponent<SpecialBallController>()!;
        var collider = made.GetComponent<Collider2D>()!;
        ball.Initialize(new Vector3(x, targetY, 0f));

        float hitHeight = targetY + 0.3f, armedAt = float.NaN, top = float.MinValue;
        int frames = 0, landed = 0, reachedTop = 0;
        bool rising = true;
        while (made.transform.localScale.X > 0f)
        {
            Assert.True(frames < 1200, "the shot never shrank to nothing");
            var before = made.transform.position;
            game.runtime.RunFrame(frame);
            frames++;
            var now = made.transform.position;
            Assert.Equal(x, now.X, 0.0001f);
            top = MathF.Max(top, now.Y);
            if (reachedTop == 0 && now.Y >= -0.3f)
            {
                reachedTop = frames;
            }

            if (landed == 0 && now == new Vector3(x, -2f, 0f))
            {
                landed = frames;
            }

            if (collider.enabled && float.IsNaN(armedAt))
            {
                // The test ran in this frame's update, on where the ball was before its tweens.
                armedAt = before.Y;
                rising = now.Y > before.Y;
            }
        }

        Assert.InRange(frames * frame, 0.95f - 1e-4f, 0.95f + frame + 1e-4f);
        Assert.Equal(frames, landed);
        Assert.InRange(top, -0.3f, -0.05f);

        // The path's stretches share the eased progress by length: 6.7 up to -0.3, then 1.7 down.
        double atTop = Math.Acos(1.0 - (2.0 * 6.7 / 8.4)) / Math.PI * 0.95;
        Assert.InRange(reachedTop * frame, atTop - (2 * frame), atTop + (2 * frame));
        if (arms)
        {
            Assert.True(rising, "the shot armed on its way down");
            Assert.InRange(armedAt, hitHeight - ball.epsilon, hitHeight - ball.epsilon + 0.02f);
        }
        else
        {
            Assert.True(float.IsNaN(armedAt), $"armed at y {armedAt}");
        }
    }

    [Fact]
    public void PastItsMomentTheBallSinksBehindTheScene()
    {
        using var game = new TestGame(seed: 2);
        var t = Load(game);
        var ball = Run(game, t).shot!;

        game.host.Advance(0.9f);

        Assert.True(ball.hasFired);
        var sprite = ball.GetComponent<SpriteRenderer>()!;
        Assert.Equal(("Default", -5), (sprite.sortingLayerName, sprite.sortingOrder));
        Assert.False(ball.GetComponent<Collider2D>()!.enabled);
    }

    [Fact]
    public void GameOverAbortsTheEventAndTheNextOneStartsAfresh()
    {
        using var game = new TestGame();
        var t = Load(game);
        t.stage.gm.ballSpawner!.StartSpecialEvent();
        game.host.Advance(0.3f);
        Assert.True(Tween.IsMoving(t.sniper.gameObject));

        t.stage.gm.SetGameState(GameState.GameOver);
        game.host.Step();

        Assert.Equal(1, game.Logged("Stop"));
        Assert.Equal(SniperScript.RestPosition, t.sniper.transform.position);
        Assert.False(Tween.IsMoving(t.sniper.gameObject));
        Assert.False(t.sniper.duringEvent);
        game.host.Advance(4f);
        Assert.Empty(Component.FindObjectsOfType<SpecialBallController>());
        Assert.DoesNotContain(t.recorder.played, p => p.clip.name == "clip 5");

        t.stage.gm.SetGameplay();
        var e = Run(game, t);
        Assert.Equal(4, e.targets.Count);
        Assert.Equal(1, game.Logged("Stop"));
    }
}

