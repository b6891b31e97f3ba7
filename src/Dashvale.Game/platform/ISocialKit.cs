namespace Dashvale.Game.Platform;

/// <summary>
/// The social network's kit the game drives. On the desktop it is a share card of the game's
/// own that hands the link to the network's web share page (<see cref="DesktopSocialKit"/>);
/// tests drive a scripted one. Every handler is called once, on the main thread, through the
/// frame loop, never from inside these calls.
/// </summary>
public interface ISocialKit
{
    bool isInitialized { get; }

    bool isLoggedIn { get; }

    /// <summary>True while the kit's own interface covers the game.</summary>
    bool isCoveringGame { get; }

    /// <summary>Starts the kit; <paramref name="onHideGame"/> hears false when the kit covers the game and true when it shows it again.</summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);

    void ActivateApp();

    /// <summary>The nonce is the kit's to keep: it is never logged.</summary>
    void LogIn(bool trackingEnabled, IReadOnlyList<string> permissions, string nonce, Action<LoginResult> callback);

    void ShareLink(string contentUrl, string title, string description, string? photoUrl, Action<ShareResult> callback);

    void GetAppLink(Action<AppLinkResult> callback);
}
