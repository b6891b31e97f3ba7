using Dashvale.Game.Platform;

namespace Dashvale.Game.Core;

/// <summary>
/// Asks before Esc closes the game: "Quit Dashvale?" with Quit and Stay. It is asked by an Esc
/// that nothing else took, on any screen outside a run: the start screen, and any other where
/// no close or back button, panel, shop or kit's card has used the press. Esc again or Stay
/// shuts the card; Quit asks the host to close, which saves as the window's close button does.
/// Nothing else that Esc does ever closes the game.
/// <para>
/// What Esc already means comes first: the screens' close and back buttons (taken by the keyboard
/// focus before any Update), the shop's panels and the kits' cards (taken in their Update, so
/// this looks in LateUpdate), then here a settings or reward panel still opening is shut and a
/// rating prompt not yet drawn is put off, as their own buttons would do once they are up. In a
/// run, from its start until the game-over card (the hit and the fall included), Esc is the
/// pause card's, and the question is never asked; one left open is shut when a run begins.
/// </para>
/// </summary>
public sealed class QuitPrompt : OverlayPanel
{
    public static QuitPrompt? instance;

    protected override void Awake()
    {
        base.Awake();
        InstanceRegistration.Plain(ref instance, this);
    }

    // After every Update, so an Esc that a kit's card or the shop took this frame is seen as taken.
    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        if (gm == null)
        {
            return;
        }

        if (InRun(gm.gameState))
        {
            Hide(cue: false);
            return;
        }

        if (!Input.GetKeyDown(KeyCode.Escape) || Input.IsKeyUsed(KeyCode.Escape))
        {
            return;
        }

        Input.UseKey(KeyCode.Escape);
        if (isOpen)
        {
            Stay();
            return;
        }

        var canvas = CanvasManager.instance;
        if (canvas != null && canvas.GetShowSettings())
        {
            canvas.ShowSettings();
            return;
        }

        if (canvas != null && canvas.GetShowReward())
        {
            canvas.ShowReward();
            return;
        }

        var rating = RatePromptDialog.instance;
        if (rating != null && rating.IsAlive() && rating.isShowing)
        {
            rating.Press(ReviewAlertButton.Cancel);
            return;
        }

        Show(cue: true);
    }

    public void Stay() => Hide(cue: true);

    public void Quit()
    {
        if (isOpen)
        {
            Application.Quit();
        }
    }

    // Esc during a run, or between its end and the game-over card, is the pause card's.
    private static bool InRun(GameState state) =>
        state is GameState.Gameplay or GameState.SpecialBallEvent or GameState.Dying or GameState.Falling;
}
