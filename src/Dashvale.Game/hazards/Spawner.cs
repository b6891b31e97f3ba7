using System.Collections;
using System.Globalization;
using Dashvale.Game.Core;

namespace Dashvale.Game.Hazards;

/// <summary>
/// What the ball and coin spawners share: the tuning and state fields, the run's weights, the
/// template and side draws of a launch, and the end of every step. Each spawner adds its own
/// timer and routine; both live on the game manager's object and are driven by it.
/// </summary>
/// <remarks>
/// The fields and operations are named for balls in both spawners (the coin spawner's
/// <c>balls</c> are its coin templates, <c>StopSpawningBalls</c> stops its coins); the names are
/// kept on purpose, as the game's other parts and its tuning know them.
/// </remarks>
public abstract class Spawner : Component
{
    public float minObstacleHeight;

    public float maxObstacleHeight;

    // Named for coins, given to top balls as well; the name is kept on purpose.
    public PhysicsMaterial2D? alternativeCoinMaterial;

    public Template[] balls = [];

    // Spelt so on purpose.
    public float nextObstacleHight;

    public int prevBallNr;

    public int nextBallNr;

    public int ballsFired;

    public bool spawningBalls = true;

    // Starts the special event in the ball spawner only; the coin spawner still resets, clamps
    // and grows it, to no effect. Kept on purpose, as is the coin weight that only enlarges the
    // ball spawner's first draw.
    public float chanceToSniperEvent;

    public float chanceToCoin;

    // Spelt so on purpose.
    public float chanceToLeftBal = SpawnWeights.SideStart;

    public float chanceToRightBall = SpawnWeights.SideStart;

    public float chanceToTopLeftBall = SpawnWeights.SideStart;

    public float chanceToTopRightBall = SpawnWeights.SideStart;

    /// <summary>The latest draw of the weights, kept for inspection.</summary>
    public float random;

    /// <summary>The wait each step yields, given its length anew (the routine reads it when yielded).</summary>
    protected readonly WaitForSeconds stepWait = new(0f);

    // The log lines of a launch by template number, and the coin weight's last line: made once
    // and again only when the number changes, as a step comes every second or so.
    private string?[] launchLines = [];
    private int shownWeightBits;
    private string? shownWeight;

    protected override void Start()
    {
        launchLines = new string?[balls.Length];
        nextBallNr = 0;
        ballsFired = 0;
        nextObstacleHight = Random.Range(minObstacleHeight, maxObstacleHeight);
    }

    protected override void Update()
    {
        // So each run starts with the one-second first wait.
        if (GameManager.instance?.gameState == GameState.GameOver)
        {
            ballsFired = 0;
        }
    }

    public void ResetChances() =>
        SpawnWeights.Reset(ref chanceToSniperEvent, ref chanceToCoin, ref chanceToLeftBal, ref chanceToRightBall, ref chanceToTopLeftBall, ref chanceToTopRightBall);

    /// <summary>Switches spawning on and starts a new chain; the ball spawner's tutorial shot calls it 3 s later.</summary>
    public void StartSpawningBalls2()
    {
        spawningBalls = true;
        StartCoroutine(Spawn());
    }

    /// <summary>A pending routine ends at its next step without spawning.</summary>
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

    /// <summary>A new routine of one wait and one step; each step that runs starts the next.</summary>
    protected abstract IEnumerator Spawn();

    /// <summary>
    /// Makes one ball or coin: a template other than the previous one, a side by the four
    /// weights, at that side's launch place, drawn over the ones before.
    /// </summary>
    protected void Launch(string logPrefix)
    {
        if (nextBallNr == prevBallNr || balls.Length < 3)
        {
            nextBallNr = SpawnRules.NextTemplate(prevBallNr, nextBallNr, balls.Length);
        }

        prevBallNr = nextBallNr;
        Debug.Log(LaunchLine(logPrefix, nextBallNr));

        var side = SpawnWeights.DrawSide(ref chanceToLeftBal, ref chanceToRightBall, ref chanceToTopLeftBall, ref chanceToTopRightBall, out random);
        if (balls.Length > 0)
        {
            SpawnRules.Make(balls[nextBallNr], nextBallNr, side, nextObstacleHight, alternativeCoinMaterial, ballsFired + 5);
        }

        TutorialManager.instance?.BallSpawned();
    }

    private string LaunchLine(string prefix, int number)
    {
        if ((uint)number >= (uint)launchLines.Length)
        {
            return prefix + number.ToString(CultureInfo.InvariantCulture);
        }

        // One prefix per spawner: each keeps its own lines.
        return launchLines[number] ??= prefix + number.ToString(CultureInfo.InvariantCulture);
    }

    private string WeightLine(float weight)
    {
        // By bits, so 0 and -0 (which print differently) stay apart.
        int bits = BitConverter.SingleToInt32Bits(weight);
        if (shownWeight == null || bits != shownWeightBits)
        {
            shownWeight = weight.ToString(CultureInfo.InvariantCulture);
            shownWeightBits = bits;
        }

        return shownWeight;
    }

    /// <summary>The end of every step: the weights settle, the next side height is drawn and the next routine starts.</summary>
    protected void FinishStep()
    {
        SpawnWeights.Settle(ref chanceToSniperEvent, ref chanceToCoin, ref chanceToLeftBal, ref chanceToRightBall, ref chanceToTopLeftBall, ref chanceToTopRightBall);
        Debug.Log(WeightLine(chanceToCoin));

        nextObstacleHight = Random.Range(minObstacleHeight, maxObstacleHeight);
        StartCoroutine(Spawn());
    }
}
