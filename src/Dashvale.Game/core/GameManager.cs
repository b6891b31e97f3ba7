using Dashvale.Engine.Replay;
using Dashvale.Engine.UI;
using Dashvale.Game.Economy;
using Dashvale.Game.Hazards;
using Dashvale.Game.Platform;
using Dashvale.Game.Player;
using Dashvale.Game.Presentation;
using Dashvale.Game.Services;

namespace Dashvale.Game.Core;

/// <summary>
/// Owns the game state and the run's counters. Every change of state goes through
/// <see cref="SetGameState"/>, which announces it to <see cref="HandleOnStateChange"/>; that
/// handler switches the screens, lets the character react, and does each state's own work
/// (starting a run, the fall's camera swing, banking and saving at game over). Other
/// components only ask for states and add to the counters. The counters and the state go into
/// each checkpoint of the session's recording, so a replay that drifts is caught there.
/// </summary>
public sealed class GameManager : Component, ICheckpointState
{
    public static GameManager? instance;

    public PlayerController? player;

    public GameState previousGameState = GameState.StartScreen;

    // Kept on purpose; nothing reads it.
    public float screenTransitionTime = 1f;

    public GameObject? scoreText;

    public GameObject? highscoreText;

    public Text[] currencyText = [];

    public GameObject? lastRunCurrencyText;

    public Text? inGameScore;

    public Text? inGameCurrencyScore;

    private event OnStateChangeHandler? OnStateChange;

    private int score;

    public int highscore;

    private int currency;

    private int gamesPlayed;

    private int lastRunCurrency;

    public Transform? maskTransform;

    public Camera? mainCamera;

    public BallSpawner? ballSpawner;

    public CoinSpawner? coinSpawner;

    public GameObject? activeStrips;

    public GameObject? prevStrips;

    public GameObject? videoButton;

    public GameObject? dyingParticles;

    public float widthToMaintain = 5f;

    private GameState state = GameState.NullState;

    // The run whose currency was last banked, so a repeated GameOver cannot bank it twice.
    private int bankedRun = -1;

    private int runNumber;

    // The runtime whose checkpoints note the counters (only the instance that is kept).
    private GameRuntime? checkpointedBy;

    public GameState gameState => state;

    protected override void Awake()
    {
        InstanceRegistration.Guarded(ref instance, this);
        if (instance == this)
        {
            checkpointedBy = GameRuntime.Current;
            checkpointedBy.AddCheckpointState(this);
        }

        Time.targetFrameRate = 60;
        OnStateChange += HandleOnStateChange;
        Debug.Log("Current GameState on Awake(): " + state);
        Singleton<FacebookManager>.Instance.Initialize();
    }

    protected override void Start()
    {
        Initialize();
        Debug.Log("Current GameState on Start(): " + state);
    }

    protected override void Update()
    {
        if (state == GameState.StartScreen && Input.GetMouseButton(0))
        {
            SetGameState(GameState.Gameplay);
        }
    }

    protected override void OnDestroy() => checkpointedBy?.RemoveCheckpointState(this);

    public void Initialize()
    {
        ballSpawner = GetComponent<BallSpawner>();
        coinSpawner = GetComponent<CoinSpawner>();
        if (state != GameState.StartScreen)
        {
            Store(GameState.StartScreen);
        }

        SaveManager.instance!.LoadData();

        // A returning player sees the saved bank and best at once, not the scene's placeholders.
        foreach (var label in currencyText)
        {
            label?.SetNumber(currency);
        }

        DrawHighscore();
        calculateProperCameraSize();
    }

    /// <summary>The state machine's one entry: stores the state and announces it, except the quiet return from the special event.</summary>
    public void SetGameState(GameState s)
    {
        if (s == state)
        {
            return;
        }

        var previous = state;
        state = s;
        if (s == GameState.Gameplay && previous == GameState.SpecialBallEvent)
        {
            // Back from the sniper event: the run simply goes on.
            ballSpawner?.StartSpawningBalls(false);
            return;
        }

        OnStateChange?.Invoke();
    }

    public void SetGameOver()
    {
        if (state != GameState.GameOver)
        {
            Store(GameState.GameOver);
        }
    }

    public void SetGameplay() => SetGameState(GameState.Gameplay);

    public void SetStartScreen()
    {
        player?.Initialize();
        if (state != GameState.StartScreen)
        {
            Store(GameState.StartScreen);
        }

        CloseSettings();
    }

    // The shop button's operation, spelt so on purpose.
    public void Unlocables()
    {
        if (state != GameState.Unlockables)
        {
            Store(GameState.Unlockables);
        }

        CloseSettings();
    }

    public void SetShopScreen()
    {
        if (state != GameState.CurrencyShop)
        {
            Store(GameState.CurrencyShop);
        }

        CloseSettings();
    }

    public void ShowRatePanel()
    {
        CanvasManager.instance!.ShowSettings();
        RatePrompt.Show(force: true);
    }

    public void SetScore(int s)
    {
        score = s;
        DrawInGameScore();
    }

    public void Score(int n)
    {
        score = Saturating(score, n);
        DrawInGameScore();
    }

    public void AddCurrency(int v)
    {
        currency = Saturating(currency, v);
        UpdateCurrencyText();
    }

    public void CollectCurrency(int c)
    {
        lastRunCurrency = Saturating(lastRunCurrency, c);
        DrawInGameScore();
    }

    public void SetCurrency(int value) => currency = value;

    public void SetHighscore(int value) => highscore = value;

    public void SetGamesPlayed(int value) => gamesPlayed = value;

    public int GetScore() => score;

    public int GetHighscore() => highscore;

    public int GetCurrency() => currency;

    public int GetGamesPlayed() => gamesPlayed;

    /// <summary>The currency gathered in the current run, not yet banked.</summary>
    public int GetLastRunCurrency() => lastRunCurrency;

    public void IncreaseGameCounters() => gamesPlayed = Saturating(gamesPlayed, 1);

    public void DrawInGameScore()
    {
        inGameScore?.SetNumber(score);
        inGameCurrencyScore?.SetNumber(lastRunCurrency);
    }

    /// <summary>
    /// Every banked-currency label goes to the bank's true total: a shown label with a counter
    /// counts there, a hidden one (or one without a counter) shows it at once.
    /// </summary>
    public void UpdateCurrencyText()
    {
        foreach (var label in currencyText)
        {
            if (label == null)
            {
                continue;
            }

            var counter = label.GetComponent<SmoothValueChanger>();
            if (counter != null && counter.isActiveAndEnabled)
            {
                counter.SetValue(currency);
            }
            else
            {
                label.SetNumber(currency);
            }
        }
    }

    /// <summary>
    /// The visible width is 1.125 × <see cref="widthToMaintain"/> on every screen shape. The
    /// camera's screen is never wider than 9:16 (a wider viewport letterboxes a 9:16 playfield,
    /// see <see cref="Playfield"/>); should a camera still be wider, it keeps the 9:16 height and
    /// shows more sideways rather than cropping the track and the counters off the top and bottom.
    /// </summary>
    public void calculateProperCameraSize()
    {
        if (mainCamera != null)
        {
            mainCamera.orthographicSize = MathF.Max(0.5625f / mainCamera.aspect, 1f) * widthToMaintain;
        }
    }

    public void HandleOnStateChange()
    {
        Debug.Log("Handling GameState change to: " + state);
        CanvasManager.instance!.SetCanvasActive(state);
        player?.UpdateState();

        switch (state)
        {
            case GameState.Falling:
                Invoke(SetGameOver, 2f);
                coinSpawner?.StopSpawningBalls();
                ballSpawner?.StopSpawningBalls();
                MoveCamera(player != null && player.transform.position.X > 0f ? 4f : -4f);
                break;
            case GameState.GameOver:
                OnGameOver();
                break;
            case GameState.Gameplay:
                OnRunStart();
                break;
        }
    }

    /// <summary>Subscribes another handler to the state announcements.</summary>
    public void AddStateChangeHandler(OnStateChangeHandler handler) => OnStateChange += handler;

    public void RemoveStateChangeHandler(OnStateChangeHandler handler) => OnStateChange -= handler;

    private void Store(GameState s)
    {
        state = s;
        OnStateChange?.Invoke();
    }

    private void CloseSettings()
    {
        var canvas = CanvasManager.instance!;
        if (canvas.GetShowSettings())
        {
            canvas.ShowSettings();
        }
    }

    private void DrawHighscore() => highscoreText?.GetComponentInChildren<Text>(includeInactive: true)?.SetNumber(highscore);

    private void OnGameOver()
    {
        Application.MarkRunOver();
        if (activeStrips.IsAlive())
        {
            activeStrips!.GetComponent<StripsScript>()?.Reset();
        }

        if (prevStrips.IsAlive())
        {
            prevStrips!.GetComponent<StripsScript>()?.Reset();
        }

        inGameScore?.gameObject.SetActive(false);
        MoveCamera(0f);
        if (score > highscore)
        {
            highscore = score;
        }

        foreach (var burst in GameObject.FindGameObjectsWithTag(Tags.CoinExplosion))
        {
            Destroy(burst);
        }

        scoreText?.GetComponentInChildren<Text>(includeInactive: true)?.SetNumber(score);
        DrawHighscore();

        // A run's currency goes to the bank once, however often its GameOver is announced.
        if (bankedRun != runNumber)
        {
            bankedRun = runNumber;
            currency = Saturating(currency, lastRunCurrency);
        }

        UpdateCurrencyText();
        if (gamesPlayed >= 1 && gamesPlayed % 7 == 0)
        {
            RatePrompt.Show(force: false);
        }

        SaveManager.instance!.SaveData();
        ballSpawner?.Reset();
        coinSpawner?.Reset();
    }

    private void OnRunStart()
    {
        // Watch replay shows the session from here.
        Application.MarkRunStart();
        runNumber++;
        score = 0;
        lastRunCurrency = 0;
        inGameScore?.gameObject.SetActive(true);
        DrawInGameScore();
        ballSpawner?.ResetChances();
        coinSpawner?.ResetChances();
        TutorialManager.instance!.Reset();
        if (highscore > 500)
        {
            TutorialManager.tutorialEnabled = false;
        }
        else
        {
            TutorialManager.tutorialEnabled = true;
            TutorialManager.instance.StartGame();
        }

        ballSpawner?.StartSpawningBalls(false);
        coinSpawner?.StartSpawningBalls();
        gamesPlayed = Saturating(gamesPlayed, 1);
    }

    void ICheckpointState.AddTo(ref CheckpointHash hash)
    {
        hash.Add(score);
        hash.Add(highscore);
        hash.Add(currency);
        hash.Add(lastRunCurrency);
        hash.Add(gamesPlayed);
        hash.Add((int)state);
    }

    /// <summary>Counters stop at the ends of the 32-bit range instead of wrapping to the other sign.</summary>
    private static int Saturating(int value, int change) => (int)Math.Clamp((long)value + change, int.MinValue, int.MaxValue);

    private void MoveCamera(float x)
    {
        if (mainCamera != null)
        {
            Tween.MoveTo(mainCamera.gameObject, new Vector3(x, 0f, -20f), 1f);
        }
    }
}
