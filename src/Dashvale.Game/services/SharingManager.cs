using Dashvale.Game.Core;
using Dashvale.Game.Economy;
using Dashvale.Game.Platform;

namespace Dashvale.Game.Services;

/// <summary>
/// The social side of the game: the game's page on the social network (in its app when that
/// is installed, else in the browser), the publisher's promotion and its messages, the review
/// alert and the review flag the save file keeps, the store page, and the path of the image to
/// share (the screen captured at the end of a run).
/// </summary>
public sealed class SharingManager : Component
{
    public const string DefaultAndroidAppID = "com.marlowen.template";
    public const string FacebookPackage = "com.facebook.katana";
    public const string AppPageLink = "fb://page/";
    public const string WebPageAddress = "https://www.facebook.com/";
    public const string StorePage = "https://play.google.com/store/apps/details?id=";
    public const string PromotionLoaded = "onPromotionLoaded";
    public const string PromotionShown = "onPromotionShown";
    public const string PromotionFailed = "onPromotionFailed";

    public static SharingManager? instance;

    public string title = "Enjoying Dashvale?";
    public string message = "A rating helps a lot!";
    public string ok = "Rate now";
    public string cancel = "Later";
    public string other = "No thanks";
    public string iOSAppID = "1638204957";
    public string androidAppID = DefaultAndroidAppID;
    public string facebookPageID = "104729381652047";
    public string hashTag = "dashvale";

    /// <summary>Set once the player has answered the review alert with <see cref="ok"/> or <see cref="other"/>.</summary>
    public bool reviewMade;

    /// <summary>The phone's system classes; the desktop's answer when the scene gives it.</summary>
    public IAndroidBridge? bridge;

    /// <summary>The publisher's promotion library, asked to load by <see cref="MarlowenPromotion"/> off Android.</summary>
    public IPromotionKit? promotion;

    private static bool onAndroid => Application.platform == RuntimePlatform.Android;

    /// <summary>The game's store page, shared on the social network and opened by the rating prompt.</summary>
    public string storeAddress => StoreAddress(androidAppID);

    public static string StoreAddress(string appId) => StorePage + Uri.EscapeDataString(appId ?? string.Empty);

    protected override void Awake() => InstanceRegistration.Guarded(ref instance, this);

    public void ShowFacebookPage()
    {
        Debug.Log("Showing Facebook Page.");
        if (bridge == null)
        {
            return;
        }

        object packageManager;
        try
        {
            packageManager = bridge.GetPackageManager();
        }
        catch (Exception e)
        {
            Debug.LogWarning("Cannot reach the system to open the page: " + e.Message);
            return;
        }

        string page = Uri.EscapeDataString(facebookPageID ?? string.Empty);
        try
        {
            if (bridge.HasLaunchIntent(packageManager, FacebookPackage))
            {
                bridge.OpenURL(AppPageLink + page);
                return;
            }
        }
        catch (Exception e)
        {
            Debug.LogWarning("Cannot open the page in the app: " + e.Message);
        }

        bridge.OpenURL(WebPageAddress + page);
    }

    /// <summary>On Android the library drives itself; elsewhere its card is asked to load, and its messages do the rest.</summary>
    public void MarlowenPromotion(bool useCallbacks)
    {
        Debug.Log("Showing Marlowen Promotion.");
        if (!onAndroid)
        {
            promotion?.Load(CallbackMessage);
        }
    }

    public void CallbackMessage(string message)
    {
        Debug.Log("Callback message received: " + message);
        switch (message)
        {
            case PromotionLoaded:
                bridge?.CallStatic(DesktopAndroidBridge.PromotionActivity, DesktopAndroidBridge.ShowPromotionMethod, true);
                break;
            case PromotionShown:
            case PromotionFailed:
                var gm = GameManager.instance;
                if (gm == null)
                {
                    break;
                }

                // A message that comes late must not end a run the player has started meanwhile.
                if (InRun(gm.gameState))
                {
                    Debug.Log("The promotion ended during a run; staying in the run.");
                }
                else
                {
                    gm.SetGameState(GameState.StartScreen);
                }

                break;
        }
    }

    /// <summary>
    /// The review alert reports which of its buttons was pressed. The flag follows the button,
    /// so equal or empty captions cannot decide it wrongly; the caption still goes to the log.
    /// </summary>
    public void AlertButtonClicked(ReviewAlertButton button)
    {
        string caption = button switch
        {
            ReviewAlertButton.Ok => ok,
            ReviewAlertButton.Cancel => cancel,
            _ => other,
        };
        Debug.Log("Alert button clicked: " + caption);
        if (button != ReviewAlertButton.Cancel && !reviewMade)
        {
            reviewMade = true;

            // Kept at once: the answer must survive the game closing right after it.
            if (SaveManager.instance.IsAlive() && GameManager.instance.IsAlive())
            {
                SaveManager.instance!.SaveData();
            }
        }
    }

    /// <summary>The review alert with this manager's title, message and captions (the game's rating prompt).</summary>
    public void ShowReviewAlert()
    {
        if (onAndroid)
        {
            return;
        }

        var alert = RatePromptDialog.instance;
        if (alert == null || !alert.IsAlive())
        {
            Debug.LogWarning("The review alert is not in the scene.");
            return;
        }

        alert.Open(title, message, ok, cancel, other);
    }

    public void OpenReviewPage()
    {
        if (!onAndroid)
        {
            BrowserNotice.Open(storeAddress);
        }
    }

    /// <summary>Off Android: the share card of the social network.</summary>
    public void ShowSharingDialog()
    {
        if (!onAndroid)
        {
            Singleton<FacebookManager>.Instance.sharePost();
        }
    }

    public void SetReviewMade(bool b) => reviewMade = b;

    public bool GetReviewMade() => reviewMade;

    /// <summary>The capture of the last death or fall: "Screenshot.png" in the data folder.</summary>
    public static string pathToSharedImage() => Path.Combine(Application.persistentDataPath, "Screenshot.png");

    private static bool InRun(GameState state) =>
        state is GameState.Gameplay or GameState.SpecialBallEvent or GameState.Falling or GameState.Dying;
}
