namespace Dashvale.Game.Platform;

/// <summary>
/// The publisher's promotion library. It loads its promotion by itself and answers with text
/// messages ("onPromotionLoaded", "onPromotionShown", "onPromotionFailed") to the receiver, on
/// the main thread through the frame loop.
/// </summary>
public interface IPromotionKit
{
    void Load(Action<string> receiver);

    void ShowPromotion(bool show);
}
