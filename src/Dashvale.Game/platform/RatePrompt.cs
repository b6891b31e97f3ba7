namespace Dashvale.Game.Platform;

/// <summary>
/// The rating prompt the game asks for every seventh run and from the settings. On the desktop
/// it is a small dialog of our own (<see cref="RatePromptDialog"/>).
/// </summary>
public static class RatePrompt
{
    /// <summary>Shows the prompt; unless forced, only when its own conditions allow.</summary>
    public static void Show(bool force)
    {
        var dialog = RatePromptDialog.instance;
        if (dialog == null || !dialog.IsAlive())
        {
            Debug.LogWarning("The rating prompt is not in the scene.");
            return;
        }

        dialog.Show(force);
    }
}
