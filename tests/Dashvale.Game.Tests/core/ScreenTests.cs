/*
 * Checks the canvas manager's two jobs: choosing the screen for a game state, and opening and
 * closing the overlay panels. Most tests use a small Stage whose screens and panels can be reached
 * directly, and one repeats the settings panel check in the real scene. A panel call only flips
 * whether it is open; its scale follows over later frames, so the tests advance the host before
 * they measure.
 */
using Dashvale.Engine.UI;
using Dashvale.Game.Core;

namespace Dashvale.Game.Tests.Core;

/// <summary>Which screen each state shows, and the overlay panels' toggles and animation.</summary>
public class ScreenTests
{
    /// <summary>
    /// Built from the enum itself, so a state added later is tested without a change here.
    /// </summary>
    public static TheoryData<GameState> AllStates() => [.. Enum.GetValues<GameState>()];

    [Theory]
    [MemberData(nameof(AllStates))]
    public void EachStateShowsExactlyItsOwnScreen(GameState s)
    {
        using var game = new TestGame();
        GameObject decor = null!, stray = null!;
        var stage = Stage.Load(game, st =>
        {
            decor = new GameObject("decor", st.canvas.transform);
            stray = new GameObject("stray", st.canvas.transform) { layer = CanvasManager.UiLayer };
        });
        // With each screen switched on first, the test proves that the wrong ones are turned off,
        // not just that they were never on.
        foreach (var screen in stage.screens.Values)
        {
            screen.SetActive(true);
        }

        stage.canvas.SetCanvasActive(s);
        // The repeated call checks that setting the same state again changes nothing.
        stage.canvas.SetCanvasActive(s);

        var shown = stage.screens.Where(p => p.Value.activeSelf).Select(p => p.Key).ToArray();
        // A state without a screen of its own must show none. The stray child on the UI layer is
        // hidden as well, while the decor, which was given no layer, is left alone.
        GameState[] expected = stage.screens.ContainsKey(s) ? [s] : [];
        Assert.Equal(expected, shown);
        Assert.False(stray.activeSelf);
        Assert.True(decor.activeSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void APanelGrowsWhileOpenAndShrinksWhenClosedAgain(int panel)
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        Action toggle = panel switch
        {
            0 => stage.canvas.ShowSettings,
            1 => stage.canvas.ShowReward,
            2 => stage.canvas.ShowConfirm,
            _ => stage.canvas.ShowNoCoinsPanel,
        };

        toggle();
        game.host.Advance(0.2f);
        // After 0.2 seconds the panel must be partway, which rules out a jump to full size. The
        // later range starts at 0.99 because the growth may stop just short of 1.
        float early = stage.panels[panel].transform.localScale.X;
        game.host.Advance(2f);
        var open = stage.panels[panel].transform.localScale;

        Assert.InRange(early, 0.3f, 0.95f);
        Assert.InRange(open.X, 0.99f, 1f);
        Assert.Equal(open.X, open.Y);
        Assert.Equal(1f, open.Z);
        Assert.All(stage.panels.Where((_, i) => i != panel), other => Assert.Equal(Vector3.Zero with { Z = 1f }, other.transform.localScale));

        toggle();
        game.host.Advance(2f);
        var closed = stage.panels[panel].transform.localScale;
        Assert.InRange(closed.X, 0f, 0.01f);
        Assert.Equal(1f, closed.Z);
    }

    [Fact]
    public void TwoTogglesInOneFrameLeaveAPanelAsItWas()
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);

        // The two flips cancel out before a frame passes, so the scale must still be exactly zero
        // in x and y, with z at 1.
        stage.canvas.ShowSettings();
        stage.canvas.ShowSettings();
        game.host.Advance(0.5f);

        Assert.False(stage.canvas.GetShowSettings());
        Assert.Equal(new Vector3(0f, 0f, 1f), stage.panels[0].transform.localScale);
    }

    [Fact]
    public void TheScenesSettingsPanelOpensAndTheHomeButtonClosesIt()
    {
        using var game = TestGame.Real();
        var panel = game.Named("settings panel").GetComponent<RectTransform>()!;
        Assert.Equal(Vector2.Zero, panel.localScale);

        CanvasManager.instance!.ShowSettings();
        game.host.Advance(1f);

        Assert.InRange(panel.localScale.X, 0.9f, 1f);

        // The home button closes a settings panel left open.
        game.gm.SetStartScreen();
        game.host.Advance(1f);
        Assert.InRange(panel.localScale.X, 0f, 0.1f);
    }

    [Theory]
    [InlineData(250, "-250")]
    [InlineData(0, "-0")]
    [InlineData(-5, "--5")]
    [InlineData(1200, "-1200")]
    public void TheConfirmationShowsThePriceAfterAHyphen(int price, string shown)
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);

        stage.canvas.SetConfirmText(price);

        // The hyphen is put in front of the number's own text whatever its sign, so -5 gives "--5"
        // and 0 gives "-0".
        Assert.Equal(shown, stage.confirmValue.text);
    }
}
