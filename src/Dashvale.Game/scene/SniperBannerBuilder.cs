using Dashvale.Engine.UI;
using Dashvale.Game.Hazards;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Scene;

/// <summary>
/// The sniper banner's own overlay: above the in-play counters, under every screen and card.
/// Nothing on it takes a press, so a tap during the banner still belongs to the run.
/// </summary>
public static class SniperBannerBuilder
{
    public const int SortingOrder = 8;

    private static readonly Vector2 BandSize = new(400f, 96f);

    public static SniperBanner Build(SniperScript sniper)
    {
        var root = UiKit.OverlayCanvas("SniperBanner", SortingOrder);
        var band = UiKit.Box(root.transform, "sniper band", new Vector2(0.5f, 0.58f), Vector2.Zero, BandSize);
        UiKit.Picture(band, SniperArt.banner);
        var shade = UiKit.Label(band.transform, "sniper shade", "SNIPER!", new Vector2(0.5f, 0.5f), new Vector2(3f, -4f), new Vector2(260f, 90f), 50f, Color.Hex("#4D0008"));
        var word = UiKit.Label(band.transform, "sniper word", "SNIPER!", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(260f, 90f), 50f, Color.white);
        shade.raycastTarget = false;
        word.raycastTarget = false;
        return root.AddComponent(new SniperBanner { sniper = sniper, band = band });
    }
}
