using Dashvale.Game.Economy;
using Dashvale.Game.Services;

namespace Dashvale.Game.Tests.Services;

/// <summary>The one-time free gift: its payout, its button and its saved flag.</summary>
public class GiftTests
{
    /// <summary>A stage whose gift manager has a button, past its first frame.</summary>
    private static (Stage stage, GiftManager gift, GameObject button) Load(TestGame game)
    {
        GameObject button = null!;
        var stage = Stage.Load(game, _ =>
        {
            button = new GameObject("free gift button");
            game.Named("gift").GetComponent<GiftManager>()!.freeGiftButton = button;
        });
        return (stage, GiftManager.instance!, button);
    }

    [Fact]
    public void TheGiftPaysOnceHidesItsButtonAndIsSavedAtOnce()
    {
        using var game = new TestGame();
        var (stage, gift, button) = Load(game);
        Assert.True(button.activeSelf);

        gift.GetFreeGift();
        Assert.Equal(100, stage.gm.GetCurrency());
        Assert.False(button.activeSelf);
        var saved = game.SavedEntries();
        Assert.Equal(("100", "True"), (saved["currency"].value, saved["freegift"].value));

        // A second claim, however it comes, pays nothing.
        gift.GetFreeGift();
        game.host.Step();
        Assert.Equal(100, stage.gm.GetCurrency());
    }

    [Fact]
    public void AClaimedGiftStaysHiddenAfterARelaunchEvenWhenItsFlagIsRestoredLate()
    {
        string folder = TestGame.NewFolder();
        try
        {
            // Claimed, then the game is killed: no quit, no game over.
            using (var first = new TestGame(dataPath: folder))
            {
                Load(first).gift.GetFreeGift();
            }

            using var game = new TestGame(dataPath: folder);
            var (stage, gift, button) = Load(game);
            Assert.False(button.activeSelf);
            Assert.Equal(100, stage.gm.GetCurrency());

            // The button shown again, then the saved flag restored after the first frame: the next frame hides it.
            gift.SetFreeGiftClaimed(false);
            gift.checkButtons();
            Assert.True(button.activeSelf);
            SaveManager.instance!.LoadData();
            game.host.Step();
            Assert.False(button.activeSelf);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The gift and the reward video pay on the same card: its title, the gems over their rays, and OK.</summary>
    [Theory]
    [InlineData("gift", RewardCard.GiftTitle, "+100 gems are yours.")]
    [InlineData("video", RewardCard.VideoTitle, "+40 gems are yours.")]
    public void EveryGemRewardIsShownOnTheRewardCard(string source, string title, string message)
    {
        using var game = TestGame.Real();
        game.gm.SetShopScreen();
        game.host.Step();
        if (source == "gift")
        {
            GiftManager.instance!.GetFreeGift();
        }
        else
        {
            var ads = AdsManager.instance!;
            ads.OnAdsDidFinish(ads.diamondRewardID, Dashvale.Game.Platform.ShowResult.Finished);
        }

        game.host.Advance(0.5f);
        var card = RewardCard.instance!;
        Assert.True(Dashvale.Game.Core.CanvasManager.instance!.GetShowReward());
        Assert.Equal((title, message), (card.titleText!.text, card.messageText!.text));
        Assert.True(card.gems!.activeInHierarchy && card.okButton!.activeInHierarchy);
        Assert.False(card.wearButton!.activeSelf || card.skin!.gameObject.activeSelf);
        Assert.Null(card.skinShown);

        card.okButton.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        Assert.False(Dashvale.Game.Core.CanvasManager.instance.GetShowReward());
    }
}
