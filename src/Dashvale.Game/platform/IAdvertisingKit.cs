namespace Dashvale.Game.Platform;

/// <summary>
/// The rewarded-video advertising kit the game drives. On the desktop it is a local reward card
/// of the game's own; tests drive a scripted one. Notifications reach the listeners on the main
/// thread, through the frame loop, never from inside these calls.
/// </summary>
public interface IAdvertisingKit
{
    void AddListener(IAdsListener listener);

    void RemoveListener(IAdsListener listener);

    /// <summary>Starts the kit; with per-placement loading a placement loads only when <see cref="Load"/> asks.</summary>
    void Initialize(string gameId, bool testMode, bool enablePerPlacementLoad);

    /// <summary>Starts loading one advertisement for the placement.</summary>
    void Load(string placementId);

    /// <summary>True while a loaded advertisement of the placement can be shown; false after a show until the next load completes.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows the placement's advertisement full screen; the outcome comes back through <see cref="IAdsListener.OnAdsDidFinish"/>.</summary>
    void Show(string placementId);
}
