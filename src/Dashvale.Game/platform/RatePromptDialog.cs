using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Services;

namespace Dashvale.Game.Platform;

/// <summary>
/// The review alert, which is also the game's rating prompt: a title, a message and the three
/// buttons of the sharing manager's settings (ok "Rate now" opens the store page, cancel "Later"
/// closes it, other "No thanks" closes it for good). Each press is reported to the sharing
/// manager by which button it was. As the rating prompt it shows, unless forced, at most once a
/// day and never again after ok or other; it keeps that memory under its own keys in
/// Desktop.txt (<see cref="DesktopState"/>), away from the save file.
/// </summary>
public sealed class RatePromptDialog : Component
{
    public const string KeyPrefix = "ratePrompt.";
    public const string DoneKey = KeyPrefix + "done";
    public const string LastShownKey = KeyPrefix + "lastShown";

    public static RatePromptDialog? instance;

    /// <summary>The dialog's panel, shown and hidden by activation.</summary>
    public GameObject? panel;

    public Text? titleText;
    public Text? messageText;
    public Text? okText;
    public Text? cancelText;
    public Text? otherText;

    public bool isShowing => panel != null && panel.activeSelf;

    protected override void Awake()
    {
        InstanceRegistration.Plain(ref instance, this);
        panel?.SetActive(false);
    }

    /// <summary>The rating prompt: the review alert, when its conditions allow or when forced.</summary>
    public void Show(bool force)
    {
        string today = Application.now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        if (!force && (DesktopPrefs.GetBool(DoneKey) || DesktopPrefs.GetString(LastShownKey) == today))
        {
            return;
        }

        DesktopPrefs.SetString(LastShownKey, today);
        DesktopPrefs.Save();
        var sharing = SharingManager.instance;
        if (sharing.IsAlive())
        {
            sharing!.ShowReviewAlert();
        }
        else
        {
            panel?.SetActive(true);
        }
    }

    /// <summary>Shows the alert with these texts.</summary>
    public void Open(string title, string message, string ok, string cancel, string other)
    {
        Set(titleText, title);
        Set(messageText, message);
        Set(okText, ok);
        Set(cancelText, cancel);
        Set(otherText, other);
        panel?.SetActive(true);
    }

    public void Press(ReviewAlertButton button)
    {
        if (!isShowing)
        {
            return;
        }

        if (button != ReviewAlertButton.Cancel)
        {
            DesktopPrefs.SetBool(DoneKey, true);
            DesktopPrefs.Save();
        }

        panel?.SetActive(false);
        var sharing = SharingManager.instance;
        if (!sharing.IsAlive())
        {
            return;
        }

        sharing!.AlertButtonClicked(button);
        if (button == ReviewAlertButton.Ok)
        {
            sharing.OpenReviewPage();
        }
    }

    private static void Set(Text? label, string text)
    {
        if (label != null)
        {
            label.text = text ?? string.Empty;
        }
    }
}
