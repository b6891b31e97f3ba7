namespace Dashvale.Game.Platform;

/// <summary>What the advertising kit tells its listeners, always on the game's main thread (through the frame loop).</summary>
public interface IAdsListener
{
    /// <summary>A loaded advertisement of this placement can now be shown.</summary>
    void OnAdsReady(string placementId);

    /// <summary>Loading or the kit itself failed; the message is the kit's own.</summary>
    void OnAdsDidError(string message);

    void OnAdsDidStart(string placementId);

    /// <summary>Once for every advertisement shown.</summary>
    void OnAdsDidFinish(string placementId, ShowResult result);
}
