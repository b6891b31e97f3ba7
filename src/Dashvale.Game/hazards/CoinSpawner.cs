using System.Collections;
using System.Globalization;
using Dashvale.Game.Core;

namespace Dashvale.Game.Hazards;

/// <summary>
/// The ball spawner's twin for coins: the same places, weights and template rules on a
/// slower timer of its own, never starting the special event. Lives on the game manager's
/// object and keeps running through the sniper event.
/// </summary>
public sealed class CoinSpawner : Component
{
    public float minObstacleHeight;

    public float maxObstacleHeight;

    public PhysicsMaterial2D? alternativeCoinMaterial;

    public Template[] balls = [];

    // Spelt so in the scene data.
    public float nextObstacleHight;

    public int prevBallNr;

    public int nextBallNr;

    public int ballsFired;

    public bool spawningBalls = true;

    public float chanceToSniperEvent;

    public float chanceToCoin;

    // Spelt so in the scene data.
    public float chanceToLeftBal = 25f;

    public float chanceToRightBall = 25f;

    public float chanceToTopLeftBall = 25f;

    public float chanceToTopRightBall = 25f;

    public float random;

    protected override void Start()
    {
        nextBallNr = 0;
        ballsFired = 0;
        nextObstacleHight = Random.Range(minObstacleHeight, maxObstacleHeight);
    }

    protected override void Update()
    {
        if (GameManager.instance?.gameState == GameState.GameOver)
        {
            ballsFired = 0;
        }
    }

    public void ResetChances()
    {
        chanceToSniperEvent = 0f;
        chanceToCoin = 0f;
        chanceToLeftBal = 25f;
        chanceToRightBall = 25f;
        chanceToTopLeftBall = 25f;
        chanceToTopRightBall = 25f;
    }

    public void StartSpawningBalls()
    {
        spawningBalls = true;
        StartCoroutine(SpawnCoins());
    }

    public void StartSpawningBalls2() => StartSpawningBalls();

    public void StopSpawningBalls() => spawningBalls = false;

    /// <summary>
    /// Switches spawning off and also ends the pending wait, so a quick restart cannot leave an
    /// old chain running beside the new one.
    /// </summary>
    public void Reset()
    {
        StopAllCoroutines();
        spawningBalls = false;
    }

    /// <summary>The wait before a coin, by the coins already made in the run.</summary>
    public static float WaitFor(int fired) => fired switch
    {
        0 => 1f,
        <= 4 => Random.Range(1.75f, 60f),
        <= 9 => Random.Range(1.5f, 60f),
        _ => 30f,
    };

    private IEnumerator SpawnCoins()
    {
        float wait = WaitFor(ballsFired);
        Debug.Log("Wait for: " + wait.ToString(CultureInfo.InvariantCulture) + " spawning coins: " + (spawningBalls ? "True" : "False"));
        yield return new WaitForSeconds(wait);
        if (!spawningBalls)
        {
            yield break;
        }

        ballsFired++;
        Launch();

        SpawnRules.Clamp(ref chanceToSniperEvent);
        SpawnRules.Clamp(ref chanceToCoin);
        SpawnRules.Clamp(ref chanceToLeftBal);
        SpawnRules.Clamp(ref chanceToRightBall);
        SpawnRules.Clamp(ref chanceToTopLeftBall);
        SpawnRules.Clamp(ref chanceToTopRightBall);

        chanceToSniperEvent += 1f;
        chanceToCoin += 0f;
        chanceToLeftBal += SpawnRules.SideGrowth;
        chanceToRightBall += SpawnRules.SideGrowth;
        chanceToTopLeftBall += SpawnRules.SideGrowth;
        chanceToTopRightBall += SpawnRules.SideGrowth;
        Debug.Log(chanceToCoin.ToString(CultureInfo.InvariantCulture));

        nextObstacleHight = Random.Range(minObstacleHeight, maxObstacleHeight);
        StartCoroutine(SpawnCoins());
    }

    private void Launch()
    {
        if (nextBallNr == prevBallNr || balls.Length < 3)
        {
            nextBallNr = SpawnRules.NextTemplate(prevBallNr, nextBallNr, balls.Length);
        }

        prevBallNr = nextBallNr;
        Debug.Log("next coin: " + nextBallNr.ToString(CultureInfo.InvariantCulture));

        random = Random.Range(0f, chanceToLeftBal + chanceToRightBall + chanceToTopLeftBall + chanceToTopRightBall);
        var side = SpawnRules.ChooseSide(random, chanceToLeftBal, chanceToRightBall, chanceToTopLeftBall);
        switch (side)
        {
            case BallType.Left: chanceToLeftBal -= SpawnRules.SidePenalty; break;
            case BallType.Right: chanceToRightBall -= SpawnRules.SidePenalty; break;
            case BallType.TopLeft: chanceToTopLeftBall -= SpawnRules.SidePenalty; break;
            default: chanceToTopRightBall -= SpawnRules.SidePenalty; break;
        }

        if (balls.Length == 0)
        {
            return;
        }

        var (position, rotation) = SpawnRules.LaunchPlace(side, nextObstacleHight);
        var coin = Instantiate(balls[nextBallNr], position, rotation);
        var controller = coin.GetComponent<CoinController>();
        if (controller != null)
        {
            controller.ballType = side;
        }

        if (nextBallNr == 4 && side is BallType.TopLeft or BallType.TopRight)
        {
            SpawnRules.SetMaterial(coin, alternativeCoinMaterial);
        }

        SpawnRules.SetOrder(coin, ballsFired + 5);
        TutorialManager.instance?.BallSpawned();
    }
}
