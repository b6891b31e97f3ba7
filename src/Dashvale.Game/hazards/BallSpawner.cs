using System.Collections;
using System.Globalization;
using Dashvale.Game.Core;

namespace Dashvale.Game.Hazards;

/// <summary>
/// Decides when the next hazard comes and what it is: during a run it waits, then either
/// starts the sniper event or launches a ball from one of four places. Six weights, changed
/// after every step, make the sides alternate and the sniper likelier as the run goes on;
/// the waits shorten with the steps taken. Lives on the game manager's object.
/// </summary>
public sealed class BallSpawner : Component
{
    public SniperScript? sniperScript;

    public float minObstacleHeight;

    public float maxObstacleHeight;

    public PhysicsMaterial2D? alternativeCoinMaterial;

    public Template[] balls = [];

    public Template? tutorialBall;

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

    public void StartSpawningBalls(bool tutorialShoot)
    {
        if (!tutorialShoot)
        {
            spawningBalls = true;
            StartCoroutine(SpawnBall());
            return;
        }

        if (tutorialBall != null)
        {
            var shot = Instantiate(tutorialBall, new Vector3(-2f, 7f, 0f), Rotation.Euler(0f, 0f, -30f));
            var controller = shot.GetComponent<BallController>();
            if (controller != null)
            {
                controller.ballType = BallType.TopLeft;
            }
        }

        TutorialManager.instance?.BallSpawned();
        Invoke(StartSpawningBalls2, 3f);
    }

    public void StartSpawningBalls2()
    {
        spawningBalls = true;
        StartCoroutine(SpawnBall());
    }

    public void StopSpawningBalls() => spawningBalls = false;

    public void Reset()
    {
        StopAllCoroutines();
        spawningBalls = false;
    }

    public void StartSpecialEvent()
    {
        var gm = GameManager.instance!;
        if (gm.gameState != GameState.Gameplay)
        {
            return;
        }

        gm.SetGameState(GameState.SpecialBallEvent);
        Debug.Log("StartSpecialEvent");
        sniperScript?.StartEvent();
    }

    /// <summary>The wait before a step, by the steps already taken in the run.</summary>
    public static float WaitFor(int fired) => fired switch
    {
        0 => 1f,
        <= 4 => Random.Range(1.75f, 2f),
        <= 9 => Random.Range(1.5f, 1.75f),
        _ => 1.25f,
    };

    /// <summary>One wait and one step; each step that runs starts the next.</summary>
    private IEnumerator SpawnBall()
    {
        yield return new WaitForSeconds(WaitFor(ballsFired));
        if (!spawningBalls)
        {
            yield break;
        }

        ballsFired++;
        random = Random.Range(0f, chanceToSniperEvent + chanceToCoin + chanceToLeftBal + chanceToRightBall + chanceToTopLeftBall + chanceToTopRightBall);
        if (random < chanceToSniperEvent)
        {
            StartSpecialEvent();
            StopSpawningBalls();
            chanceToSniperEvent -= 10f;
        }
        else
        {
            Launch();
        }

        SpawnRules.SettleWeights(ref chanceToSniperEvent, ref chanceToCoin, ref chanceToLeftBal, ref chanceToRightBall, ref chanceToTopLeftBall, ref chanceToTopRightBall);
        Debug.Log(chanceToCoin.ToString(CultureInfo.InvariantCulture));

        nextObstacleHight = Random.Range(minObstacleHeight, maxObstacleHeight);
        StartCoroutine(SpawnBall());
    }

    private void Launch()
    {
        if (nextBallNr == prevBallNr || balls.Length < 3)
        {
            nextBallNr = SpawnRules.NextTemplate(prevBallNr, nextBallNr, balls.Length);
        }

        prevBallNr = nextBallNr;
        Debug.Log("next ball: " + nextBallNr.ToString(CultureInfo.InvariantCulture));

        var side = SpawnRules.DrawSide(ref chanceToLeftBal, ref chanceToRightBall, ref chanceToTopLeftBall, ref chanceToTopRightBall, out random);
        if (balls.Length > 0)
        {
            SpawnRules.Make(balls[nextBallNr], nextBallNr, side, nextObstacleHight, alternativeCoinMaterial, ballsFired + 5);
        }

        TutorialManager.instance?.BallSpawned();
    }
}
