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

    public void ResetChances() =>
        SpawnRules.ResetWeights(ref chanceToSniperEvent, ref chanceToCoin, ref chanceToLeftBal, ref chanceToRightBall, ref chanceToTopLeftBall, ref chanceToTopRightBall);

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

        SpawnRules.SettleWeights(ref chanceToSniperEvent, ref chanceToCoin, ref chanceToLeftBal, ref chanceToRightBall, ref chanceToTopLeftBall, ref chanceToTopRightBall);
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

        var side = SpawnRules.DrawSide(ref chanceToLeftBal, ref chanceToRightBall, ref chanceToTopLeftBall, ref chanceToTopRightBall, out random);
        if (balls.Length > 0)
        {
            SpawnRules.Make(balls[nextBallNr], nextBallNr, side, nextObstacleHight, alternativeCoinMaterial, ballsFired + 5);
        }

        TutorialManager.instance?.BallSpawned();
    }
}
