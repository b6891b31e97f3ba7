using Dashvale.Game.Platform;

namespace Dashvale.Game.Core;

/// <summary>
/// Asks before Esc closes the game from the start screen: "Quit Dashvale?" with Quit and Stay.
/// Esc again or Stay shuts the card; Quit asks the host to close, which saves as the window's
/// close button does. An open settings panel or rating prompt is shut by Esc first, and an Esc
/// that a card or panel already took this frame is left alone. On other screens an Esc nothing
/// takes still closes the window.
/// </summary>
public sealed class QuitPrompt : OverlayPanel
{
    public static QuitPrompt? instance;

    protected override void Awake()
    {
        base.Awake();
        InstanceRegistration.Plain(ref instance, this);
    }

    // After every Update, so an Esc that a kit's card took this frame is seen as taken.
    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        if (gm == null)
        {
            return;
        }

        if (gm.gameState != GameState.StartScreen)
        {
            Hide(cue: false);
            return;
        }

        if (!Input.GetKeyDown(KeyCode.Escape) || GameRuntime.Current.keyboard.WasUsed(KeyCode.Escape))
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
}
