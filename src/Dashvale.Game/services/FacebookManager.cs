using System.Security.Cryptography;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;

namespace Dashvale.Game.Services;

/// <summary>
/// Drives the social network's kit: initialises it when the game starts and reports the app's
/// activation, freezes the game while the kit's interface covers it, shares the game's store
/// link (logging the player in first when needed) and asks for the link the app was opened
/// with. Made on first use and kept across scene loads; the scene may place one with its kit.
/// </summary>
public sealed class FacebookManager : Singleton<FacebookManager>
{
    public const string InitFailedMessage = "Failed to Initialize the Facebook SDK";
    public const string NoConnectionMessage = "Error. Check internet connection!";
    public const string LoginCancelledMessage = "User cancelled login";
    public const string ShareErrorPrefix = "ShareLink Error: ";
    public const string CanceledPrefix = "Canceled: ";

    /// <summary>The error's closing line, with its two replacement characters kept as they are.</summary>
    public const string ShareErrorEnd = "koniec b\uFFFD\uFFFDdu";

    public const string ShareSuccessMessage = "ShareLink success!";

    public const int NonceLength = 16;

    private const string NonceAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789_";

    /// <summary>The permissions asked for at login.</summary>
    public readonly List<string> perms = ["gaming_profile", "email"];

    /// <summary>The kit the scene gives; without one there is no social network.</summary>
    public ISocialKit? kit;

    // Set while this manager holds the game frozen for the kit's interface.
    private bool frozeTime;

    /// <summary>The game's store page, the same address the rating prompt opens.</summary>
    public static string storeLink => SharingManager.StoreAddress(SharingManager.instance?.androidAppID ?? SharingManager.DefaultAndroidAppID);

    public bool isTimeFrozen => frozeTime;

    /// <summary>A fresh login nonce from a cryptographic source: 16 of lower-case letters, digits and "_".</summary>
    public static string NewNonce() => RandomNumberGenerator.GetString(NonceAlphabet, NonceLength);

    public void Initialize()
    {
        if (kit == null)
        {
            return;
        }

        if (kit.isInitialized)
        {
            kit.ActivateApp();
            return;
        }

        kit.Init(InitCallback, OnHideGame);
    }

    public void InitCallback()
    {
        if (kit != null && kit.isInitialized)
        {
            kit.ActivateApp();
        }
        else
        {
            Debug.Log(InitFailedMessage);
        }
    }

    /// <summary>Stops all game time while the kit's interface covers the game, and starts it again after.</summary>
    public void OnHideGame(bool isGameShown)
    {
        Time.timeScale = isGameShown ? 1f : 0f;
        frozeTime = !isGameShown;
    }

    public void sharePost()
    {
        if (kit == null)
        {
            Debug.LogWarning("There is no social network to share on.");
            return;
        }

        bool loggedIn = kit.isLoggedIn;
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            Debug.LogError(NoConnectionMessage);
            return;
        }

        // The share goes ahead beside the login; it reports its own outcome.
        if (!loggedIn)
        {
            kit.LogIn(true, perms, NewNonce(), AuthCallback);
        }

        kit.ShareLink(storeLink, string.Empty, string.Empty, null, ShareCallback);
    }

    public void AuthCallback(LoginResult result)
    {
        if (kit == null || !kit.isLoggedIn)
        {
            Debug.Log(LoginCancelledMessage);
        }
    }

    public void ShareCallback(ShareResult result)
    {
        if (result.cancelled || !string.IsNullOrEmpty(result.error))
        {
            Debug.LogError(ShareErrorPrefix + result.rawResult);
            Debug.Log(CanceledPrefix + (result.cancelled ? "True" : "False"));
            Debug.Log(ShareErrorEnd);
        }
        else if (string.IsNullOrEmpty(result.postId))
        {
            Debug.Log(ShareSuccessMessage);
        }
        else
        {
            Debug.Log(result.postId);
        }
    }

    public void openFB() => kit?.GetAppLink(DeepLinkCallback);

    public void DeepLinkCallback(AppLinkResult result)
    {
        if (!string.IsNullOrEmpty(result.url))
        {
            Debug.Log(result.url);
        }
    }

    protected override void Update()
    {
        // However the kit's interface went away, the game must not stay frozen behind it.
        if (frozeTime && !(kit?.isCoveringGame ?? false))
        {
            OnHideGame(true);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && frozeTime && !(kit?.isCoveringGame ?? false))
        {
            OnHideGame(true);
        }
    }

    protected override void OnDestroy()
    {
        if (frozeTime)
        {
            OnHideGame(true);
        }
    }
}
