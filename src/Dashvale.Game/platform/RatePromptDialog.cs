using Dashvale.Game.Core;

namespace Dashvale.Game.Platform;

/// <summary>
/// The desktop stand-in for the store's rating prompt: "Rate now" opens the store page in the
/// browser, "Later" closes it, "No thanks" closes it for good. Unless forced, it shows at most
/// once a day and never again after "Rate now" or "No thanks". It keeps its memory under its
/// own keys in Desktop.txt (<see cref="DesktopState"/>), away from the save file.
/// </summary>
public sealed class RatePromptDialog : Component
{
    public const string KeyPrefix = "ratePrompt.";
    public const string DoneKey = KeyPrefix + "done";
    public const string LastShownKey = KeyPrefix + "lastShown";

    public static RatePromptDialog? instance;

    /// <summary>The store page opened by "Rate now" (a setting of the scene).</summary>
    public string storeUrl = "https://play.google.com/store/apps/details?id=com.dashvale.game";

    /// <summary>The dialog's panel, shown and hidden by activation.</summary>
    public GameObject? panel;

    public bool isShowing => panel != null && panel.activeSelf;

    protected override void Awake()
    {
        InstanceRegistration.Plain(ref instance, this);
        panel?.SetActive(false);
    }

    public void Show(bool force)
    {
        string today = Application.now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        if (!force && (DesktopPrefs.GetBool(DoneKey) || DesktopPrefs.GetString(LastShownKey) == today))
        {
            return;
        }

        DesktopPrefs.SetString(LastShownKey, today);
        DesktopPrefs.Save();
        panel?.SetActive(true);
    }

    public void RateNow()
    {
        Remember(done: true);
        Application.OpenURL(storeUrl);
    }

    public void Later() => Remember(done: false);

    public void NoThanks() => Remember(done: true);

    private void Remember(bool done)
    {
        if (done)
        {
            DesktopPrefs.SetBool(DoneKey, true);
            DesktopPrefs.Save();
        }

        panel?.SetActive(false);
    }
}
