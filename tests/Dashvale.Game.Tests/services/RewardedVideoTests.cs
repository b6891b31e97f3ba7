/*
 * Runs the ads manager on a stage with a scripted advertising kit and follows a rewarded video
 * from the first frame to the payout. Load builds the stage, Ready goes on until a video is loaded
 * and the buttons show, and each test then moves the game's time or makes the kit report a result.
 * Checks cover the kit's calls, the currency, the buttons, the reward panel, the log and the save
 * file. The last tests cover the daily reward's clock and the network check, which need no video.
 */
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Services;

namespace Dashvale.Game.Tests.Services;

/// <summary>The rewarded video through a scripted kit: start-up, loading, showing and paying out.</summary>
public class RewardedVideoTests
{
    private const string AndroidId = "1357913";
    private const string IosId = "2468024";
    private const string Placement = "rewardedVideo_Android";

    /// <summary>
    /// ButtonsShown and ButtonsHidden are not opposites: with one button on and one off both are
    /// false, so a half-finished change fails whichever of them a test asserts.
    /// </summary>
    private sealed record Rig(Stage stage, AdsManager ads, ScriptedAdvertisingKit kit, GameObject[] buttons)
    {
        public TestGame game => stage.game;

        public bool ButtonsShown => buttons.All(b => b.activeSelf);

        public bool ButtonsHidden => buttons.All(b => !b.activeSelf);

        public int Loads => kit.loads.Count();
    }

    /// <summary>A stage with the ads manager, two hidden reward buttons and the scripted kit, past its first frame.</summary>
    private static Rig Load(TestGame game, RuntimePlatform platform = RuntimePlatform.Android, float loadTimeLimit = 30f)
    {
        // Set before the stage loads, because the manager picks its game id and placement suffix
        // by platform during its first frame.
        game.runtime.platform = platform;
        var kit = new ScriptedAdvertisingKit();
        AdsManager ads = null!;
        GameObject[] buttons = null!;
        var stage = Stage.Load(game, _ =>
        {
            buttons = [new GameObject("reward button 1"), new GameObject("reward button 2")];
            foreach (var b in buttons)
            {
                b.AddComponent(new Button());
                // The buttons start hidden, so finding them shown later proves that the manager
                // did it.
                b.SetActive(false);
            }

            ads = new GameObject("ads").AddComponent(new AdsManager
            {
                kit = kit,
                AdsGameIdAndroid = AndroidId,
                AdsGameIdIOS = IosId,
                diamondRewardID = "rewardedVideo",
                diamondsRewardButton = [.. buttons.Select(b => b.GetComponent<Button>()!)],
                loadTimeLimit = loadTimeLimit,
            });
        });
        return new Rig(stage, ads, kit, buttons);
    }

    /// <summary>
    /// Goes on from Load to a ready video: the kit reports the placement ready, and one frame later
    /// the manager has shown the buttons.
    /// </summary>
    private static Rig Ready(TestGame game)
    {
        var rig = Load(game);
        rig.kit.MakeReady(Placement);
        game.host.Step();
        Assert.True(rig.ButtonsShown);
        return rig;
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, AndroidId, "rewardedVideo_Android")]
    [InlineData(RuntimePlatform.Desktop, AndroidId, "rewardedVideo_Android")]
    [InlineData(RuntimePlatform.IPhonePlayer, IosId, "rewardedVideo_iOS")]
    public void TheFirstFrameListensInitialisesAndLoadsThePlacementWithItsPlatformSuffix(RuntimePlatform platform, string gameId, string placement)
    {
        using var game = new TestGame();
        var rig = Load(game, platform);

        // The order matters as well as the calls: the listener is added before Initialize, so no
        // report from the kit can come too early to be heard. Desktop takes the Android id and
        // suffix.
        Assert.Equal(["AddListener", $"Initialize {gameId} False True", "Load " + placement], rig.kit.calls);
        // The manager writes the suffixed name back into its own field, which started as plain
        // rewardedVideo; payouts are matched against the full name.
        Assert.Equal(placement, rig.ads.diamondRewardID);
        Assert.Equal(gameId, rig.ads.AdsGameId);

        // The ids are the service's settings: no log line gives them away.
        Assert.DoesNotContain(game.host.log.Entries, e => e.Text.Contains(gameId, StringComparison.Ordinal) || e.Text.Contains("rewardedVideo", StringComparison.Ordinal));
    }

    [Fact]
    public void WhileNotReadyOneRequestIsPendingAndTheButtonsShowOnlyOnceAVideoIsReady()
    {
        using var game = new TestGame();
        var rig = Load(game);

        // Ten seconds is well inside the default limit of 30, so a second request here would be a
        // repeat and not a retry.
        game.host.Advance(10f);
        Assert.Equal(1, rig.Loads);
        Assert.True(rig.ButtonsHidden);

        rig.kit.MakeReady(Placement);
        game.host.Step();
        Assert.True(rig.ButtonsShown);

        // A show uses the video up: the next frame asks for another, once, and the buttons stay until the outcome.
        rig.ads.ShowDimondRewardedVideo();
        game.host.Advance(5f);
        // One request for the first video and one for its replacement; 5 seconds of frames add no
        // more.
        Assert.Equal(2, rig.Loads);
        Assert.True(rig.ButtonsShown);
    }

    /// <summary>A load the kit reports failed, or one that never completes, is asked for again, one request at a time.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedOrStalledLoadIsRetried(bool kitReportsError)
    {
        using var game = new TestGame();
        var rig = Load(game, loadTimeLimit: 4f);

        game.host.Advance(1f);
        if (kitReportsError)
        {
            // A reported error does not wait for the time limit: the second request is out within
            // 0.6 seconds of it.
            rig.kit.Error("no fill");
            game.host.Advance(0.6f);
            Assert.Equal(2, rig.Loads);
        }
        else
        {
            // With a limit of 4 seconds, 1 + 2.8 = 3.8 is still inside it and 0.8 more makes 4.6,
            // so the second request falls between the two checks.
            game.host.Advance(2.8f);
            Assert.Equal(1, rig.Loads);
            game.host.Advance(0.8f);
            Assert.Equal(2, rig.Loads);
        }

        // The new request is the only one until it ends in its turn, and its success shows the buttons.
        game.host.Advance(2f);
        // Two seconds on, the second request is still within its own limit, which shows that the
        // time is counted afresh for each request.
        Assert.Equal(2, rig.Loads);
        rig.kit.MakeReady(Placement);
        game.host.Advance(10f);
        // Ten seconds is past the limit, but a request that has succeeded is no longer timed, so
        // nothing is asked for again.
        Assert.Equal(2, rig.Loads);
        Assert.True(rig.ButtonsShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARequestShowsTheVideoOnlyWhenOneIsReady(bool ready)
    {
        using var game = new TestGame();
        var rig = ready ? Ready(game) : Load(game);

        rig.ads.ShowDimondRewardedVideo();

        Assert.Equal(ready ? ["Show " + Placement] : [], rig.kit.shows);
        Assert.Equal(ready ? 0 : 1, game.Logged(AdsManager.NotReadyMessage));
        // Asking for the video pays nothing by itself; only a finished show does.
        Assert.Equal(0, rig.stage.gm.GetCurrency());
    }

    /// <summary>
    /// A finished show pays 40, hides the buttons and opens the panel only when the placement
    /// matches exactly, letter case and suffix included. A skipped one hides the buttons for the
    /// matching placement but pays nothing. A failed one hides them whatever the placement, as the
    /// interstitial row shows.
    /// </summary>
    [Theory]
    [InlineData(ShowResult.Finished, Placement, 40, true, true)]
    [InlineData(ShowResult.Finished, "rewardedVideo", 0, false, false)]
    [InlineData(ShowResult.Finished, "rewardedvideo_android", 0, false, false)]
    [InlineData(ShowResult.Skipped, Placement, 0, true, false)]
    [InlineData(ShowResult.Skipped, "rewardedVideo_iOS", 0, false, false)]
    [InlineData(ShowResult.Failed, Placement, 0, true, false)]
    [InlineData(ShowResult.Failed, "interstitial", 0, true, false)]
    public void TheOutcomeOfAShowPaysHidesAndOpensAsItsResultAndPlacementSay(ShowResult result, string placement, int paid, bool hidden, bool panelOpen)
    {
        using var game = new TestGame();
        var rig = Ready(game);
        rig.ads.ShowDimondRewardedVideo();

        rig.kit.Finish(placement, result);
        game.host.Step();

        Assert.Equal(paid, rig.stage.gm.GetCurrency());
        Assert.Equal(hidden, rig.ButtonsHidden);
        // Asserted along with ButtonsHidden so that one button left in the wrong state cannot
        // pass.
        Assert.Equal(!hidden, rig.ButtonsShown);
        Assert.Equal(panelOpen, rig.stage.canvas.GetShowReward());
        Assert.Equal(result == ShowResult.Failed ? 1 : 0, game.Logged(AdsManager.FailedMessage));

        // A payout is on disk at once; nothing else writes the file.
        if (paid > 0)
        {
            Assert.Equal(("40", "System.Int32"), game.SavedEntries()["currency"]);
        }
        else
        {
            // With nothing paid there must be no save file at all, which also shows that the paid
            // case's file comes from the payout.
            Assert.False(File.Exists(game.saveFile));
        }
    }

    [Fact]
    public void ASecondPayoutKeepsTheRewardPanelOpen()
    {
        using var game = new TestGame();
        var rig = Ready(game);
        rig.ads.ShowDimondRewardedVideo();

        rig.kit.Finish(Placement, ShowResult.Finished);
        // Finishing twice pays twice, 2 x 40 = 80. A panel that was switched over instead of
        // opened would be closed again by this second result.
        rig.kit.Finish(Placement, ShowResult.Finished);
        game.host.Advance(1f);

        Assert.Equal(80, rig.stage.gm.GetCurrency());
        Assert.True(rig.stage.canvas.GetShowReward());
        // After a second of frames the panel must be close to full size, so it is open on screen
        // and not only by its flag.
        Assert.True(rig.stage.panels[1].transform.localScale.X > 0.9f);
    }

    [Fact]
    public void TheManagerStopsListeningWhenItsObjectGoes()
    {
        using var game = new TestGame();
        var rig = Load(game);

        Component.Destroy(rig.ads.gameObject);
        game.host.Step();

        // The listener added in the first frame must be taken off again, or the kit would go on
        // calling a manager whose object is gone.
        Assert.Equal(0, rig.kit.listenerCount);
    }

    /// <summary>
    /// The limit itself counts: exactly 24 hours is due, while 23.99 hours is 36 seconds short and
    /// is not. With null no time is set, so the earliest possible date stands and the reward is
    /// due.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(24.0, true)]
    [InlineData(23.99, false)]
    public void TheDailyRewardIsDueTwentyFourHoursAfterItsTime(double? hoursAgo, bool due)
    {
        using var game = new TestGame();
        var rig = Load(game);
        var now = new DateTime(2025, 3, 9, 8, 30, 0, DateTimeKind.Local);
        // A fixed clock keeps the 36-second margin exact however long the test takes.
        game.runtime.clockOverride = () => now;

        // Right after launch the time is the earliest there is, and nothing has been tested yet.
        Assert.Equal(DateTime.MinValue, rig.ads.GetRewardTime());
        // Still false although that earliest time would make the reward due: the answer changes
        // only when SetDailyReward makes the comparison.
        Assert.False(rig.ads.GetDailyReward());

        if (hoursAgo is double hours)
        {
            rig.ads.SetRewardTime(now.AddHours(-hours));
        }

        rig.ads.SetDailyReward();
        Assert.Equal(due, rig.ads.GetDailyReward());
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void TheInternetIsAvailableOnACarrierOrALocalNetwork(NetworkReachability reachability, bool available)
    {
        using var game = new TestGame();
        var rig = Load(game);
        // Replaces the machine's real network state, so the result does not depend on where the
        // test runs.
        game.runtime.reachabilityOverride = reachability;

        Assert.Equal(available, rig.ads.InternetAvailable());
    }
}
