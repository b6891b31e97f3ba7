using Dashvale.Game.Core;

namespace Dashvale.Game.Platform;

/// <summary>
/// The desktop stand-in for the store's rating prompt: "Rate now" opens the store page in the
/// browser, "Later" closes it, "No thanks" closes it for good. Unless forced, it shows at most
/// once a day and never again after "Rate now" or "No thanks". It keeps its memory under its
/// own keys in the preference store.
/// </summary>
public sealed class RatePromptDialog : Component
{
    public const string DoneKey = "ratePrompt.done";
    public const string LastShownKey = "ratePrompt.lastShown";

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
        if (!force && (PlayerPrefs.GetBool(DoneKey) || PlayerPrefs.GetString(LastShownKey) == today))
        {
            return;
        }

        PlayerPrefs.SetString(LastShownKey, today);
        PlayerPrefs.Save();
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
            PlayerPrefs.SetBool(DoneKey, true);
            PlayerPrefs.Save();
        }

        panel?.SetActive(false);
    }
}
