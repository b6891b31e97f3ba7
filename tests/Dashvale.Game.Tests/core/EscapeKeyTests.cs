/*
 * Drives a headless game into a named situation, presses one key and compares what the game shows
 * before and after. Place turns a name into a running game, Key presses for one frame, Look takes
 * a snapshot and Changes puts the difference between two snapshots into words, which the table of
 * cases holds as its expected text. Two further tests go past the single press: one repeats a key
 * until a run has ended and been saved, the other clicks Quit on the question. The managers are
 * reached through static instances, so a game must be built before a snapshot is taken.
 */
using Dashvale.Engine.Input;
using Dashvale.Engine.Physics;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;

namespace Dashvale.Game.Tests.Core;

/// <summary>
/// Esc and P (a gamepad's B and Start) in every state of the game: what each does, that every
/// Esc is taken by something, and that nothing but the answer Quit to the quit question ever
/// asks for the game to close.
/// </summary>
public class EscapeKeyTests
{
    // While paused the game's clock stands, so waits go by frames.
    private const int Second = 60;

    /// <summary>
    /// The press lasts exactly one frame. The release is reported but not stepped, so the keyboard
    /// can still be asked about this press on return, and the game sees the key up on its next
    /// frame.
    /// </summary>
    private static void Key(TestGame game, KeyCode key)
    {
        game.runtime.keyboard.Report(key, true);
        game.host.Step();
        game.runtime.keyboard.Report(key, false);
    }

    /// <summary>A run whose character stands still and cannot be hit.</summary>
    private static TestGame StandingRun()
    {
        var game = TestGame.Real();
        game.StartRunByTouch();
        game.host.Release();
        game.host.Step();
        game.gm.player!.collisionAllowed = false;
        // Cleared last, after the frame that handled the lifted pointer, so that any speed the
        // touch or its release gave the character is gone.
        game.gm.player.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        return game;
    }

    /// <summary>The character just past the right edge: the fall begins on the next frame.</summary>
    private static void Fall(TestGame game)
    {
        // The step must follow the move, since the fall is noticed by a frame and not by the
        // assignment; the assert stops a test whose fall never began.
        game.gm.player!.transform.position = new Vector3(4f, -0.24f, 0f);
        game.host.Step();
        Assert.Equal(GameState.Falling, game.state);
    }

    /// <summary>
    /// Run places are built by the first switch and returned at once; the rest start from a fresh
    /// start screen. A name with no case, such as "start screen", just waits there for 60 frames.
    /// The caller disposes the game.
    /// </summary>
    private static TestGame Place(string place)
    {
        // A function and not a value, because no game exists yet here; the instance is looked up
        // at the time of use.
        var canvas = () => CanvasManager.instance!;
        TestGame game;
        switch (place)
        {
            case "run":
            case "paused run":
            case "sniper event":
            case "hit by a ball":
            case "fall":
                game = StandingRun();
                if (place == "paused run")
                {
                    Key(game, KeyCode.P);
                    game.host.Step(Second / 2);
                }
                else if (place == "sniper event")
                {
                    game.gm.ballSpawner!.StartSpecialEvent();
                    game.host.Step(20);
                    Assert.Equal(GameState.SpecialBallEvent, game.state);
                }
                else if (place == "hit by a ball")
                {
                    // The state is set by hand because StandingRun has switched collisions off, so
                    // no ball could bring it about.
                    game.gm.SetGameState(GameState.Dying);
                    game.host.Step();
                }
                else if (place == "fall")
                {
                    Fall(game);
                }

                return game;
        }

        game = TestGame.Real();
        switch (place)
        {
            case "quit question":
                Key(game, KeyCode.Escape);
                break;
            case "settings panel":
            case "settings panel still opening":
                canvas().ShowSettings();
                break;
            case "game over":
            case "rating prompt over game over, not yet drawn":
            case "rating prompt over game over":
                game.gm.SetGameState(GameState.Gameplay);
                game.host.Step();
                game.gm.SetGameOver();
                if (place != "game over")
                {
                    RatePromptDialog.instance!.Show(force: true);
                }

                // One frame only, so the key arrives while the prompt has barely been shown; the
                // other two places wait two seconds for things to settle.
                if (place.EndsWith("not yet drawn", StringComparison.Ordinal))
                {
                    game.host.Step();
                    return game;
                }

                game.host.Advance(2f);
                return game;
            case "skin shop":
            case "shop's confirmation":
                game.gm.Unlocables();
                if (place != "skin shop")
                {
                    canvas().ShowConfirm();
                }

                break;
            case "gem screen":
            case "reward panel still opening":
                game.gm.SetShopScreen();
                if (place != "gem screen")
                {
                    // The gem screen gets half a second first, then the reward panel a single
                    // frame, so only the panel is caught while opening.
                    game.host.Advance(0.5f);
                    canvas().OpenRewardPanel();
                    game.host.Step();
                    return game;
                }

                break;
            case "loading screen":
                game.gm.SetGameState(GameState.Loading);
                break;
        }

        // Of the names with this ending only the settings panel gets here, as the reward panel has
        // returned above.
        if (place.EndsWith("still opening", StringComparison.Ordinal))
        {
            game.host.Step();
        }
        else
        {
            game.host.Step(Second);
        }

        return game;
    }

    private readonly record struct Seen(GameState state, bool paused, bool question, bool settings, bool reward, bool confirm, bool rating);

    private static Seen Look(TestGame game)
    {
        var canvas = CanvasManager.instance!;
        return new Seen(game.state, PauseMenu.instance!.isPaused, QuitPrompt.instance!.isOpen, canvas.GetShowSettings(), canvas.GetShowReward(), canvas.GetShowConfirm(), RatePromptDialog.instance!.isShowing);
    }

    /// <summary>Every change the key made, in words; "nothing" when it made none.</summary>
    private static string Changes(Seen before, Seen after)
    {
        // The order of the notes is fixed and the state comes last, so expected texts must follow
        // it. An unwanted side effect lengthens the text and fails the case: leaving the shop
        // while its confirmation shuts would read "confirmation shut, to StartScreen".
        var said = new List<string>();
        void Note(bool was, bool now, string opened, string shut)
        {
            if (was != now)
            {
                said.Add(now ? opened : shut);
            }
        }

        Note(before.paused, after.paused, "pause card", "resumed");
        Note(before.question, after.question, "quit question", "question shut");
        Note(before.settings, after.settings, "settings opened", "settings shut");
        Note(before.reward, after.reward, "reward opened", "reward shut");
        Note(before.confirm, after.confirm, "confirmation opened", "confirmation shut");
        Note(before.rating, after.rating, "rating prompt opened", "rating prompt put off");
        if (before.state != after.state)
        {
            said.Add("to " + after.state);
        }

        return said.Count == 0 ? "nothing" : string.Join(", ", said);
    }

    /// <summary>
    /// Place names must match the cases in Place letter for letter; a misspelt one would quietly
    /// test the start screen instead.
    /// </summary>
    public static TheoryData<string, KeyCode, string> Keys => new()
    {
        { "start screen", KeyCode.Escape, "quit question" },
        { "start screen", KeyCode.P, "nothing" },
        { "quit question", KeyCode.Escape, "question shut" },
        { "quit question", KeyCode.P, "nothing" },
        { "settings panel", KeyCode.Escape, "settings shut" },
        { "settings panel still opening", KeyCode.Escape, "settings shut" },
        { "settings panel", KeyCode.P, "nothing" },
        { "run", KeyCode.Escape, "pause card" },
        { "run", KeyCode.P, "pause card" },
        { "paused run", KeyCode.Escape, "resumed" },
        { "paused run", KeyCode.P, "resumed" },
        { "sniper event", KeyCode.Escape, "pause card" },
        { "sniper event", KeyCode.P, "pause card" },
        { "hit by a ball", KeyCode.Escape, "nothing" },
        { "hit by a ball", KeyCode.P, "nothing" },
        { "fall", KeyCode.Escape, "nothing" },
        { "fall", KeyCode.P, "nothing" },
        { "game over", KeyCode.Escape, "to StartScreen" },
        { "game over", KeyCode.P, "nothing" },
        { "rating prompt over game over, not yet drawn", KeyCode.Escape, "rating prompt put off" },
        { "rating prompt over game over", KeyCode.Escape, "rating prompt put off" },
        { "rating prompt over game over", KeyCode.P, "nothing" },
        { "skin shop", KeyCode.Escape, "to StartScreen" },
        { "skin shop", KeyCode.P, "nothing" },
        { "shop's confirmation", KeyCode.Escape, "confirmation shut" },
        { "gem screen", KeyCode.Escape, "to StartScreen" },
        { "gem screen", KeyCode.P, "nothing" },
        { "reward panel still opening", KeyCode.Escape, "reward shut" },
        { "loading screen", KeyCode.Escape, "quit question" },
        { "loading screen", KeyCode.P, "nothing" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void WhatEachKeyDoesWhereItIsPressed(string place, KeyCode key, string expected)
    {
        using var game = Place(place);
        var before = Look(game);
        Key(game, key);
        var after = Look(game);
        Assert.Equal(expected, Changes(before, after));
        Assert.False(game.runtime.quitRequested);

        // No Esc is left over for anyone to take as closing the game; P is taken in a run only,
        // to its very end.
        bool inRun = place is "run" or "paused run" or "sniper event" or "hit by a ball" or "fall";
        // Asked before another frame is stepped. P during a fall changes "nothing" yet must count
        // as used, while P on the game-over card also changes "nothing" and must stay unused.
        Assert.Equal(key == KeyCode.Escape || inRun, game.runtime.keyboard.WasUsed(key));

        // Nothing follows later either.
        game.host.Step(Second / 2);
        Assert.False(game.runtime.quitRequested);
        // Half a second on, the question must be as the key left it, which catches one that opens
        // or shuts late.
        Assert.Equal(after.question, QuitPrompt.instance!.isOpen);
    }

    /// <summary>
    /// Esc or P pressed again and again between a hit or a fall and the game-over card neither
    /// holds the run nor ends the game: the card comes up and the run's best and gems are saved.
    /// </summary>
    [Theory]
    [InlineData("hit by a ball", KeyCode.Escape)]
    [InlineData("hit by a ball", KeyCode.P)]
    [InlineData("fall", KeyCode.Escape)]
    [InlineData("fall", KeyCode.P)]
    public void TheEndOfARunIsBankedWhateverIsPressedMeanwhile(string end, KeyCode key)
    {
        using var game = StandingRun();
        // Read before the run earns anything, so the saved amount can be checked as this plus 5.
        int bank = game.gm.GetCurrency();
        game.gm.Score(12);
        game.gm.CollectCurrency(5);
        if (end == "fall")
        {
            Fall(game);
        }
        else
        {
            // No frame is stepped here, so the first key press lands on the first frame of dying.
            game.gm.SetGameState(GameState.Dying);
        }

        // A round is 1 + 15 frames, so eight make 128, a little over two seconds. The loop stops
        // at game over because Esc there would leave for the start screen.
        for (int i = 0; i < 8 && game.state != GameState.GameOver; i++)
        {
            Key(game, key);
            Assert.False(PauseMenu.instance!.isPaused);
            Assert.False(QuitPrompt.instance!.isOpen);
            game.host.Step(Second / 4);
        }

        // Returns at once if the loop already got there, otherwise waits without keys for up to
        // three more seconds.
        game.RunUntil(GameState.GameOver, 3f);
        Assert.False(game.runtime.quitRequested);
        var saved = game.SavedEntries();
        Assert.Equal(("12", (bank + 5).ToString(System.Globalization.CultureInfo.InvariantCulture)), (saved["highscore"].value, saved["currency"].value));
    }

    /// <summary>Over a screen other than the start screen the question is drawn on top and has the presses; Quit is what closes the game.</summary>
    [Fact]
    public void TheQuestionOverAnotherScreenIsOnTopAndQuitCloses()
    {
        using var game = Place("loading screen");
        Key(game, KeyCode.Escape);
        game.host.Step(Second / 2);
        var ui = UISystem.Of(game.runtime);
        var quitPanel = game.Named("quit panel").transform;
        // This point lies 300 pixels from the centre of the 450 x 800 screen, so the question must
        // take presses well away from its middle.
        Assert.True(ui.Raycast(new Vector2(225, 700))!.transform.IsChildOf(quitPanel));

        var items = new List<Dashvale.Engine.Rendering.DrawItem>();
        ui.CollectDrawItems(items);
        var title = items.FindLastIndex(i => i.text == "Quit Dashvale?");
        var loading = items.FindLastIndex(i => i.text == "Loading...");
        // A later item is drawn over an earlier one. A missing text gives -1, so without the first
        // check a title at 3 would pass against no loading text at all.
        Assert.True(loading >= 0 && title > loading, "the question is not drawn over the loading screen");

        // Taken from the laid-out button, so the press still hits it if the card is moved. The
        // click needs the pointer held and then let go, with frames stepped for both.
        var quit = game.Named("quit button").GetComponent<RectTransform>()!.GetViewportRect().center;
        game.host.Press(quit);
        game.host.Step(3);
        game.host.Release();
        game.host.Step();
        Assert.True(game.runtime.quitRequested);
    }
}
