using Dashvale.Game.Platform;

namespace Dashvale.Game.Services;

/// <summary>
/// Reports the game's install and its app opens to the attribution service: on its first frame
/// and each time the application comes back from the background. It keeps nothing between
/// connects and learns nothing of their outcome.
/// </summary>
public sealed class AttributionManager : Component
{
    /// <summary>The game's key with the attribution service, issued by it; this build has none. Never logged or recorded.</summary>
    public string apiKey = "";

    /// <summary>The attribution kit (on the desktop, the local record).</summary>
    public IAttributionKit? kit;

    protected override void Start() => AttributionConnect();

    protected override void OnApplicationPause(bool paused)
    {
        // Going to the background reports nothing; coming back is an app open.
        if (!paused)
        {
            AttributionConnect();
        }
    }

    public void AttributionConnect()
    {
        var instance = kit!.GetInstance(apiKey);
        // Google Play on every platform, iOS included.
        instance.SetAppStoreType(AppStoreType.GooglePlay);
        instance.OptIn();
        instance.OptOutParams(["locale"]);
        instance.Connect();
    }
}
