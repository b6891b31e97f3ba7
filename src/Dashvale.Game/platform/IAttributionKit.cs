namespace Dashvale.Game.Platform;

/// <summary>
/// The install-attribution kit: reports installs and app opens. On the desktop it is a local
/// record in the data folder (<see cref="AttributionRecorder"/>); tests drive a scripted one.
/// No call reports an outcome: whatever goes wrong stays inside the kit.
/// </summary>
public interface IAttributionKit
{
    /// <summary>The kit's object for the key, the same one on every call.</summary>
    IAttributionKit GetInstance(string apiKey);

    /// <summary>The store the service credits installs to.</summary>
    void SetAppStoreType(AppStoreType storeType);

    /// <summary>Lets the service collect its data.</summary>
    void OptIn();

    /// <summary>The listed parameters are not sent; the kit keeps its own copy of the list.</summary>
    void OptOutParams(List<string> parameters);

    /// <summary>Reports an app open: the install itself on the first ever connect, a later open after that.</summary>
    void Connect();
}
