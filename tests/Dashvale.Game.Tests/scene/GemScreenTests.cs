/*
 * Drives the gem screen from a rewarded video to the free gift, then loads a second game on the
 * same data folder to check what was saved. The scripted kit decides when a video is ready and how
 * it ends, while taps go through the host's pointer at the button's place on screen. Balance and
 * button visibility are checked after each reward.
 */
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Scene;
using Dashvale.Game.Services;

namespace Dashvale.Game.Tests.Scene;

/// <summary>The gem screen of the real scene, played through its buttons with a scripted kit.</summary>
public class GemScreenTests
{
    private static void Tap(TestGame game, GameObject target)
    {
        // Press and release need separate steps to be seen, so the pointer is held for 0.1 seconds
        // and one more step handles the release.
        game.host.Press(target.GetComponent<RectTransform>()!.GetViewportRect().center);
        game.host.Advance(0.1f);
        game.host.Release();
        game.host.Step();
    }

    /// <summary>
    /// Inactive children count too, so the caption of the still hidden watch button can be read;
    /// Single throws unless there is exactly one Text.
    /// </summary>
    private static string Caption(GameObject button) => button.GetComponentsInChildren<Text>(includeInactive: true).Single().text;

    [Fact]
    public void TheScreenPaysAWatchedVideoAndTheGiftAndBothSurviveAKill()
    {
        string folder = TestGame.NewFolder();
        var kit = new ScriptedAdvertisingKit();
        try
        {
            using (var game = new TestGame(dataPath: folder))
            {
                GameScenes.Load(game.runtime);
                AdsManager.instance!.kit = kit;
                game.host.Step();
                game.gm.SetShopScreen();
                game.host.Step();

                var watch = game.Named("watch button");
                var gift = game.Named("free gift button");
                Assert.Equal((CurrencyScreenBuilder.WatchCaption, CurrencyScreenBuilder.GiftCaption), (Caption(watch), Caption(gift)));
                // The gift is on offer at once, but the watch button stays hidden until the kit
                // has a video for its placement.
                Assert.Equal((false, true), (watch.activeInHierarchy, gift.activeInHierarchy));

                string placement = AdsManager.instance.diamondRewardID;
                kit.MakeReady(placement);
                game.host.Step();
                Assert.True(watch.activeInHierarchy);

                Tap(game, watch);
                Assert.Equal(["Show " + placement], kit.shows);
                kit.Finish(placement, ShowResult.Finished);
                game.host.Advance(1f);
                Assert.Equal(40, game.gm.GetCurrency());
                Assert.False(watch.activeInHierarchy);
                Assert.True(CanvasManager.instance!.GetShowReward());

                var ok = game.Named("reward panel").GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "ok button");
                Tap(game, ok.gameObject);
                Assert.False(CanvasManager.instance.GetShowReward());
                game.host.Advance(1f);

                Tap(game, gift);
                // The video's 40 plus 100 from the gift.
                Assert.Equal(140, game.gm.GetCurrency());
                Assert.False(gift.activeInHierarchy);
                Assert.Equal(GameState.CurrencyShop, game.state);
            }

            // The first game is disposed by now, and this one is disposed when the try block ends,
            // before the folder is deleted.
            using var again = TestGame.Real(dataPath: folder);
            again.gm.SetShopScreen();
            again.host.Step();
            Assert.Equal(140, again.gm.GetCurrency());
            Assert.False(again.Named("free gift button").activeSelf);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
