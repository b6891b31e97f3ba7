/*
 * Checks the spawning of hazards at two levels: the static rules for wait, side, template and
 * launch place, and the chain a spawner runs in a stage. Chain tests load a stage with stub balls,
 * start a run by setting the Gameplay state, may then overwrite the weights, and advance time to
 * just before and just after a step is due. The results are read from the living balls, the
 * spawner's weights and counters, and the log, where each launch leaves a "next ball: " line.
 */
using Dashvale.Engine.Physics;
using Dashvale.Engine.Rendering;
using Dashvale.Game.Core;
using Dashvale.Game.Hazards;

namespace Dashvale.Game.Tests.Hazards;

/// <summary>When the next hazard comes, what it is and where it appears.</summary>
public class BallSpawnerTests
{
    /// <summary>
    /// Equal minimum and maximum heights leave only one possible value, 2, for the obstacle height.
    /// The number of templates can be lowered to test a spawner with little choice.
    /// </summary>
    private static Stage Load(TestGame game, int templates = 6)
    {
        return Stage.Load(game, s => s.managers.AddComponent(new BallSpawner
        {
            minObstacleHeight = 2f,
            maxObstacleHeight = 2f,
            balls = Stubs.Balls(templates),
            alternativeCoinMaterial = new PhysicsMaterial2D("bouncy", 0.9f),
        }));
    }

    /// <summary>
    /// Finds what is alive in the scene at this moment, so a ball already removed no longer counts.
    /// </summary>
    private static BallController[] Balls() => Component.FindObjectsOfType<BallController>();

    /// <summary>
    /// The four sides stand last, in the order of BallType, so that 2 + (int)ballType is the place
    /// of a side's weight.
    /// </summary>
    private static float[] Weights(Spawner b) =>
        [b.chanceToSniperEvent, b.chanceToCoin, b.chanceToLeftBal, b.chanceToRightBall, b.chanceToTopLeftBall, b.chanceToTopRightBall];

    /// <summary>
    /// The rows sit on both sides of the changes at 1, 5 and 10 steps. The first wait is exactly
    /// one second for balls and coins alike; later coins wait up to a minute, and from the tenth
    /// step exactly 30 seconds.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1f, 1f)]
    [InlineData(false, 1, 1.75f, 2f)]
    [InlineData(false, 4, 1.75f, 2f)]
    [InlineData(false, 5, 1.5f, 1.75f)]
    [InlineData(false, 9, 1.5f, 1.75f)]
    [InlineData(false, 10, 1.25f, 1.25f)]
    [InlineData(false, 40, 1.25f, 1.25f)]
    [InlineData(true, 0, 1f, 1f)]
    [InlineData(true, 1, 1.75f, 60f)]
    [InlineData(true, 4, 1.75f, 60f)]
    [InlineData(true, 5, 1.5f, 60f)]
    [InlineData(true, 9, 1.5f, 60f)]
    [InlineData(true, 10, 30f, 30f)]
    public void TheWaitShortensWithTheStepsTaken(bool coins, int fired, float shortest, float longest)
    {
        using var game = new TestGame();
        var waits = Enumerable.Range(0, 300).Select(_ => coins ? CoinSpawner.WaitFor(fired) : BallSpawner.WaitFor(fired)).ToArray();

        Assert.All(waits, w => Assert.InRange(w, shortest, longest));
        // The range check alone would accept a constant. From 1.75 to 2 seconds the 300 draws must
        // spread over at least 0.2, while a fixed wait needs a spread of 0.
        Assert.True(waits.Max() - waits.Min() >= (longest - shortest) * 0.8f, "the wait is not drawn over its whole range");
    }

    /// <summary>
    /// After a run's first ball the chosen side has lost 10 and every side gained 1.5, the
    /// sniper weight is 1: with 25 on each side at the start the total is 97, so the second
    /// step starts the event with a chance of 1 in 97.
    /// </summary>
    [Fact]
    public void TheFirstBallComesAfterOneSecondAndSettlesTheWeights()
    {
        using var game = new TestGame();
        var stage = Load(game);
        var spawner = stage.gm.ballSpawner!;
        stage.gm.SetGameState(GameState.Gameplay);

        // Stopping at 0.95 and then at 1.05 seconds pins the first launch to the one-second wait.
        game.host.Advance(0.95f);
        Assert.Empty(Balls());
        game.host.Advance(0.1f);

        var ball = Assert.Single(Balls());
        // Filled in as if no side had been chosen: 25 + 1.5 = 26.5. The side the ball reports is
        // then set to 25 - 10 + 1.5 = 16.5, as the draw decides which one it is.
        var expected = new[] { 1f, 0f, 26.5f, 26.5f, 26.5f, 26.5f };
        expected[2 + (int)ball.ballType] = 16.5f;
        Assert.Equal(expected, Weights(spawner));
        Assert.Equal(97f, Weights(spawner).Sum());
        Assert.Equal(1, spawner.ballsFired);
        // The template just launched is kept as the previous one, which the next draw has to
        // avoid.
        Assert.Equal(spawner.prevBallNr, spawner.nextBallNr);
        Assert.Equal(6, ball.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.True(game.host.log.Contains("next ball: " + spawner.nextBallNr));
        Assert.True(game.host.log.Contains("0"));
    }

    /// <summary>
    /// The event needs a draw below the sniper weight, so an equal one goes on to the sides.
    /// </summary>
    [Fact]
    public void ADrawEqualToTheSniperWeightMakesABall()
    {
        using var game = new TestGame();
        var stage = Load(game);
        var spawner = stage.gm.ballSpawner!;
        stage.gm.SetGameState(GameState.Gameplay);

        // With every weight 0 the draw is exactly 0, the sniper weight.
        spawner.chanceToLeftBal = spawner.chanceToRightBall = spawner.chanceToTopLeftBall = spawner.chanceToTopRightBall = 0f;
        game.host.Advance(1.05f);

        var ball = Assert.Single(Balls());
        // A draw of 0 is not below any of the zero weights either, so the choice falls through to
        // the last side.
        Assert.Equal(BallType.TopRight, ball.ballType);
        Assert.Equal(GameState.Gameplay, stage.state);
        Assert.False(game.host.log.Contains("StartSpecialEvent"));
        // The chosen top right side goes to 0 - 10, is held at 0 and grows by 1.5, ending level
        // with the others.
        Assert.Equal(new[] { 1f, 0f, 1.5f, 1.5f, 1.5f, 1.5f }, Weights(spawner));
    }

    /// <summary>
    /// A sniper step stops ball spawning whatever the state; only in normal play does it start
    /// the event. The drawn weight loses 10 before the clamp and the growth of 1.
    /// </summary>
    [Theory]
    [InlineData(GameState.Gameplay, true, 5f, 1f)]
    [InlineData(GameState.Gameplay, true, 15f, 6f)]
    [InlineData(GameState.Dying, false, 15f, 6f)]
    public void ASniperStepStartsTheEventOnlyInNormalPlay(GameState during, bool starts, float sniperWeight, float after)
    {
        using var game = new TestGame();
        var stage = Load(game);
        var spawner = stage.gm.ballSpawner!;
        stage.gm.SetGameState(GameState.Gameplay);
        // The run has to start in Gameplay for the chain to be waiting; the state then changes
        // before the first step is due. Dying does not end that chain, so the step still happens.
        stage.gm.SetGameState(during);
        // The only weight above 0, so the step goes to the event. A weight of 5 falls to -5, is
        // held at 0 and grows to 1; 15 ends at 15 - 10 + 1 = 6.
        spawner.chanceToSniperEvent = sniperWeight;
        spawner.chanceToLeftBal = spawner.chanceToRightBall = spawner.chanceToTopLeftBall = spawner.chanceToTopRightBall = 0f;

        game.host.Advance(1.05f);

        Assert.Equal(starts ? GameState.SpecialBallEvent : during, stage.state);
        Assert.Equal(starts, game.host.log.Contains("StartSpecialEvent"));
        Assert.False(spawner.spawningBalls);
        Assert.Equal(after, spawner.chanceToSniperEvent);

        // The successor finds spawning off and ends.
        game.host.Advance(2.5f);
        Assert.Empty(Balls());
        // The sniper step counts as one although it launched no ball, and the count stays at 1
        // because no further step follows.
        Assert.Equal(1, spawner.ballsFired);
    }

    /// <summary>
    /// With weights of 25 the sides begin at 0, 25, 50 and 75, and a draw right on a border belongs
    /// to the side after it. The fourth weight is not passed: whatever lies beyond the first three
    /// is top right, 100 included.
    /// </summary>
    [Theory]
    [InlineData(0f, BallType.Left)]
    [InlineData(24.99f, BallType.Left)]
    [InlineData(25f, BallType.Right)]
    [InlineData(49.99f, BallType.Right)]
    [InlineData(50f, BallType.TopLeft)]
    [InlineData(75f, BallType.TopRight)]
    [InlineData(100f, BallType.TopRight)]
    public void TheSideFollowsTheDrawThroughTheFourWeights(float draw, BallType side)
    {
        Assert.Equal(side, SpawnWeights.ChooseSide(draw, 25f, 25f, 25f));
    }

    /// <summary>
    /// In the first call a draw of 0 is not below the left weight of 0 and moves on to right. In
    /// the second, 20 is past left and right together, and the empty top left adds nothing, so it
    /// ends at top right.
    /// </summary>
    [Fact]
    public void ASideWithNoWeightIsNeverChosen()
    {
        Assert.Equal(BallType.Right, SpawnWeights.ChooseSide(0f, 0f, 10f, 10f));
        Assert.Equal(BallType.TopRight, SpawnWeights.ChooseSide(20f, 10f, 10f, 0f));
    }

    /// <summary>
    /// Runs the same step on both spawners, since their weights are handled alike: 4 - 10 is held
    /// at 0 and then grows by 1.5.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AChosenSideOfFourDropsToZeroThenGrowsToOneAndAHalf(bool coins)
    {
        using var game = new TestGame();
        var stage = Stage.Load(game, s =>
        {
            if (coins)
            {
                s.managers.AddComponent(new CoinSpawner { balls = [Stubs.Coin(), Stubs.Coin(), Stubs.Coin()] });
            }
            else
            {
                s.managers.AddComponent(new BallSpawner { balls = Stubs.Balls(3) });
            }
        });
        stage.gm.SetGameState(GameState.Gameplay);
        // The weights are replaced after the run has begun and before its first step a second
        // later. Left now holds the whole total, so the ball has to come from there.
        Spawner spawner = coins ? stage.gm.coinSpawner! : stage.gm.ballSpawner!;
        (spawner.chanceToLeftBal, spawner.chanceToRightBall, spawner.chanceToTopLeftBall, spawner.chanceToTopRightBall) = (4f, 0f, 0f, 0f);

        game.host.Advance(1.05f);

        var made = Assert.Single(Component.FindObjectsOfType<BallController>());
        Assert.Equal(BallType.Left, made.ballType);
        Assert.Equal(new[] { 1f, 0f, 1.5f, 1.5f, 1.5f, 1.5f }, Weights(spawner));
        // The draw runs from 0 to the sum of the weights as they stood before the step, here 4.
        Assert.InRange(spawner.random, 0f, 4f);
    }

    /// <summary>
    /// The shot comes from the top left at once and shows the avoid hint; it leaves spawning as
    /// it was, and three seconds later the chain starts with its one-second first wait.
    /// </summary>
    [Fact]
    public void TheTutorialShotStartsTheChainThreeSecondsLater()
    {
        using var game = new TestGame();
        var stage = Stage.Load(game, s => s.managers.AddComponent(new BallSpawner
        {
            minObstacleHeight = 2f,
            maxObstacleHeight = 2f,
            balls = Stubs.Balls(6),
            tutorialBall = Stubs.Ball("tutorial ball"),
        }));
        var spawner = stage.gm.ballSpawner!;
        // Turned off first, so the test can see when the chain itself switches it on again.
        spawner.spawningBalls = false;
        TutorialManager.tutorialEnabled = true;

        spawner.StartSpawningBalls(true);

        var shot = Assert.Single(Balls());
        Assert.Equal("tutorial ball", shot.name);
        Assert.Equal(BallType.TopLeft, shot.ballType);
        Assert.Equal(new Vector3(-2f, 7f, 0f), shot.transform.position);
        // Euler angles may be reported as 330 instead of -30, so anything above 180 is brought
        // down by 360 before comparing.
        Assert.Equal(-30f, shot.transform.eulerAngles.Z is var z && z > 180f ? z - 360f : z, 0.01f);
        Assert.Equal("how to avoid", stage.HintsShown());
        Assert.False(spawner.spawningBalls);

        // The flag has to turn on between 2.95 and 3.05 seconds after the shot.
        game.host.Advance(2.95f);
        Assert.False(spawner.spawningBalls);
        game.host.Advance(0.1f);
        Assert.True(spawner.spawningBalls);

        // The total is now 3.95 seconds, just short of the 3 + 1 at which the first regular ball
        // is due; the next tenth passes it.
        game.host.Advance(0.9f);
        Assert.Equal(0, game.LoggedStartingWith("next ball: "));
        game.host.Advance(0.1f);
        Assert.Equal(1, game.LoggedStartingWith("next ball: "));
    }

    /// <summary>
    /// Each draw is given the one before as the number to avoid. Of six templates only 0 to 4 may
    /// turn up, and 2000 draws are plenty to see all five.
    /// </summary>
    [Fact]
    public void TemplatesNeverRepeatAndTheLastIsNeverUsed()
    {
        using var game = new TestGame();
        int previous = 0;
        var used = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int next = SpawnRules.NextTemplate(previous, previous, 6);
            Assert.NotEqual(previous, next);
            used.Add(next);
            previous = next;
        }

        Assert.Equal([0, 1, 2, 3, 4], used.Order());
    }

    /// <summary>With fewer than three templates "different from the last, not the final one" cannot hold; the draw takes what there is.</summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0, 1 })]
    public void FewerThanThreeTemplatesStillGiveATemplate(int count, int[] possible)
    {
        using var game = new TestGame();
        var drawn = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            // Zero is passed as the last number each time, yet it must remain possible: with so
            // few templates a repeat is allowed, and so is the final one. An empty list still
            // gives the number 0.
            drawn.Add(SpawnRules.NextTemplate(0, 0, count));
        }

        Assert.Equal(possible, drawn.Order());
    }

    /// <summary>
    /// Steps come at 1 second, at 2.75 to 3 and at 4.5 to 5, so three fall within 5.2 seconds. A
    /// fourth could not come before 6.25.
    /// </summary>
    [Fact]
    public void ASpawnerWithOneTemplateKeepsLaunchingIt()
    {
        using var game = new TestGame();
        var stage = Load(game, templates: 1);
        stage.gm.SetGameState(GameState.Gameplay);

        game.host.Advance(5.2f);

        Assert.Equal(3, game.LoggedStartingWith("next ball: "));
        Assert.Equal(3, game.Logged("next ball: 0"));
    }

    /// <summary>
    /// Both conditions are needed, so the rows break one at a time: template 4 from a side, and
    /// template 3 from the top.
    /// </summary>
    [Theory]
    [InlineData(4, BallType.TopLeft, true)]
    [InlineData(4, BallType.TopRight, true)]
    [InlineData(4, BallType.Left, false)]
    [InlineData(4, BallType.Right, false)]
    [InlineData(3, BallType.TopLeft, false)]
    public void OnlyTopBallsOfTemplateFourTakeTheBouncyMaterial(int number, BallType side, bool bouncy)
    {
        using var game = new TestGame();
        var stage = Load(game);
        var alternative = stage.gm.ballSpawner!.alternativeCoinMaterial!;

        var made = SpawnRules.Make(stage.gm.ballSpawner.balls[number], number, side, 2f, alternative, 9);

        // Compares by reference, so another material with the same values would not pass.
        Assert.Equal(bouncy, ReferenceEquals(alternative, made.GetComponent<Collider2D>()!.sharedMaterial));
        Assert.Equal(side, made.GetComponent<BallController>()!.ballType);
        Assert.Equal(9, made.GetComponent<SpriteRenderer>()!.sortingOrder);
    }

    /// <summary>The camera shows x from -2.8125 to 2.8125; side balls start one unit beyond, top balls at y 7.</summary>
    [Theory]
    [InlineData(BallType.Left, -3.8125f, -3.8125f, 2f, -30f)]
    [InlineData(BallType.Right, 3.8125f, 3.8125f, 2f, 30f)]
    [InlineData(BallType.TopLeft, -2f, 0f, 7f, -30f)]
    [InlineData(BallType.TopRight, 0f, 2f, 7f, 30f)]
    public void EachSideHasItsLaunchPlace(BallType side, float minX, float maxX, float y, float turn)
    {
        using var game = new TestGame();
        Load(game);

        // Repeated because the top balls draw their x from a range two units wide, while the side
        // balls start from a fixed x.
        for (int i = 0; i < 50; i++)
        {
            var (position, rotation) = SpawnRules.LaunchPlace(side, 2f);
            Assert.InRange(position.X, minX - 0.0001f, maxX + 0.0001f);
            Assert.Equal(y, position.Y);
            Assert.Equal(0f, position.Z);
            // Gets the turn about z back from the quaternion, which holds the sine and cosine of
            // half the angle: for -30 degrees those of -15, hence the doubling.
            Assert.Equal(turn, 2f * MathF.Atan2(rotation.Z, rotation.W) * 180f / MathF.PI, 0.01f);
        }
    }

    /// <summary>
    /// The run ends at 1.5 seconds, between the first ball and the earliest second one at 2.75. A
    /// chain still alive would launch again by 3 seconds, well within the 2.5 that follow.
    /// </summary>
    [Theory]
    [InlineData(GameState.Falling)]
    [InlineData(GameState.GameOver)]
    public void EndingTheRunEndsTheChain(GameState end)
    {
        using var game = new TestGame();
        var stage = Load(game);
        stage.gm.SetGameState(GameState.Gameplay);
        game.host.Advance(1.5f);
        Assert.Single(Balls());

        stage.gm.SetGameState(end);
        game.host.Advance(2.5f);

        // The ball that was already out has to be gone as well, not only the ones to come.
        Assert.Empty(Balls());
        Assert.Equal(1, game.LoggedStartingWith("next ball: "));
    }

    /// <summary>
    /// The first run goes on long enough to change both the waits and the weights, so values left
    /// over from it would show in the second.
    /// </summary>
    [Fact]
    public void EveryRunStartsWithTheOneSecondWaitAndFreshWeights()
    {
        using var game = new TestGame();
        var stage = Load(game);
        var spawner = stage.gm.ballSpawner!;
        stage.gm.SetGameState(GameState.Gameplay);
        game.host.Advance(7f);
        Assert.True(spawner.ballsFired >= 3);
        stage.gm.SetGameState(GameState.GameOver);
        game.host.Step();
        Assert.Equal(0, spawner.ballsFired);

        stage.gm.SetGameplay();
        Assert.Equal(new[] { 0f, 0f, 25f, 25f, 25f, 25f }, Weights(spawner));
        // The log still holds the first run's lines, so the second run is measured from this
        // count.
        int before = game.LoggedStartingWith("next ball: ");
        game.host.Advance(0.95f);
        Assert.Equal(before, game.LoggedStartingWith("next ball: "));
        game.host.Advance(0.1f);
        Assert.Equal(before + 1, game.LoggedStartingWith("next ball: "));
    }
}
