using Dashvale.Engine.UI;
using Dashvale.Game.Platform;
using static Dashvale.Game.Scene.Anchors;

namespace Dashvale.Game.Scene;

/// <summary>
/// Builds the desktop game-services kit with its card (the achievements or the best runs, one
/// list at a time, over a shade that keeps every press) and its sign-in greeting, a toast at the
/// top left that fades in and out clear of the logo and the gem badge. The card's canvas lies above
/// the screens, panels and rating dialog and under the reward card; the greeting's lies under every
/// panel's shade. Sizes are reference pixels of a 450 x 800 screen.
/// </summary>
public static class GameServicesCardBuilder
{
    /// <summary>Above the panels (10) and the rating dialog (20), under the reward card (100).</summary>
    public const int SortingOrder = 90;

    /// <summary>The sign-in greeting: above the screens, the run's counters (5) and the sniper banner (8), under the panels (10).</summary>
    public const int NoticeSortingOrder = 9;

    private const int RowCount = GameServicesRecord.BoardSize;
    private const float RowHeight = 50f;


    /// <summary>Makes the kit, its card and greeting hidden. Give it no parent inside another canvas.</summary>
    public static DesktopGameServicesKit Build(GameServicesRecord? record = null)
    {
        var root = UiKit.OverlayCanvas("GameServicesKit", SortingOrder);

        var shade = UiKit.Shade(root.transform, "services card", Color.black.WithAlpha(0.55f));
        var card = UiKit.Box(shade.transform, "card", Centre, new Vector2(0, 0), new Vector2(400, 740));
        UiKit.Picture(card, UiArt.panel, blocksPointer: true);
        var title = UiKit.Label(card.transform, "title", DesktopGameServicesKit.AchievementsTitle, Top, new Vector2(0, -48), new Vector2(360, 50), 34);
        var summary = UiKit.Label(card.transform, "summary", string.Empty, Top, new Vector2(0, -88), new Vector2(360, 28), 19, UiKit.Grey);
        var empty = UiKit.Label(card.transform, "empty", DesktopGameServicesKit.EmptyBoard, Top, new Vector2(0, -200), new Vector2(340, 40), 22, UiKit.Grey);

        var rows = new GameObject[RowCount];
        var icons = new Image[RowCount];
        var titles = new Text[RowCount];
        var details = new Text[RowCount];
        var values = new Text[RowCount];
        for (int i = 0; i < RowCount; i++)
        {
            var row = UiKit.Box(card.transform, "row " + (i + 1), Top, new Vector2(0, -136 - (i * (RowHeight + 4))), new Vector2(344, RowHeight));
            icons[i] = UiKit.Picture(UiKit.Box(row.transform, "icon", Left, new Vector2(24, 0), new Vector2(42, 42)), GameServicesArt.padlock);
            titles[i] = UiKit.Label(row.transform, "title", string.Empty, Left, new Vector2(200, 10), new Vector2(290, 26), 21, alignment: TextAnchor.MiddleLeft);
            details[i] = UiKit.Label(row.transform, "detail", string.Empty, Left, new Vector2(200, -13), new Vector2(290, 20), 15, UiKit.Grey, TextAnchor.MiddleLeft);

            // A run's score, large at the right end of its row (the board only).
            values[i] = UiKit.Label(row.transform, "score", string.Empty, new Vector2(1f, 0.5f), new Vector2(-62, 0), new Vector2(110, 44), 30, alignment: TextAnchor.MiddleRight);
            rows[i] = row.gameObject;
        }

        DesktopGameServicesKit kit = null!;

        // With the online board on, the summary's place holds the board's two pages.
        var tabs = UiKit.Box(card.transform, "board pages", Top, new Vector2(0, -90), new Vector2(360, 36));
        var localTab = UiKit.Button(tabs.transform, "local page button", OptionsArt.keyCap, Left, new Vector2(86, 0), new Vector2(170, 34), () => kit.ShowBoardPage(online: false));
        var localText = UiKit.Label(localTab.transform, "local page text", "This computer", Centre, new Vector2(0, 1), new Vector2(156, 26), 16);
        localText.shrinkToFit = true;
        var onlineTab = UiKit.Button(tabs.transform, "online page button", OptionsArt.keyCap, new Vector2(1f, 0.5f), new Vector2(-86, 0), new Vector2(170, 34), () => kit.ShowBoardPage(online: true));
        var onlineText = UiKit.Label(onlineTab.transform, "online page text", "Online", Centre, new Vector2(0, 1), new Vector2(156, 26), 16);
        onlineText.shrinkToFit = true;
        tabs.gameObject.SetActive(false);
        UiKit.Button(card.transform, "close button", UiArt.buttonSecondary, Bottom, new Vector2(0, 54), new Vector2(220, 66), () => kit.Close(), caption: "Close", fontSize: 28);

        // Above the logo, left of the gem badge in the top right corner (which starts 165 px in).
        // On a canvas of its own over the screens and under every panel's shade, so a dimmed
        // screen dims the greeting too.
        var noticeRoot = UiKit.OverlayCanvas("sign-in notice", NoticeSortingOrder);
        var notice = UiKit.Box(noticeRoot.transform, "signed in notice", TopLeft, new Vector2(12, -14), new Vector2(262, 46), new Vector2(0f, 1f));
        UiKit.Picture(notice, UiArt.currencyBadge);
        var noticeText = UiKit.Label(notice.transform, "text", DesktopGameServicesKit.NoticePrefix, Centre, new Vector2(16, 2), new Vector2(210, 34), 19);
        UiKit.Picture(UiKit.Box(notice.transform, "trophy", Left, new Vector2(24, 2), new Vector2(30, 30)), GameServicesArt.iconTrophy);
        notice.gameObject.AddComponent(new Presentation.ToastFade { seconds = DesktopGameServicesKit.NoticeSeconds });

        shade.gameObject.SetActive(false);
        notice.gameObject.SetActive(false);
        kit = root.AddComponent(new DesktopGameServicesKit
        {
            record = record,
            card = shade.gameObject,
            titleText = title,
            summaryText = summary,
            emptyText = empty,
            rows = rows,
            rowIcons = icons,
            rowTitles = titles,
            rowDetails = details,
            rowValues = values,
            unlockedIcon = GameServicesArt.medal,
            lockedIcon = GameServicesArt.padlock,
            rankIcon = GameServicesArt.medal,
            notice = notice.gameObject,
            noticeText = noticeText,
            pageTabs = tabs.gameObject,
            localTabText = localText,
            onlineTabText = onlineText,
        });
        return kit;
    }
}
