using Dashvale.Engine.Input;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Economy;

namespace Dashvale.Game.Tests.Core;

/// <summary>The menus by keys in the real scene: the focus the arrows move, Enter or the hold key pressing it, Esc backing out.</summary>
public class KeyboardMenuTests
{
    private static FocusNavigator Focus(TestGame game) => UISystem.Of(game.runtime).focus;

    private static string? Focused(TestGame game) => Focus(game).focused?.gameObject.name;

    /// <summary>A key pressed for one frame and let go the next, as a quick tap in the window.</summary>
    private static void Tap(TestGame game, KeyCode key)
    {
        game.runtime.keyboard.Report(key, true);
        game.host.Step();
        game.runtime.keyboard.Report(key, false);
        game.host.Step();
    }

    private static TestGame OnGameOver()
    {
        var game = TestGame.Real();
        game.gm.SetGameState(GameState.GameOver);
        game.host.Advance(0.5f);
        return game;
    }

    private static Vector2 CentreOf(TestGame game, string name, GameObject? under = null)
    {
        var go = under == null ? game.Named(name) : under.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name).gameObject;
        return go.GetComponent<RectTransform>()!.GetViewportRect().center;
    }

    public static TheoryData<KeyCode[], string> GameOverMoves => new()
    {
        // The first arrow only shows the focus, on the green "Play again".
        { [KeyCode.DownArrow], "play again button" },
        { [KeyCode.DownArrow, KeyCode.DownArrow], "shop button" },
        { [KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.LeftArrow], "home button" },
        { [KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.RightArrow], "settings button" },
        { [KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.UpArrow], "play again button" },
        { [KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow], "watch replay button" },
        { [KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow], "watch replay button" },
        { [KeyCode.DownArrow, KeyCode.UpArrow], "achievements button" },
        { [KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.RightArrow], "best runs button" },
        { [KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.UpArrow], "share button" },
        { [KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.DownArrow], "play again button" },
    };

    [Theory]
    [MemberData(nameof(GameOverMoves))]
    public void ArrowsMoveTheFocusToTheNearestButtonThatWay(KeyCode[] keys, string expected)
    {
        using var game = OnGameOver();
        Assert.False(Focus(game).isShown);
        foreach (var key in keys)
        {
            Tap(game, key);
        }

        Assert.Equal(expected, Focused(game));
        Assert.Equal(GameState.GameOver, game.state);
    }

    /// <summary>
    /// Enter, or the hold key the window also reports as the pointer, presses the focused button
    /// as a click would (its sound hook included) and nothing under the mouse: the mouse rests on
    /// the settings panel's sound button, yet only Close is pressed, and the held key is no hold
    /// of the pointer for the game.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void EnterOrTheHoldKeyPressesTheFocusedButtonOnly(KeyCode key)
    {
        using var game = TestGame.Real();
        var canvas = CanvasManager.instance!;
        canvas.ShowSettings();
        game.host.Advance(1f);
        int clicks = 0;
        UISystem.Of(game.runtime).controlClicked.AddListener(() => clicks++);
        var sound = CentreOf(game, "sound button");
        game.runtime.pointer.Report(false, sound);
        game.host.Step();
        Tap(game, KeyCode.DownArrow);
        Assert.Equal("close button", Focused(game));

        game.runtime.keyboard.Report(key, true);
        game.runtime.pointer.Report(key == KeyCode.Space, sound);
        game.host.Step();
        Assert.True(game.runtime.keyboard.WasUsed(key));
        Assert.False(canvas.GetShowSettings());
        Assert.Equal(1, clicks);
        Assert.False(game.runtime.pointer.held);

        // Let go at once, while the sound button still lies under the mouse on the shrinking card.
        game.runtime.keyboard.Report(key, false);
        game.runtime.pointer.Report(false, sound);
        game.host.Advance(0.3f);
        Assert.Equal((GameState.StartScreen, 1, true), (game.state, clicks, Dashvale.Game.Presentation.SoundManager.instance!.sound_on));
    }

    /// <summary>With no focus shown the hold key is the pointer, as Space always was: it starts a run.</summary>
    [Fact]
    public void WithoutAFocusTheHoldKeyStillStartsARun()
    {
        using var game = TestGame.Real();
        game.runtime.keyboard.Report(KeyCode.Space, true);
        game.host.Press();
        game.host.Step();
        Assert.Equal(GameState.Gameplay, game.state);
        Assert.True(game.runtime.pointer.held);
    }

    /// <summary>
    /// With no focus shown the hold key is the game's wherever the mouse rests: over one of the
    /// start screen's buttons it starts a run and the button is neither pressed nor clicked, not
    /// even when the key is let go over it; over the quit question it does nothing at all.
    /// </summary>
    [Theory]
    [InlineData("settings button", true)]
    [InlineData("shop button", true)]
    [InlineData("currency button", true)]
    [InlineData("quit question", false)]
    public void WithoutAFocusTheHoldKeyIgnoresTheButtonUnderTheMouse(string under, bool starts)
    {
        using var game = TestGame.Real();
        int clicks = 0;
        UISystem.Of(game.runtime).controlClicked.AddListener(() => clicks++);
        var rest = new Vector2(225, 700);
        if (under == "quit question")
        {
            Tap(game, KeyCode.Escape);
            game.host.Advance(0.5f);
        }
        else
        {
            rest = CentreOf(game, under);
        }

        game.runtime.pointer.Report(false, rest);
        game.host.Step();
        game.runtime.keyboard.Report(KeyCode.Space, true);
        game.runtime.pointer.Report(true, rest);
        game.host.Step();
        Assert.Equal(starts ? GameState.Gameplay : GameState.StartScreen, game.state);
        Assert.Equal(starts, game.runtime.pointer.held);

        game.runtime.keyboard.Report(KeyCode.Space, false);
        game.runtime.pointer.Report(false, rest);
        game.host.Step(3);
        Assert.Equal(0, clicks);
        Assert.Equal((false, !starts), (CanvasManager.instance!.GetShowSettings(), QuitPrompt.instance!.isOpen));
    }

    [Theory]
    [InlineData("mouse moved")]
    [InlineData("mouse clicked")]
    public void TheMouseHidesTheFocus(string gesture)
    {
        using var game = OnGameOver();
        var at = new Vector2(20f, 20f);
        game.runtime.pointer.Report(false, at);
        game.host.Step();
        Tap(game, KeyCode.DownArrow);
        Assert.True(Focus(game).isShown);

        game.runtime.pointer.Report(gesture == "mouse clicked", gesture == "mouse moved" ? at + new Vector2(3f, 0f) : at);
        game.host.Step();
        Assert.False(Focus(game).isShown);
    }

    /// <summary>
    /// A panel over a screen takes the focus: pressing the focused settings button opens the panel,
    /// the focus leaves the covered button, and the next arrow lands on the panel; closing it by
    /// the focus hands the next arrow back to the screen.
    /// </summary>
    [Fact]
    public void TheFocusGoesToThePanelOnTop()
    {
        using var game = OnGameOver();
        var panel = game.Named("settings panel");
        foreach (var key in new[] { KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.RightArrow })
        {
            Tap(game, key);
        }

        Assert.Equal("settings button", Focused(game));
        Tap(game, KeyCode.Return);
        Assert.True(CanvasManager.instance!.GetShowSettings());
        Assert.False(Focus(game).isShown);

        // While the card grows it offers nothing; open, its biggest button takes the focus.
        game.host.Advance(1f);
        Tap(game, KeyCode.DownArrow);
        Assert.Equal("close button", Focused(game));
        Assert.True(Focus(game).focused!.transform.IsChildOf(panel.transform));
        Tap(game, KeyCode.UpArrow);
        Assert.True(Focus(game).focused!.transform.IsChildOf(panel.transform), "the focus left the panel for the screen under it");

        Tap(game, KeyCode.DownArrow);
        Tap(game, KeyCode.Return);
        Assert.False(CanvasManager.instance.GetShowSettings());
        game.host.Step();
        Assert.False(Focus(game).isShown);

        // Once the card has shrunk away, the screen's green button takes the focus again.
        game.host.Advance(1f);
        Tap(game, KeyCode.DownArrow);
        Assert.Equal("play again button", Focused(game));
        Assert.Equal(GameState.GameOver, game.state);
    }

    public static TheoryData<string> BackOuts => ["settings panel", "reward panel", "gem screen", "game over screen"];

    /// <summary>Esc backs out of a screen or panel the way its close or back button does, and the press is marked taken, so no quit question follows.</summary>
    [Theory]
    [MemberData(nameof(BackOuts))]
    public void EscBacksOutAsTheBackButtonDoes(string place)
    {
        using var game = TestGame.Real();
        var canvas = CanvasManager.instance!;
        Func<bool> isOut;
        switch (place)
        {
            case "settings panel":
                canvas.ShowSettings();
                isOut = () => !canvas.GetShowSettings();
                break;
            case "reward panel":
                game.gm.SetShopScreen();
                canvas.OpenRewardPanel();
                isOut = () => !canvas.GetShowReward() && game.state == GameState.CurrencyShop;
                break;
            case "gem screen":
                game.gm.SetShopScreen();
                isOut = () => game.state == GameState.StartScreen;
                break;
            default:
                game.gm.SetGameState(GameState.GameOver);
                isOut = () => game.state == GameState.StartScreen;
                break;
        }

        game.host.Advance(1f);
        Assert.False(isOut());
        game.runtime.keyboard.Report(KeyCode.Escape, true);
        game.host.Step();
        Assert.True(game.runtime.keyboard.WasUsed(KeyCode.Escape));
        Assert.True(isOut(), "Esc did not back out of the " + place);
        game.runtime.keyboard.Report(KeyCode.Escape, false);
        game.host.Step();
    }

    /// <summary>
    /// A card over a screen has the keys: Enter on the focused "Watch" opens the video card, whose
    /// own Esc skips it, and the gem screen under it stays; a second Esc then leaves the screen.
    /// </summary>
    [Fact]
    public void EscClosesTheCardOnTopNotTheScreenUnderIt()
    {
        using var game = TestGame.Real();
        game.gm.SetShopScreen();
        var watch = game.Named("watch button");
        for (int i = 0; i < 600 && !watch.activeInHierarchy; i++)
        {
            game.host.Step();
        }

        Assert.True(watch.activeInHierarchy, "no video became ready");
        game.host.Advance(0.2f);
        Tap(game, KeyCode.DownArrow);
        Assert.Equal("watch button", Focused(game));
        Tap(game, KeyCode.Return);
        var ads = game.runtime.Objects.Select(o => o.GetComponent<Dashvale.Game.Platform.DesktopAdvertisingKit>()).Single(k => k != null)!;
        Assert.True(ads.isShowing);

        Tap(game, KeyCode.Escape);
        Assert.False(ads.isShowing);
        Assert.Equal(GameState.CurrencyShop, game.state);
        game.host.Advance(0.5f);
        Tap(game, KeyCode.Escape);
        Assert.Equal(GameState.StartScreen, game.state);
    }

    /// <summary>
    /// In the shop ←/→ stay the carousel's with the focus shown (↑/↓ move the focus), and Enter on
    /// the focused Back button leaves the shop without also pressing the skin's action button.
    /// </summary>
    [Fact]
    public void TheShopKeepsItsArrowsAndEnterGoesToTheFocus()
    {
        using var game = TestGame.Real();
        game.gm.Unlocables();
        game.host.Advance(0.5f);
        var carousel = SkinCarousel.instance!;
        int page = carousel.CurrentScreen();

        Tap(game, KeyCode.UpArrow);
        Assert.True(Focus(game).isShown);
        Tap(game, KeyCode.RightArrow);
        game.host.Advance(1f);
        Assert.Equal(page + 1, carousel.CurrentScreen());
        Assert.True(Focus(game).isShown);

        for (int i = 0; i < 6 && Focused(game) != "close button"; i++)
        {
            Tap(game, KeyCode.UpArrow);
        }

        Assert.Equal("close button", Focused(game));
        Tap(game, KeyCode.Return);
        game.host.Advance(0.5f);
        Assert.Equal(GameState.StartScreen, game.state);
        Assert.False(CanvasManager.instance!.GetShowConfirm());
        Assert.False(CanvasManager.instance.GetShowNoCoins());
    }
}
