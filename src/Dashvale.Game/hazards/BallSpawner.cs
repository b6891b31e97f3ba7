using System.Collections;
using Dashvale.Game.Core;

namespace Dashvale.Game.Hazards;

/// <summary>
/// Decides when the next hazard comes and what it is: during a run it waits, then either
/// starts the sniper event or launches a ball from one of four places. Six weights, changed
/// after every step, make the sides alternate and the sniper likelier as the run goes on;
/// the waits shorten with the steps taken. Lives on the game manager's object.
/// </summary>
public sealed class BallSpawner : Spawner
{
    public SniperScript? sniperScript;

    public Template? tutorialBall;

    public void StartSpawningBalls(bool tutorialShoot)
    {
        if (!tutorialShoot)
        {
            StartSpawningBalls2();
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

    protected override IEnumerator Spawn() => SpawnBall();

    private IEnumerator SpawnBall()
    {
        stepWait.seconds = WaitFor(ballsFired);
        yield return stepWait;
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
            chanceToSniperEvent -= SpawnWeights.SniperPenalty;
        }
        else
        {
            Launch("next ball: ");
        }

        FinishStep();
    }
}
