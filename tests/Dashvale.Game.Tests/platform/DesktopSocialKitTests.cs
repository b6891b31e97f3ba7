/*
 * Starts the whole game and drives the share card, the "More games" card and the buttons that open
 * web pages, checking what reaches the browser, the log, the clock and the screen. A share goes in
 * through FacebookManager.sharePost and out through the kit's Share, Cancel or the Escape key; a
 * promotion goes through SharingManager. Outcomes are checked after the host has been stepped, and
 * log checks count from a mark taken just before the action. Browser swaps the runtime's urlOpener
 * for one that records addresses, so it must be called before the button is pressed.
 */
using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Services;

namespace Dashvale.Game.Tests.Platform;

/// <summary>The desktop's share card and "More games" card in the whole game, with a recorded browser.</summary>
public class DesktopSocialKitTests
{
    private const string StoreLink = "https://play.google.com/store/apps/details?id=com.dashvale.game";

    /// <summary>
    /// The link travels as one query value, so its own punctuation is percent-encoded: ":" becomes
    /// %3A, "/" %2F, "?" %3F and "=" %3D. Left bare, its "?id=" would mix with the sharer address's
    /// own query.
    /// </summary>
    private const string SharedAddress = DesktopSocialKit.SharerAddress + "https%3A%2F%2Fplay.google.com%2Fstore%2Fapps%2Fdetails%3Fid%3Dcom.dashvale.game";

    /// <summary>
    /// The caller owns the returned game and must dispose it. The kit is the one FacebookManager
    /// already holds, so calls made on either act on the same card.
    /// </summary>
    private static (TestGame game, DesktopSocialKit kit) Game()
    {
        var game = TestGame.Real();
        game.runtime.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;

        // Past the launch's own answers (the game services' sign-in), so only the share's lines follow.
        game.host.Step(3);
        return (game, (DesktopSocialKit)Singleton<FacebookManager>.Instance.kit!);
    }

    /// <summary>A browser that opens (or fails to) and remembers what it was given.</summary>
    private static List<string> Browser(TestGame game, bool opens)
    {
        // The opener fills this list later, when a page is asked for, so tests read it after
        // acting and not straight after this call.
        var opened = new List<string>();
        game.runtime.urlOpener = url =>
        {
            opened.Add(url);
            return opens;
        };
        return opened;
    }

    [Fact]
    public void TheKitIsReadyAfterTheFirstFrameAndTheAppIsActivatedOnce()
    {
        var (game, kit) = Game();
        using (game)
        {
            Assert.True(kit.isInitialized);
            Assert.Equal(1, kit.activations);
        }
    }

    public enum Route
    {
        Share,
        Cancel,
        Escape,
    }

    public static TheoryData<Route, string[], string[]> Routes => new()
    {
        { Route.Share, [SharedAddress], ["info: ShareLink success!"] },
        { Route.Cancel, [], ["error: ShareLink Error: {\"cancelled\":true}", "info: Canceled: True", "info: koniec b\uFFFD\uFFFDdu"] },
        { Route.Escape, [], ["error: ShareLink Error: {\"cancelled\":true}", "info: Canceled: True", "info: koniec b\uFFFD\uFFFDdu"] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void TheShareCardFreezesTheGameAndEveryWayOutReportsOnceAndStartsTimeAgain(Route route, string[] addresses, string[] lines)
    {
        var (game, kit) = Game();
        using (game)
        {
            var opened = Browser(game, opens: true);
            game.gm.SetGameState(GameState.GameOver);
            Singleton<FacebookManager>.Instance.sharePost();
            Assert.True(kit.isCoveringGame);
            Assert.Equal(StoreLink["https://".Length..], kit.linkText!.text + kit.linkTail!.text);
            Assert.Equal(0f, Time.timeScale);
            // Taken once the card is up, so lines logged while opening it are not counted as
            // results.
            int mark = game.host.log.Entries.Count;

            switch (route)
            {
                case Route.Share:
                    kit.Share();
                    break;
                case Route.Cancel:
                    kit.Cancel();
                    break;
                default:
                    // The key is down for one step, so that a frame sees it, and is released
                    // before the steps that follow.
                    game.runtime.keyboard.Report(Engine.Input.KeyCode.Escape, true);
                    game.host.Step();
                    game.runtime.keyboard.Report(Engine.Input.KeyCode.Escape, false);
                    break;
            }

            game.host.Step(3);
            Assert.False(kit.isCoveringGame);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(addresses, opened);
            // The whole tail of the log is compared, so a result reported twice, or an extra line,
            // fails here.
            Assert.Equal(lines, game.host.log.Entries.Skip(mark).Select(e => e.Level.ToString().ToLowerInvariant() + ": " + e.Text));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutABrowserTheShareFailsAndTheCardSaysSoUntilClosed(bool hasOpener)
    {
        var (game, kit) = Game();
        using (game)
        {
            // Without this the game keeps the opener it was started with; with it, an opener is
            // present but answers false. Both must end in the same failure.
            if (hasOpener)
            {
                Browser(game, opens: false);
            }

            Singleton<FacebookManager>.Instance.sharePost();
            int mark = game.host.log.Entries.Count;
            kit.Share();
            game.host.Step(2);

            // "Would open" lines are filtered out, so that both cases can be held to one list.
            // "Canceled: False" is what tells a failure from a player's cancel, which logs True.
            Assert.Equal(
                ["error: ShareLink Error: {\"error\":\"no browser\"}", "info: Canceled: False", "info: koniec b\uFFFD\uFFFDdu"],
                game.host.log.Entries.Skip(mark).Where(e => !e.Text.StartsWith("Would open", StringComparison.Ordinal)).Select(e => e.Level.ToString().ToLowerInvariant() + ": " + e.Text));
            // A failed share has already reported its result, yet the card stays up with time
            // stopped until the player closes it.
            Assert.True(kit.isCoveringGame);
            Assert.Equal(DesktopSocialKit.NoBrowserNote, kit.noteText!.text);
            Assert.False(kit.shareButton!.gameObject.activeSelf);
            Assert.Equal(0f, Time.timeScale);

            // "Close" alone stands in the middle of the card; the link stays legible and inside it.
            var card = kit.cancelButton!.transform.parent!.gameObject.GetComponent<Engine.UI.RectTransform>()!.GetViewportRect();
            // Compared to one decimal place, which leaves room for rounding in the layout.
            Assert.Equal(card.center.X, kit.cancelButton.GetViewportRect().center.X, 1);
            foreach (var line in new[] { kit.linkText!, kit.linkTail! })
            {
                Assert.True(line.fontSize >= 11f);
                Assert.True(line.preferredWidth <= line.rectTransform.rect.width, $"\"{line.text}\" overflows its line");
            }

            // Closing it reports nothing more.
            mark = game.host.log.Entries.Count;
            kit.Cancel();
            game.host.Step(2);
            Assert.Equal(1f, Time.timeScale);
            Assert.False(kit.isCoveringGame);
            Assert.Empty(game.host.log.Entries.Skip(mark));

            // The next share has "Cancel" back beside "Share".
            Singleton<FacebookManager>.Instance.sharePost();
            // More than 40 units left of the middle, so the centred layout of the failed share has
            // not stuck to the reused card.
            Assert.True(kit.cancelButton.GetViewportRect().center.X < card.center.X - 40f);
            kit.Cancel();
        }
    }

    [Fact]
    public void TheCardShowsTheLastDeathsPictureWhenThereIsOne()
    {
        var (game, kit) = Game();
        using (game)
        {
            Singleton<FacebookManager>.Instance.sharePost();
            // With no capture on disk the picture still has a sprite, but one with no file behind
            // it.
            Assert.Null(kit.picture!.sprite!.imageFile);
            Assert.Equal(DesktopSocialKit.NoPictureNote, kit.noteText!.text);
            kit.Cancel();

            string path = SharingManager.pathToSharedImage();
            // Three bytes are no real image; they will do because only the sprite's path and
            // identity are checked.
            File.WriteAllBytes(path, [1, 2, 3]);
            Singleton<FacebookManager>.Instance.sharePost();
            var first = kit.picture.sprite!;
            Assert.Equal(path, first.imageFile);
            Assert.Equal(DesktopSocialKit.ReadyNote, kit.noteText.text);
            kit.Cancel();

            // The same capture is the same picture; a newer one is read again.
            Singleton<FacebookManager>.Instance.sharePost();
            Assert.Same(first, kit.picture.sprite);
            kit.Cancel();
            // The time is moved by hand, as a quick rewrite might land on the same time stamp.
            // Path and content stay the same, so only the newer time can cause the new sprite.
            File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(5));
            Singleton<FacebookManager>.Instance.sharePost();
            Assert.NotSame(first, kit.picture.sprite);
            Assert.Equal(path, kit.picture.sprite!.imageFile);
        }
    }

    [Theory]
    [InlineData(GameState.GameOver, true)]
    [InlineData(GameState.StartScreen, false)]
    public void MoreGamesLoadsShowsTheCardAndClosingItReturnsToTheStart(GameState from, bool withGames)
    {
        using var game = TestGame.Real();
        var sharing = SharingManager.instance!;
        var promotion = (DesktopPromotionKit)sharing.promotion!;
        if (!withGames)
        {
            // Emptied before the request below, which is what makes the load fail.
            promotion.games = [];
        }

        game.gm.SetGameState(from);
        sharing.MarlowenPromotion(true);
        // The request only starts the load; the card comes with the steps that follow.
        Assert.False(promotion.isShowing);
        game.host.Step(2);

        if (withGames)
        {
            Assert.True(promotion.isShowing);
            Assert.Equal(1, game.Logged("Callback message received: onPromotionLoaded"));
            // Opening the card leaves the game state alone; closing it is what leads to the start
            // screen.
            Assert.Equal(from, game.state);
            Assert.Equal(promotion.games[0].title, promotion.rowTitles[0].text);
            promotion.Close();
            game.host.Step(2);
            Assert.Equal(1, game.Logged("Callback message received: onPromotionShown"));
        }
        else
        {
            Assert.False(promotion.isShowing);
            Assert.Equal(1, game.Logged("Callback message received: onPromotionFailed"));
        }

        Assert.False(promotion.isShowing);
        Assert.Equal(GameState.StartScreen, game.state);
    }

    public enum PageButton
    {
        OurPage,
        MoreGamesRow,
    }

    /// <summary>A button that opens a page says so on screen when no browser opens, and only then.</summary>
    [Theory]
    [InlineData(PageButton.OurPage, null, true)]
    [InlineData(PageButton.OurPage, false, true)]
    [InlineData(PageButton.OurPage, true, false)]
    [InlineData(PageButton.MoreGamesRow, null, true)]
    [InlineData(PageButton.MoreGamesRow, true, false)]
    public void APageWithNoBrowserSaysSoOnScreen(PageButton button, bool? browserOpens, bool noticeShown)
    {
        var (game, _) = Game();
        using (game)
        {
            // Null matches nothing here, so that case runs with no recorded opener; true and false
            // install one with that answer.
            if (browserOpens is bool opens)
            {
                Browser(game, opens);
            }

            var sharing = SharingManager.instance!;
            if (button == PageButton.OurPage)
            {
                sharing.ShowFacebookPage();
            }
            else
            {
                sharing.MarlowenPromotion(true);
                game.host.Step(3);
                // Single also requires that just one promotion kit exists in the scene. Pick(0)
                // stands for pressing the first row.
                EngineObject.FindObjectsOfType<DesktopPromotionKit>().Single().Pick(0);
            }

            var notice = BrowserNotice.instance!;
            Assert.Equal(noticeShown, notice.isShowing);
            if (noticeShown)
            {
                // A tenth of a second past the notice's time, so the check does not sit on the
                // very edge.
                game.host.Advance(BrowserNotice.Seconds + 0.1f);
                Assert.False(notice.isShowing);
            }
        }
    }
}
