using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Services;
using static Dashvale.Game.Scene.Anchors;

namespace Dashvale.Game.Scene;

/// <summary>
/// Builds the gem screen: the balance, a heap of gems, and two offers, each a card with its
/// icon, a line of text and its button: a rewarded video (shown while one is ready) and the
/// one-time free gift (shown until claimed). The managers show and hide the two buttons; a
/// quiet note lies under each, in sight while its button is hidden. Sizes are reference pixels.
/// </summary>
public static class CurrencyScreenBuilder
{
    public const string WatchCaption = "Watch +40";

    public const string GiftCaption = "Free gift +100";

    private static readonly Color Muted = UiKit.Grey;
    private static readonly Vector2 CardSize = new(390, 160);

    /// <summary>The screen, as a direct child of the screens' root; its balance joins <paramref name="currency"/>.</summary>
    public static BuiltCurrencyScreen Build(Transform root, List<Text> currency)
    {
        var screen = UiKit.Fill(root, "currency screen").gameObject;
        screen.SetActive(false);
        UiKit.Picture(UiKit.Fill(screen.transform, "backdrop"), null, Color.Hex("#FFF4E0"), blocksPointer: true);
        UiKit.Label(screen.transform, "title", "Gems", Top, new Vector2(0, -110), new Vector2(360, 70), 52);
        currency.Add(UiKit.CurrencyBadge(screen.transform, TopRight, new Vector2(-90, -40)));
        UiKit.Button(screen.transform, "close button", UiArt.buttonRound, TopLeft, new Vector2(56, -46), new Vector2(72, 72), () => CanvasManager.instance!.CloseScreen(), icon: UiArt.iconClose, label: "Back", dark: true).pressedByEscape = true;

        UiKit.Picture(UiKit.Box(screen.transform, "gem heap", Centre, new Vector2(0, 175), new Vector2(240, 150)), CurrencyArt.gemHeap);

        var video = Offer(screen.transform, "video offer", new Vector2(0, -5), UiArt.iconVideo, "Watch a video", "+40 gems per video");
        var watch = OfferButton(video, "watch button", UiArt.buttonPrimary, WatchCaption, "No video ready yet", Muted, () => AdsManager.instance?.ShowDimondRewardedVideo());
        watch.gameObject.SetActive(false);

        var gift = Offer(screen.transform, "gift offer", new Vector2(0, -200), UiArt.iconGift, "Free gift", "A one-time present");
        var claim = OfferButton(gift, "free gift button", UiArt.buttonSecondary, GiftCaption, "Gift claimed", Color.Hex("#2E9A45"), () => GiftManager.instance?.GetFreeGift());

        return new BuiltCurrencyScreen { screen = screen, watchButton = watch, freeGiftButton = claim.gameObject };
    }

    private static RectTransform Offer(Transform parent, string name, Vector2 position, Sprite icon, string title, string line)
    {
        var card = UiKit.Box(parent, name, Centre, position, CardSize);
        UiKit.Picture(card, CurrencyArt.offerCard);
        var disc = UiKit.Box(card.transform, "icon", Left, new Vector2(66, 2), new Vector2(96, 96));
        UiKit.Picture(disc, CurrencyArt.iconDisc);
        UiKit.Picture(UiKit.Box(disc.transform, "picture", Centre, new Vector2(0, 2), new Vector2(66, 66)), icon);

        // The text and the button share one column right of the icon.
        UiKit.Label(card.transform, "title", title, TopLeft, new Vector2(255, -38), new Vector2(250, 34), 28, UiKit.Ink, TextAnchor.MiddleLeft);
        UiKit.Label(card.transform, "line", line, TopLeft, new Vector2(255, -70), new Vector2(250, 26), 20, Muted, TextAnchor.MiddleLeft);
        return card;
    }

    private static Button OfferButton(RectTransform card, string name, Sprite background, string caption, string absent, Color absentColor, Action onClick)
    {
        var at = new Vector2(255, -122);

        // Drawn first, so the button covers it while shown.
        UiKit.Label(card.transform, name + " absent", absent, TopLeft, at, new Vector2(240, 30), 20, absentColor);
        var button = UiKit.Button(card.transform, name, background, TopLeft, at + new Vector2(0, 4), new Vector2(240, 64), onClick, caption: caption, fontSize: 26);
        return button;
    }
}
