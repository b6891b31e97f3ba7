using Dashvale.Engine.UI;
using Dashvale.Game.Platform;
using static Dashvale.Game.Scene.Anchors;

namespace Dashvale.Game.Scene;

/// <summary>
/// Builds the desktop's social cards, each on a canvas of its own above the screens, panels and
/// rating dialog and under the reward card: the share card (the last death's picture, the link,
/// "Cancel" and "Share") and the publisher's "More games" card, with the notice that says when no browser could be opened. Also the two settings icons
/// that open the game's page and the promotion. Sizes are reference pixels of a 450 x 800 screen.
/// </summary>
public static class SocialCardBuilder
{
    public const int ShareSortingOrder = 60;
    public const int PromotionSortingOrder = 50;

    /// <summary>The share picture's frame: the portrait screen at a little under half size.</summary>
    public const int PictureWidth = 198;
    public const int PictureHeight = 352;

    /// <summary>The share link's size, in reference pixels.</summary>
    public const float LinkSize = 14f;

    /// <summary>The link's grey and the note's orange, dark enough to read on the pale card.</summary>
    public static readonly Color LinkInk = Color.Hex("#4A4E5E");
    public static readonly Color NoteInk = Color.Hex("#C2410C");

    /// <summary>The browser notice's words: the card's ink, on its pale pill.</summary>
    private static readonly Color DesktopNoticeInk = UiKit.Ink;

    private const float UiPixelsPerUnit = 100f;


    /// <summary>The publisher's games on the desktop card.</summary>
    public static readonly PromotedGame[] PublisherGames =
    [
        new("Tumble Tower", "Stack the blocks, mind the wind.", "https://play.google.com/store/apps/details?id=com.marlowen.tumbletower"),
        new("Lantern Drift", "Guide a paper lantern home.", "https://play.google.com/store/apps/details?id=com.marlowen.lanterndrift"),
        new("Pebble Post", "Skip stones, deliver letters.", "https://play.google.com/store/apps/details?id=com.marlowen.pebblepost"),
    ];

    public static readonly Sprite iconPage = new("icon_page", 80, 80, UiPixelsPerUnit, DrawPage);

    public static readonly Sprite iconMoreGames = new("icon_more_games", 80, 80, UiPixelsPerUnit, DrawMoreGames);

    /// <summary>What the share card shows before any run has left a picture.</summary>
    public static readonly Sprite noPicture = new("no_picture", PictureWidth, PictureHeight, UiPixelsPerUnit, DrawNoPicture);

    /// <summary>Makes the social kit with its share card hidden. Give it no parent inside another canvas.</summary>
    public static DesktopSocialKit BuildShareKit()
    {
        var root = UiKit.OverlayCanvas("SocialKit", ShareSortingOrder);
        var shade = Shade(root, "share card");
        var card = UiKit.Box(shade.transform, "card", Centre, new Vector2(0, 10), new Vector2(380, 650));
        UiKit.Picture(card, UiArt.panel, blocksPointer: true);
        UiKit.Picture(UiKit.Box(card.transform, "share icon", Top, new Vector2(-120, -44), new Vector2(44, 44)), UiArt.iconShare);
        UiKit.Label(card.transform, "title", "Share your run", Top, new Vector2(16, -44), new Vector2(260, 44), 28);

        var frame = UiKit.Box(card.transform, "picture frame", Top, new Vector2(0, -80), new Vector2(PictureWidth + 12, PictureHeight + 12), new Vector2(0.5f, 1f));
        UiKit.Picture(frame, null, UiKit.Ink);
        var picture = UiKit.Picture(UiKit.Box(frame.transform, "picture", Centre, Vector2.Zero, new Vector2(PictureWidth, PictureHeight)), noPicture);

        // The link in a dark grey (over 7:1 on the card), a long one on two lines; the note in a deep orange (over 4.5:1).
        var link = UiKit.Label(card.transform, "link", string.Empty, Top, new Vector2(0, -462), new Vector2(356, 20), LinkSize, LinkInk);
        var linkTail = UiKit.Label(card.transform, "link tail", string.Empty, Top, new Vector2(0, -482), new Vector2(356, 20), LinkSize, LinkInk);
        var note = UiKit.Label(card.transform, "note", DesktopSocialKit.ReadyNote, Top, new Vector2(0, -516), new Vector2(356, 36), 18, NoteInk);

        DesktopSocialKit kit = null!;
        var cancel = UiKit.Button(card.transform, "cancel button", UiArt.buttonSecondary, Bottom, new Vector2(-88, 58), new Vector2(160, 70), () => kit.Cancel(), caption: "Cancel", fontSize: 26);
        var share = UiKit.Button(card.transform, "share button", UiArt.buttonPrimary, Bottom, new Vector2(88, 58), new Vector2(160, 70), () => kit.Share(), caption: "Share", fontSize: 26);

        shade.gameObject.SetActive(false);
        kit = root.AddComponent(new DesktopSocialKit
        {
            card = shade.gameObject,
            picture = picture,
            linkText = link,
            linkTail = linkTail,
            cancelButton = cancel.GetComponent<RectTransform>(),
            noteText = note,
            shareButton = share,
            cancelCaption = cancel.GetComponentInChildren<Text>(includeInactive: true),
            noPicture = noPicture,
        });
        return kit;
    }

    /// <summary>Makes the promotion kit with its "More games" card hidden, listing up to three games.</summary>
    public static DesktopPromotionKit BuildPromotionKit(PromotedGame[] games)
    {
        var root = UiKit.OverlayCanvas("PromotionKit", PromotionSortingOrder);
        var shade = Shade(root, "promotion card");
        var card = UiKit.Box(shade.transform, "card", Centre, new Vector2(0, 10), new Vector2(380, 560));
        UiKit.Picture(card, UiArt.panel, blocksPointer: true);
        UiKit.Label(card.transform, "title", "More games", Top, new Vector2(0, -50), new Vector2(330, 48), 34);
        UiKit.Label(card.transform, "publisher", "From the makers of Dashvale", Top, new Vector2(0, -92), new Vector2(330, 28), 18, UiKit.Grey);

        DesktopPromotionKit kit = null!;
        const int RowCount = 3;
        var rows = new GameObject[RowCount];
        var titles = new Text[RowCount];
        var blurbs = new Text[RowCount];
        for (int i = 0; i < RowCount; i++)
        {
            int index = i;
            var row = UiKit.Button(card.transform, "game " + i, UiArt.buttonSecondary, Top, new Vector2(0, -160 - (i * 104)), new Vector2(330, 92), () => kit.Pick(index));
            UiKit.Picture(UiKit.Box(row.transform, "play icon", Left, new Vector2(42, 4), new Vector2(48, 48)), UiArt.iconPlay);
            titles[i] = UiKit.Label(row.transform, "name", string.Empty, Left, new Vector2(190, 18), new Vector2(240, 32), 24, Color.white, TextAnchor.MiddleLeft);
            blurbs[i] = UiKit.Label(row.transform, "blurb", string.Empty, Left, new Vector2(190, -12), new Vector2(240, 26), 15, Color.white, TextAnchor.MiddleLeft);
            rows[i] = row.gameObject;
        }

        UiKit.Button(card.transform, "close button", UiArt.buttonPrimary, Bottom, new Vector2(0, 58), new Vector2(220, 70), () => kit.Close(), caption: "Close", fontSize: 28);

        // Under the card and the settings panel alike: the word when a page finds no browser.
        var notice = UiKit.Box(root.transform, "browser notice", Bottom, new Vector2(0, 96), new Vector2(400, 56));
        UiKit.Picture(notice, UiArt.currencyBadge);
        UiKit.Label(notice.transform, "text", BrowserNotice.Message, Centre, new Vector2(0, 2), new Vector2(370, 40), 20, DesktopNoticeInk);
        notice.gameObject.AddComponent(new Presentation.ToastFade { seconds = BrowserNotice.Seconds });
        notice.gameObject.SetActive(false);
        root.AddComponent(new BrowserNotice { notice = notice.gameObject });

        shade.gameObject.SetActive(false);
        kit = root.AddComponent(new DesktopPromotionKit { games = games, card = shade.gameObject, rows = rows, rowTitles = titles, rowBlurbs = blurbs });
        return kit;
    }

    private static RectTransform Shade(GameObject root, string name) => UiKit.Shade(root.transform, name, ArtPalette.Shadow.WithAlpha(0.8f));

    private static void DrawNoPicture(VectorCanvas c)
    {
        c.VerticalGradient(0, 0, PictureWidth, PictureHeight, Color.Hex("#CDEBFA"), Color.Hex("#FFF4E0"));
        c.RoundedRectangle(24, 150, PictureWidth - 48, 52, 14, ArtPalette.Paper.WithAlpha(0.85f));
        c.Text("No picture yet", 24, 150, PictureWidth - 48, 52, 20, ArtPalette.Ink);
    }

    /// <summary>A page with a little flag: the game's own page on the network.</summary>
    private static void DrawPage(VectorCanvas c)
    {
        c.RoundedRectangle(14, 10, 52, 60, 9, ArtPalette.Ink);
        c.RoundedRectangle(18, 14, 44, 52, 6, ArtPalette.Paper);
        c.Circle(new Vector2(40, 30), 9, ArtPalette.Blue);
        c.RoundedRectangle(26, 44, 28, 5, 2, ArtPalette.PanelBorder);
        c.RoundedRectangle(26, 54, 20, 5, 2, ArtPalette.PanelBorder);
    }

    /// <summary>Four tiles: more games.</summary>
    private static void DrawMoreGames(VectorCanvas c)
    {
        var colours = new[] { ArtPalette.Green, ArtPalette.Blue, ArtPalette.Gem, Color.Hex("#FFC23D") };
        for (int i = 0; i < 4; i++)
        {
            float x = 12 + ((i % 2) * 30), y = 12 + ((i / 2) * 30);
            c.RoundedRectangle(x, y, 26, 26, 7, ArtPalette.Ink);
            c.RoundedRectangle(x + 3, y + 3, 20, 20, 5, colours[i]);
        }
    }
}
