namespace Dashvale.Game.Platform;

/// <summary>
/// An advertising kit with nothing to show: it accepts every request and never has a video
/// ready, so the reward buttons stay hidden. It stands in until the game has a kit of its own.
/// </summary>
public sealed class NoAdvertisingKit : IAdvertisingKit
{
    public void AddListener(IAdsListener listener)
    {
    }

    public void RemoveListener(IAdsListener listener)
    {
    }

    public void Initialize(string gameId, bool testMode, bool enablePerPlacementLoad)
    {
    }

    public void Load(string placementId)
    {
    }

    public bool IsReady(string placementId) => false;

    public void Show(string placementId)
    {
    }
}
