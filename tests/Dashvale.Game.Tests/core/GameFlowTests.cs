/*
 * Drives GameManager through its state changes on a small stage and checks what follows: the
 * stored state, the run and bank counters, the screens, labels and camera, and the lines written
 * to the log. Each test creates its own TestGame and loads a Stage from it, and a callback passed
 * to Stage.Load can add or wire objects before start-up announces its first state. Calls on
 * stage.gm then play the part of buttons and gameplay, while host.Step and host.Advance move
 * frames and time on for delayed calls and tweens. Because a request for the state already held
 * logs nothing, counting log lines is how the tests tell a real change from a repeat.
 */
using Dashvale.Engine.Rendering;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Hazards;

namespace Dashvale.Game.Tests.Core;

/// <summary>The state machine and the run's counters, on the small hand-built stage.</summary>
public class GameFlowTests
{
    /// <summary>
    /// Has to match the logged text exactly, since it is compared with whole log entries; GameOver
    /// gives "Handling GameState change to: GameOver".
    /// </summary>
    private static string Announced(GameState s) => "Handling GameState change to: " + s;

    [Fact]
    public void StartUpAnnouncesTheStartScreenBeforeTheSaveIsLoaded()
    {
        using var game = new TestGame();
        // Written before Stage.Load because the save is read during start-up. Entries are name :
        // value : type, separated by semicolons.
        File.WriteAllText(game.saveFile, "savedData : True : System.Boolean ; highscore : 600 : System.Int32");
        // Neither the unloaded 0 nor the saved 600, so a handler that is not called fails the
        // check below instead of passing by accident.
        int highscoreWhenAnnounced = -1;
        // The handler is added in the callback so that it is in place when StartScreen is
        // announced; added after Load returned, it would miss that announcement.
        var stage = Stage.Load(game, s => s.gm.AddStateChangeHandler(() => highscoreWhenAnnounced = s.gm.highscore));

        var texts = game.host.log.Entries.Select(e => e.Text).ToList();
        int awake = texts.IndexOf("Current GameState on Awake(): NullState");
        int announced = texts.IndexOf(Announced(GameState.StartScreen));
        int start = texts.IndexOf("Current GameState on Start(): StartScreen");
        // IndexOf gives -1 for a missing line. Requiring awake >= 0 and a strictly rising chain
        // therefore also proves that the other two lines exist.
        Assert.True(awake >= 0 && awake < announced && announced < start, string.Join(" | ", texts));

        Assert.Equal(GameState.StartScreen, stage.state);
        // Still 0 at the announcement and 600 once loading is over: together the two values fix
        // the order of announcing and reading the save.
        Assert.Equal(0, highscoreWhenAnnounced);
        Assert.Equal(600, stage.gm.highscore);
    }

    public static TheoryData<GameState> RequestableStates() =>
    [
        GameState.StartScreen, GameState.Gameplay, GameState.SpecialBallEvent, GameState.GameOver,
        GameState.Falling, GameState.Unlockables, GameState.CurrencyShop, GameState.Dying,
    ];

    [Theory]
    [MemberData(nameof(RequestableStates))]
    public void RequestingTheCurrentStateDoesNothing(GameState s)
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        stage.gm.SetGameState(GameState.Gameplay);
        stage.gm.Score(4);
        stage.gm.CollectCurrency(3);
        // Brings the game into s, with whatever entering it costs or counts. The baselines are
        // read only after this, so the second request is measured alone; for Gameplay this call is
        // itself already a repeat.
        stage.gm.SetGameState(s);
        int announcements = game.host.log.Entries.Count(e => e.Text.StartsWith("Handling GameState change to: ", StringComparison.Ordinal));
        int currency = stage.gm.GetCurrency();
        int played = stage.gm.GetGamesPlayed();
        int score = stage.gm.GetScore();

        stage.gm.SetGameState(s);

        Assert.Equal(s, stage.state);
        Assert.Equal(announcements, game.host.log.Entries.Count(e => e.Text.StartsWith("Handling GameState change to: ", StringComparison.Ordinal)));
        // Gameplay and GameOver are the telling rows: a repeat that was acted on could count
        // another run, clear the score or bank the coins again.
        Assert.Equal((currency, played, score), (stage.gm.GetCurrency(), stage.gm.GetGamesPlayed(), stage.gm.GetScore()));
    }

    /// <summary>The operations the buttons call store and announce their state only when it differs.</summary>
    [Theory]
    [InlineData(nameof(GameManager.SetGameOver), GameState.GameOver)]
    [InlineData(nameof(GameManager.SetStartScreen), GameState.StartScreen)]
    [InlineData(nameof(GameManager.Unlocables), GameState.Unlockables)]
    [InlineData(nameof(GameManager.SetShopScreen), GameState.CurrencyShop)]
    [InlineData(nameof(GameManager.SetGameplay), GameState.Gameplay)]
    public void ScreenButtonsAnnounceTheirStateOnce(string operation, GameState s)
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        stage.gm.SetGameState(GameState.Gameplay);
        // Dying is the target of no row, so the first call of each operation is a real change of
        // state, even for SetGameplay.
        stage.gm.SetGameState(GameState.Dying);
        var call = typeof(GameManager).GetMethod(operation)!;

        call.Invoke(stage.gm, null);
        // The state is already s here, so this call must add no announcement to the count checked
        // below.
        call.Invoke(stage.gm, null);

        Assert.Equal(s, stage.state);

        // StartScreen was announced once already at start-up, Gameplay at the run's start.
        int expected = s is GameState.Gameplay or GameState.StartScreen ? 2 : 1;
        Assert.Equal(expected, game.Logged(Announced(s)));
        Assert.True(stage.screens[s].activeSelf);
    }

    [Fact]
    public void ButtonsThatLeaveAScreenCloseTheSettingsPanel()
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);

        stage.canvas.ShowSettings();
        stage.gm.Unlocables();
        Assert.False(stage.canvas.GetShowSettings());

        // Closed stays closed: the buttons close, they do not toggle.
        stage.gm.SetShopScreen();
        Assert.False(stage.canvas.GetShowSettings());

        stage.canvas.ShowSettings();
        stage.gm.SetStartScreen();
        Assert.False(stage.canvas.GetShowSettings());
    }

    [Fact]
    public void ARunStartClearsTheRunCountersAndCountsTheRun()
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        // Starting from 3 makes the count traceable: the first run makes it 4 and the second 5, so
        // the start of a run adds to the stored number and does not reset it.
        stage.gm.SetGamesPlayed(3);
        stage.gm.SetGameState(GameState.Gameplay);
        stage.gm.Score(5);
        stage.gm.CollectCurrency(2);
        stage.gm.SetGameState(GameState.GameOver);

        stage.gm.SetGameplay();

        Assert.Equal(0, stage.gm.GetScore());
        Assert.Equal(0, stage.gm.GetLastRunCurrency());
        Assert.Equal(5, stage.gm.GetGamesPlayed());
        // The 2 coins were banked at the game over, so clearing the run's own counter at the next
        // start must leave them in the bank.
        Assert.Equal(2, stage.gm.GetCurrency());
    }

    [Fact]
    public void TheReturnFromTheSniperEventIsQuietAndRestartsOnlyTheBallSpawner()
    {
        using var game = new TestGame();
        var stage = Stage.Load(game, s =>
        {
            s.managers.AddComponent<BallSpawner>();
            s.managers.AddComponent<CoinSpawner>();
        });
        // Hints are enabled before the run starts, so the empty hint text at the end shows that
        // the return stayed quiet, not that hints were off.
        TutorialManager.tutorialEnabled = true;
        stage.gm.SetGameState(GameState.Gameplay);
        stage.gm.Score(3);
        stage.gm.CollectCurrency(2);
        stage.gm.SetGameState(GameState.SpecialBallEvent);
        Assert.All(stage.screens.Values, screen => Assert.False(screen.activeSelf));
        // Both spawners are stopped by hand, so whichever is running after the return must have
        // been started by it.
        stage.gm.ballSpawner!.spawningBalls = false;
        stage.gm.coinSpawner!.spawningBalls = false;
        stage.tutorial.HideTutorials();

        stage.gm.SetGameState(GameState.Gameplay);

        Assert.Equal(GameState.Gameplay, stage.state);
        Assert.Equal(1, game.Logged(Announced(GameState.Gameplay)));
        Assert.All(stage.screens.Values, screen => Assert.False(screen.activeSelf));
        // A fresh run would give (0, 0, 2); the return keeps the score and coins and does not
        // count a run.
        Assert.Equal((3, 2, 1), (stage.gm.GetScore(), stage.gm.GetLastRunCurrency(), stage.gm.GetGamesPlayed()));
        Assert.True(stage.gm.ballSpawner.spawningBalls);
        Assert.False(stage.gm.coinSpawner.spawningBalls);
        Assert.Equal("", stage.HintsShown());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(GameState.StartScreen)]
    [InlineData(GameState.Unlockables)]
    [InlineData(GameState.Gameplay)]
    public void FallingReachesGameOverTwoSecondsLaterWhateverCameBetween(GameState? between)
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        stage.gm.SetGameState(GameState.Gameplay);
        stage.gm.SetGameState(GameState.Falling);

        game.host.Advance(1f);
        // The null row skips this block and covers a fall that nothing interrupts.
        if (between is GameState s)
        {
            stage.gm.SetGameState(s);
        }

        // This makes 1.9 s since the fall, just short of the delay; the next 0.15 s reaches 2.05
        // s. The margins on both sides keep the check from depending on the exact frame.
        game.host.Advance(0.9f);
        Assert.NotEqual(GameState.GameOver, stage.state);
        game.host.Advance(0.15f);
        Assert.Equal(GameState.GameOver, stage.state);
        Assert.Equal(1, game.Logged(Announced(GameState.GameOver)));
    }

    [Fact]
    public void ALateGameOverAfterFallingIsNotAnnouncedAgain()
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        stage.gm.SetGameState(GameState.Gameplay);
        stage.gm.SetGameState(GameState.Falling);
        game.host.Advance(1f);
        stage.gm.SetGameState(GameState.GameOver);

        // Runs to 2.5 s after the fall, past the delayed game over at 2 s, which then finds
        // GameOver already set and must log nothing.
        game.host.Advance(1.5f);

        Assert.Equal(1, game.Logged(Announced(GameState.GameOver)));
    }

    /// <summary>
    /// The rows pin the boundary: a player at exactly x = 0 sends the camera to -4, and the
    /// smallest step to the right, 0.01, sends it to 4.
    /// </summary>
    [Theory]
    [InlineData(0f, -4f)]
    [InlineData(0.01f, 4f)]
    [InlineData(-1f, -4f)]
    [InlineData(2f, 4f)]
    public void AFallSwingsTheCameraAwayFromTheSideAndGameOverBringsItBack(float playerX, float cameraX)
    {
        using var game = new TestGame();
        var stage = Stage.Load(game, s => s.AddPlayer());
        stage.gm.SetGameState(GameState.Gameplay);
        // Placed before the fall is requested, because the direction of the swing depends on where
        // the player is at that moment.
        stage.gm.player!.transform.position = new Vector3(playerX, -0.24f, 0f);

        stage.gm.SetGameState(GameState.Falling);
        AssertSwingTakesOneSecond(game, stage.camera, 0f, cameraX, framesRun: 0);

        // GameOver comes from a delayed call, before the frame's tweens: its first step is already done.
        game.RunUntil(GameState.GameOver, within: 1.1f);
        AssertSwingTakesOneSecond(game, stage.camera, cameraX, 0f, framesRun: 1);
    }

    /// <summary>
    /// The swing eases out: nearly there but not on the spot one frame before 1 s, exactly there
    /// on the frame that reaches 1 s.
    /// </summary>
    private static void AssertSwingTakesOneSecond(TestGame game, Camera camera, float fromX, float toX, int framesRun)
    {
        // A second is 60 frames here. With framesRun 0 this runs 59 frames; with 1 it runs 58, as
        // one step of the tween is already behind it. Either way the single Step below is the
        // sixtieth.
        game.host.Step(59 - framesRun);
        float x = camera.transform.position.X;
        // The allowance is 1% of the way, 0.04 for a swing of 4 units. The test for inequality
        // catches a tween that ends a frame early.
        Assert.True(x != toX && MathF.Abs(x - toX) < 0.01f * MathF.Abs(toX - fromX), $"a frame before 1 s the camera is at x = {x}");
        game.host.Step();
        Assert.Equal(new Vector3(toX, 0f, -20f), camera.transform.position);
    }

    [Theory]
    [InlineData(10, 10, 10)]
    [InlineData(10, 11, 11)]
    [InlineData(10, 9, 10)]
    [InlineData(0, 0, 0)]
    public void TheBestScoreRisesOnlyWhenBeaten(int best, int score, int expected)
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        stage.gm.SetHighscore(best);
        stage.gm.SetGameState(GameState.Gameplay);
        stage.gm.Score(score);

        stage.gm.SetGameState(GameState.GameOver);

        Assert.Equal(expected, stage.gm.highscore);
        Assert.Equal(score.ToString(), stage.scoreLabel.text);
        Assert.Equal(expected.ToString(), stage.highscoreLabel.text);
    }

    /// <summary>The prompt is offered at the game over of every seventh run counted since the first launch.</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    [InlineData(14, true)]
    public void TheRatingPromptComesWithEverySeventhRun(int runs, bool shown)
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        // A run's start adds one, so 7 is reached by storing 6 and starting a run. With 0 no run
        // is started, which checks that a count of zero, though divisible by seven, brings no
        // prompt.
        if (runs > 0)
        {
            stage.gm.SetGamesPlayed(runs - 1);
            stage.gm.SetGameState(GameState.Gameplay);
        }

        Assert.False(stage.ratePanel.activeSelf);
        stage.gm.SetGameState(GameState.GameOver);

        Assert.Equal(runs, stage.gm.GetGamesPlayed());
        Assert.Equal(shown, stage.ratePanel.activeSelf);
    }

    /// <summary>
    /// Closing a screen whose return state is GameOver announces GameOver again; the run's
    /// currency must still reach the bank only once.
    /// </summary>
    [Fact]
    public void ARunsCurrencyIsBankedOnceEvenWhenGameOverIsAnnouncedAgain()
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        stage.gm.AddCurrency(10);
        stage.gm.SetGameState(GameState.Gameplay);
        stage.gm.CollectCurrency(5);
        stage.gm.SetGameState(GameState.GameOver);
        Assert.Equal(15, stage.gm.GetCurrency());

        stage.gm.Unlocables();
        // Set by hand so that CloseScreen returns to GameOver and announces it a second time;
        // banking the 5 coins again would make 20 instead of 15.
        stage.gm.previousGameState = GameState.GameOver;
        stage.canvas.CloseScreen();

        Assert.Equal(GameState.GameOver, stage.state);
        Assert.Equal(2, game.Logged(Announced(GameState.GameOver)));
        Assert.Equal(15, stage.gm.GetCurrency());
        Assert.Equal("15", game.SavedEntries()["currency"].value);

        stage.gm.SetGameplay();
        stage.gm.CollectCurrency(3);
        stage.gm.SetGameState(GameState.GameOver);
        // 15 + 3: the protection against banking twice must not outlast its run, or the next run's
        // coins would be lost.
        Assert.Equal(18, stage.gm.GetCurrency());
    }

    /// <summary>Measured through the camera's own mapping: the screen's left and right edges in the world (a wide viewport's screen is its 9:16 playfield).</summary>
    [Theory]
    [InlineData(450, 800, 5f)]
    [InlineData(1080, 1920, 5f)]
    [InlineData(600, 800, 5f)]
    [InlineData(1200, 800, 5f)]
    [InlineData(300, 900, 5f)]
    [InlineData(450, 800, 6f)]
    public void TheCameraShowsTheSameWidthOnEveryScreenShape(int width, int height, float widthToMaintain)
    {
        using var game = new TestGame();
        // The size is set before the stage loads, so the camera is fitted to this shape during
        // start-up.
        game.runtime.screenWidth = width;
        game.runtime.screenHeight = height;
        var stage = Stage.Load(game, s => s.gm.widthToMaintain = widthToMaintain);

        // The z of 20 is the distance from the camera, which stands at z = -20, so the point lies
        // on the plane z = 0.
        float left = stage.camera.ScreenToWorldPoint(new Vector3(0f, 0f, 20f)).X;
        // Uses the camera's pixelWidth and not the window's width, which is larger when the window
        // is wider than the playfield.
        float right = stage.camera.ScreenToWorldPoint(new Vector3(stage.camera.pixelWidth, 0f, 20f)).X;
        // A widthToMaintain of 5 must show 5.625 units and 6 must show 6.75, whatever the pixel
        // size.
        Assert.Equal(1.125f * widthToMaintain, right - left, 0.001f);
    }

    /// <summary>
    /// The in-run currency label follows every coin and starts each run at nothing; the banked
    /// labels show the bank after every change, including the run's coins at game over.
    /// </summary>
    [Fact]
    public void TheCurrencyLabelsFollowTheRunAndTheBank()
    {
        using var game = new TestGame();
        Text inRun = null!, runScore = null!;
        Text[] banked = null!;
        var stage = Stage.Load(game, s =>
        {
            // The labels start with a text the game would not write, so a "0" read later proves
            // that the start of the run set it.
            inRun = new GameObject("run currency").AddComponent(new Text { text = "scene text" });
            runScore = new GameObject("run score").AddComponent(new Text { text = "scene text" });
            banked = [new GameObject("badge").AddComponent(new Text { text = "scene text" }), new GameObject("shop").AddComponent(new Text { text = "scene text" })];
            s.gm.inGameCurrencyScore = inRun;
            s.gm.inGameScore = runScore;
            s.gm.currencyText = banked;
        });

        stage.gm.AddCurrency(10);
        Assert.Equal(["10", "10"], banked.Select(t => t.text));

        stage.gm.SetGameState(GameState.Gameplay);
        Assert.Equal(("0", "0"), (inRun.text, runScore.text));
        stage.gm.CollectCurrency(3);
        stage.gm.Score(2);
        Assert.Equal(("3", "2"), (inRun.text, runScore.text));
        // Coins collected during the run change only the in-run label; the bank stays at 10 until
        // the game over makes it 13.
        Assert.Equal(["10", "10"], banked.Select(t => t.text));

        stage.gm.SetGameState(GameState.GameOver);
        Assert.Equal(["13", "13"], banked.Select(t => t.text));
        Assert.False(runScore.gameObject.activeSelf);

        stage.gm.SetGameplay();
        Assert.Equal(("0", "0"), (inRun.text, runScore.text));
        // The game over hid the score label, so the next run has to show it again as well as reset
        // its text.
        Assert.True(runScore.gameObject.activeSelf);
    }
}
