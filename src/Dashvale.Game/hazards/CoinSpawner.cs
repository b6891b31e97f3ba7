using System.Collections;
using System.Globalization;

namespace Dashvale.Game.Hazards;

/// <summary>
/// The ball spawner's twin for coins: the same places, weights and template rules on a
/// slower timer of its own, never starting the special event. Lives on the game manager's
/// object and keeps running through the sniper event.
/// </summary>
public sealed class CoinSpawner : Spawner
{
    // Starts the coins; named for balls as in the ball spawner, kept on purpose.
    public void StartSpawningBalls() => StartSpawningBalls2();

    /// <summary>The wait before a coin, by the coins already made in the run.</summary>
    public static float WaitFor(int fired) => fired switch
    {
        0 => 1f,
        <= 4 => Random.Range(1.75f, 60f),
        <= 9 => Random.Range(1.5f, 60f),
        _ => 30f,
    };

    protected override IEnumerator Spawn() => SpawnCoins();

    private IEnumerator SpawnCoins()
    {
        float wait = WaitFor(ballsFired);
        Debug.Log("Wait for: " + wait.ToString(CultureInfo.InvariantCulture) + " spawning coins: " + (spawningBalls ? "True" : "False"));
        stepWait.seconds = wait;
        yield return stepWait;
        if (!spawningBalls)
        {
            yield break;
        }

        ballsFired++;
        Launch("next coin: ");
        FinishStep();
    }
}
