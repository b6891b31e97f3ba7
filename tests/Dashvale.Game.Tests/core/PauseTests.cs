/*
 * Drives the real scene frame by frame to check how a run is held, resumed or left, and how Esc on
 * the start screen leads to the quit question. A test takes a game from `StandingRun`, or a plain
 * one when no run is wanted, sends input through `Key` and `Tap`, then reads the menu, the time
 * scale, the game state and the save file. Input takes effect only when the host steps, so each
 * helper steps frames itself. The menus, sound and share services are reached through static
 * instances, so they are looked up only after the game has been built.
 */
using Dashvale.Engine.Input;
using Dashvale.Engine.Physics;
using Dashvale.Engine.Tweening;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Hazards;
using Dashvale.Game.Presentation;
using Dashvale.Game.Services;

namespace Dashvale.Game.Tests.Core;

/// <summary>The pause card of a run and the start screen's quit question, in the real scene.</summary>
public class PauseTests
{
    // While paused the game's clock stands, so waits go by frames, never by game seconds.
    private const int Second = 60;

    /// <summary>
    /// Gives the delayed-call test something to schedule with `Invoke`, so that a call firing
    /// during the pause shows up as a count above zero.
    /// </summary>
    private sealed class CallCounter : Component
    {
        public int calls;

        public void Count() => calls++;
    }

    /// <summary>
    /// Holds the key down for exactly one frame. The release is reported without another step, so
    /// callers read `WasUsed` and the menus just as that one frame left them.
    /// </summary>
    private static void Key(TestGame game, KeyCode key)
    {
        game.runtime.keyboard.Report(key, true);
        game.host.Step();
        game.runtime.keyboard.Report(key, false);
    }

    /// <summary>
    /// Presses the middle of the named button for six frames, then lets go and runs one more so the
    /// release is handled. The aim point is read once from the button's present rectangle, so
    /// callers first step about half a second for an opening card to reach its place.
    /// </summary>
    private static void Tap(TestGame game, string button)
    {
        game.host.Press(game.Named(button).GetComponent<RectTransform>()!.GetViewportRect().center);
        game.host.Step(6);
        game.host.Release();
        game.host.Step();
    }

    private static PauseMenu Menu => PauseMenu.instance!;

    /// <summary>A run whose character stands still and cannot be hit, so it lasts as long as a test needs.</summary>
    private static TestGame StandingRun(int seed = 1)
    {
        var game = TestGame.Real(seed);
        game.StartRunByTouch();
        // Letting go would send the character walking back off the left edge. The frame is run
        // first so the release has taken effect, and the velocity zeroed afterwards then stays
        // zero; in the other order the walk could start after it.
        game.host.Release();
        game.host.Step();
        var player = game.gm.player!;
        player.collisionAllowed = false;
        player.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        return game;
    }

    /// <summary>
    /// Steps until an obstacle moves faster than about 0.3 units a second (0.1 is compared with the
    /// squared speed) and returns its body. The limit is six seconds of game time, so call it only
    /// while the clock runs: in a paused game the end would never come.
    /// </summary>
    private static Rigidbody2D FlyingBall(TestGame game)
    {
        double end = game.runtime.time + 6;
        while (game.runtime.time < end)
        {
            game.host.Step();
            foreach (var ball in GameObject.FindGameObjectsWithTag(Tags.Obstacle))
            {
                var body = ball.GetComponent<Rigidbody2D>();
                if (body != null && body.velocity.LengthSquared() > 0.1f)
                {
                    return body;
                }
            }
        }

        throw new InvalidOperationException("no ball took off");
    }

    /// <summary>
    /// Covers three things that depend on the game's clock, namely a physics body, a delayed call
    /// and a tween, because each could go on by itself if the pause missed it.
    /// </summary>
    [Fact]
    public void APausedRunStandsStillAndGoesOnWhereItWasAfterResume()
    {
        using var game = StandingRun();
        var ball = FlyingBall(game);
        var counter = new GameObject("counter").AddComponent(new CallCounter());
        // Due after 0.3 seconds, well inside the 180 frames of the pause, so a clock still running
        // would fire it there. The 30 frames after resuming are half a second, enough for it to
        // fire once.
        counter.Invoke(counter.Count, 0.3f);
        var slider = new GameObject("slider");
        Tween.MoveTo(slider, new Vector3(5f, 0f, 0f), 1f);
        int score = game.gm.GetScore();

        Key(game, KeyCode.P);
        Assert.True(Menu.isPaused);
        // The reference values are taken after the frame that handled the key, since things may
        // still have moved on the way into the pause.
        double time = game.runtime.time;
        var ballAt = ball.transform.position;
        var sliderAt = slider.transform.position;
        game.host.Step(3 * Second);

        Assert.Equal(time, game.runtime.time);
        Assert.Equal(ballAt, ball.transform.position);
        Assert.Equal(sliderAt, slider.transform.position);
        Assert.Equal(0, counter.calls);
        Assert.Equal(GameState.Gameplay, game.state);
        Assert.Equal(score, game.gm.GetScore());
        Assert.True(game.Named("pause card").activeInHierarchy);

        Key(game, KeyCode.P);
        Assert.False(Menu.isPaused);
        game.host.Step(Second / 2);
        Assert.True(game.runtime.time > time);
        Assert.NotEqual(ballAt, ball.transform.position);
        Assert.NotEqual(sliderAt, slider.transform.position);
        Assert.Equal(1, counter.calls);
    }

    /// <summary>
    /// The four rows pair each key with itself and with the other, which shows that resuming does
    /// not depend on the key that paused.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.P, KeyCode.P)]
    [InlineData(KeyCode.Escape, KeyCode.Escape)]
    [InlineData(KeyCode.P, KeyCode.Escape)]
    [InlineData(KeyCode.Escape, KeyCode.P)]
    public void EitherKeyPausesAndEitherResumesAndTheWindowIsToldTheKeyWasTaken(KeyCode pause, KeyCode resume)
    {
        using var game = StandingRun();
        Key(game, pause);
        Assert.True(game.runtime.keyboard.WasUsed(pause));
        Assert.True(Menu.isPaused);
        Assert.Equal(0f, Time.timeScale);
        // A full second of frames goes by so that a panel which opened and then closed by itself
        // would be caught.
        game.host.Step(Second);
        Assert.True(game.Named("pause panel").activeSelf);

        Key(game, resume);
        Assert.True(game.runtime.keyboard.WasUsed(resume));
        Assert.False(Menu.isPaused);
        Assert.Equal(1f, Time.timeScale);

        // The card shrinks away and lets presses through again.
        game.host.Step(Second);
        Assert.False(game.Named("resume button").activeInHierarchy);
        Assert.Equal(GameState.Gameplay, game.state);
    }

    /// <summary>
    /// The first tap expects the sound to go off, so the test relies on a new game starting with it
    /// on. Icons are compared by reference with the sound manager's own two sprites, and the switch
    /// must leave the run paused.
    /// </summary>
    [Fact]
    public void ResumeOnTheCardGoesOnAndTheSoundSwitchIsTheSettingsOne()
    {
        using var game = StandingRun();
        Key(game, KeyCode.Escape);
        game.host.Step(Second / 2);

        var icon = Menu.soundIcon!;
        Tap(game, "pause sound button");
        Assert.False(SoundManager.instance!.sound_on);
        Assert.Same(SoundManager.instance.sound_offIco, icon.sprite);
        Tap(game, "pause sound button");
        Assert.True(SoundManager.instance.sound_on);
        Assert.Same(SoundManager.instance.sound_onIco, icon.sprite);
        Assert.True(Menu.isPaused);

        Tap(game, "resume button");
        Assert.False(Menu.isPaused);
        Assert.Equal(GameState.Gameplay, game.state);

        // A press on the shrinking card is already the game's.
        game.host.Press();
        game.host.Step();
        // The button being still active proves the card had not finished shrinking, so the running
        // character shows that the press went through it.
        Assert.True(game.Named("resume button").activeInHierarchy);
        Assert.Equal(Dashvale.Game.Player.PlayerState.Running, game.gm.player!.currentPlayerState);
    }

    /// <summary>
    /// Resuming must restore the scale wanted at that moment, not the one found when pausing. With
    /// `coveredBefore` true, the share card leaves during the pause and resuming gives 1; with
    /// false, it comes up during the pause and the scale stays 0 even though the menu has closed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResumeGivesBackWhatTheShareCardAsksForMeanwhile(bool coveredBefore)
    {
        using var game = StandingRun();
        var facebook = Singleton<FacebookManager>.Instance;
        var kit = new ScriptedSocialKit { isCoveringGame = coveredBefore };
        facebook.kit = kit;
        if (coveredBefore)
        {
            // The argument is the opposite of `isCoveringGame`: false tells the manager that the
            // game has just been hidden.
            facebook.OnHideGame(false);
        }

        Key(game, KeyCode.P);

        // The card goes away (or comes up) while the run is held.
        kit.isCoveringGame = !coveredBefore;
        facebook.OnHideGame(coveredBefore);

        // A scale it sets is taken back after that frame's updates.
        game.host.Step();
        // Read only after the step above, because the clock may advance in the one frame where the
        // share card's scale is in force.
        double time = game.runtime.time;
        game.host.Step(Second);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(time, game.runtime.time);

        Key(game, KeyCode.P);
        Assert.False(Menu.isPaused);
        Assert.Equal(coveredBefore ? 1f : 0f, Time.timeScale);
    }

    /// <summary>
    /// Only a run with a person at the controls opens the card. The other rows change one condition
    /// at a time: nobody playing, the start screen, and a run already over.
    /// </summary>
    [Theory]
    [InlineData("run", true, true)]
    [InlineData("run", false, false)]
    [InlineData("start", true, false)]
    [InlineData("game over", true, false)]
    public void LosingFocusOpensTheCardOnlyDuringARunPlayedByAPersonAndComingBackKeepsItUp(string where, bool person, bool opens)
    {
        using var game = where == "run" ? StandingRun() : TestGame.Real();
        if (where == "game over")
        {
            // The states are set directly, with a frame after each, so that the run is entered and
            // ended before focus is lost.
            game.gm.SetGameState(GameState.Gameplay);
            game.host.Step();
            game.gm.SetGameState(GameState.GameOver);
            game.host.Step();
        }

        game.runtime.playerAtControls = person;
        // Removing any earlier save means the file found afterwards was written by the loss of
        // focus itself. That is expected in all four rows, even where no card opens.
        File.Delete(game.saveFile);
        game.host.Pause(true);
        Assert.True(File.Exists(game.saveFile));
        game.host.Step(Second);
        game.host.Pause(false);
        game.host.Step(Second);

        // Checked after focus has come back, so an opened card must have stayed up and the time
        // scale must still be 0.
        Assert.Equal(opens, Menu.isPaused);
        Assert.Equal(opens, game.Named("pause panel").activeSelf);
        Assert.Equal(opens ? 0f : 1f, Time.timeScale);
    }

    /// <summary>
    /// Besides not pausing, the key must stay unmarked as used, so the window can still treat it as
    /// its own.
    /// </summary>
    [Fact]
    public void POutsideARunIsLeftAlone()
    {
        using var game = TestGame.Real();
        Key(game, KeyCode.P);
        Assert.False(Menu.isPaused);
        Assert.False(game.runtime.keyboard.WasUsed(KeyCode.P));
        Assert.Equal(GameState.StartScreen, game.state);
    }

    [Theory]
    [InlineData("start screen")]
    [InlineData("quit game")]
    public void LeavingAPausedRunBanksItsGemsOnceAndSavesTheBest(string way)
    {
        using var game = StandingRun();
        // Both figures are read once the run has begun. `played` therefore already counts this
        // run, and leaving must save it unchanged.
        int bank = game.gm.GetCurrency();
        int played = game.gm.GetGamesPlayed();
        // Makes sure a ball is in the air before leaving; otherwise the later check that no
        // obstacles remain could pass with nothing to clear.
        FlyingBall(game);
        game.gm.CollectCurrency(7);
        game.gm.Score(12);
        Key(game, KeyCode.P);
        game.host.Step(Second / 2);

        Tap(game, way + " button");
        game.host.Step(2);

        var saved = game.SavedEntries();
        Assert.Equal((bank + 7).ToString(System.Globalization.CultureInfo.InvariantCulture), saved["currency"].value);
        Assert.Equal("12", saved["highscore"].value);
        Assert.Equal(played.ToString(System.Globalization.CultureInfo.InvariantCulture), saved["gamesPlayed"].value);
        Assert.Equal(bank + 7, game.gm.GetCurrency());
        Assert.False(Menu.isPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(way == "quit game", game.runtime.quitRequested);
        if (way == "quit game")
        {
            // Quitting has only to save and ask the host to close, so the start screen checks
            // below apply to the other way out.
            return;
        }

        // On the start screen, with the hazards gone and the game-over card never shown.
        Assert.Equal(GameState.StartScreen, game.state);
        // Leaving passes through the game-over state exactly once, though its screen stays hidden.
        // A second pass could bank the same gems again.
        Assert.Equal(1, game.Logged("Handling GameState change to: GameOver"));
        Assert.Empty(GameObject.FindGameObjectsWithTag(Tags.Obstacle));
        Assert.False(CanvasManager.instance!.gameOverScreen!.activeSelf);
        Assert.True(CanvasManager.instance.startScreen!.activeSelf);
        Assert.False(game.gm.inGameScore!.gameObject.activeSelf);

        // The next run starts afresh and banks only what it gathers.
        game.StartRunByTouch();
        Assert.Equal(0, game.gm.GetLastRunCurrency());
        Assert.Equal(0, game.gm.ballSpawner!.ballsFired);
        game.gm.SetGameState(GameState.GameOver);
        game.host.Step();
        // This run gathered nothing, so the bank stays at `bank + 7`; gems carried over from the
        // abandoned run would make it `bank + 14`.
        Assert.Equal(bank + 7, game.gm.GetCurrency());
    }

    [Fact]
    public void LeavingDuringTheSniperEventCallsTheSniperOffBeforeTheStartScreen()
    {
        using var game = StandingRun();
        // Starts the event directly instead of waiting for it, and twenty frames later the sniper
        // is still in the middle of it when Esc pauses the run.
        game.gm.ballSpawner!.StartSpecialEvent();
        var sniper = game.gm.ballSpawner.sniperScript!;
        game.host.Step(20);
        Assert.True(sniper.duringEvent);

        Key(game, KeyCode.Escape);
        game.host.Step(Second / 2);
        Tap(game, "start screen button");
        game.host.Step(2);
        Assert.Equal(GameState.StartScreen, game.state);
        Assert.False(sniper.duringEvent);

        // Nothing is fired on the start screen once the event's glide would have ended.
        game.host.Advance(5f);
        Assert.Equal(GameState.StartScreen, game.state);
        Assert.Empty(GameObject.FindGameObjectsWithTag(Tags.Obstacle));
        Assert.Equal(SniperScript.RestPosition, sniper.transform.position);
    }

    /// <summary>
    /// Goes through the question's three ways out in turn, reopening it each time: Esc again, the
    /// stay button and the quit button. Only the last may set `quitRequested`.
    /// </summary>
    [Fact]
    public void EscOnTheStartScreenAsksFirstAndQuitAsksTheHostToClose()
    {
        using var game = TestGame.Real();
        var prompt = QuitPrompt.instance!;

        Key(game, KeyCode.Escape);
        Assert.True(game.runtime.keyboard.WasUsed(KeyCode.Escape));
        Assert.True(prompt.isOpen);
        game.host.Step(Second / 2);

        // A press beside the card starts no run.
        game.host.Press(new Vector2(225, 700));
        game.host.Step(3);
        game.host.Release();
        game.host.Step();
        Assert.Equal(GameState.StartScreen, game.state);

        Key(game, KeyCode.Escape);
        Assert.True(game.runtime.keyboard.WasUsed(KeyCode.Escape));
        Assert.False(prompt.isOpen);
        // The prompt counts as closed at once, but its panel stays active while it goes away,
        // hence the wait before checking it.
        game.host.Step(Second);
        Assert.False(game.Named("quit panel").activeSelf);

        Key(game, KeyCode.Escape);
        game.host.Step(Second / 2);
        Tap(game, "stay button");
        Assert.False(prompt.isOpen);
        Assert.False(game.runtime.quitRequested);

        Key(game, KeyCode.Escape);
        game.host.Step(Second / 2);
        Tap(game, "quit button");
        Assert.True(game.runtime.quitRequested);
    }

    /// <summary>
    /// Esc deals with what is on screen before it asks about quitting: an open settings panel takes
    /// the key first, and so does the game-over screen. In both cases the key must still be marked
    /// as used.
    /// </summary>
    [Fact]
    public void EscClosesTheSettingsPanelBeforeAskingAndOnGameOverGoesHomeWithoutAsking()
    {
        using var game = TestGame.Real();
        CanvasManager.instance!.ShowSettings();
        game.host.Step(Second / 2);
        Key(game, KeyCode.Escape);
        Assert.True(game.runtime.keyboard.WasUsed(KeyCode.Escape));
        Assert.False(CanvasManager.instance.GetShowSettings());
        Assert.False(QuitPrompt.instance!.isOpen);

        game.gm.SetGameState(GameState.Gameplay);
        game.host.Step();
        game.gm.SetGameState(GameState.GameOver);
        game.host.Step();
        // The game-over screen backs out to the start screen (its Home button); the question
        // waits for an Esc there.
        Key(game, KeyCode.Escape);
        Assert.True(game.runtime.keyboard.WasUsed(KeyCode.Escape));
        Assert.False(QuitPrompt.instance.isOpen);
        Assert.False(Menu.isPaused);
    }
}
