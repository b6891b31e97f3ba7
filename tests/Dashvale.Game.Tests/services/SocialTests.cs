/*
 * Drives the social code through fakes: each test builds a TestGame, loads a Stage with a scripted
 * kit and bridge, triggers one action, then compares recorded calls, log lines and game state.
 * Callbacks the kit was handed, such as login, share, initComplete and appLink, are kept by the
 * fake, and a test invokes them itself to play the service's answer. Load marks the log after
 * start-up, so Lines returns only what the action logged. The kit's call list is not reset there,
 * so a test that needs a clean one clears it or skips the start-up entry.
 */
using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Services;

namespace Dashvale.Game.Tests.Services;

/// <summary>
/// Sharing, the game's page, the promotion's messages and the review alert, driven through a
/// scripted social kit and a scripted phone system: no network, no browser.
/// </summary>
public class SocialTests
{
    /// <summary>
    /// Bundles what a test touches after Load, so assertions can read the kit, the bridge and the
    /// log from one place.
    /// </summary>
    private sealed class Fixture(TestGame game, Stage stage, FacebookManager facebook, ScriptedSocialKit kit, ScriptedAndroidBridge bridge)
    {
        /// <summary>
        /// Count of log entries to skip in Lines. It is an index into the game's whole log, so
        /// earlier entries stay available to a test that searches all of it.
        /// </summary>
        private int mark;

        public TestGame game { get; } = game;

        public Stage stage { get; } = stage;

        public FacebookManager facebook { get; } = facebook;

        public ScriptedSocialKit kit { get; } = kit;

        public ScriptedAndroidBridge bridge { get; } = bridge;

        /// <summary>
        /// Read from the singleton on each use, so it is valid only once the stage has loaded.
        /// </summary>
        public SharingManager sharing => SharingManager.instance!;

        /// <summary>Forgets what was logged so far.</summary>
        public void Mark() => mark = game.host.log.Entries.Count;

        /// <summary>The lines logged since the mark, as "level: text".</summary>
        public string[] Lines() => game.host.log.Entries.Skip(mark).Select(e => e.Level.ToString().ToLowerInvariant() + ": " + e.Text).ToArray();
    }

    /// <summary>A stage whose social manager has the scripted kit, already initialised, past its first frame.</summary>
    private static Fixture Load(TestGame game, bool initialised = true)
    {
        // Set before the manager starts, because start-up branches on it: a ready kit is not asked
        // to initialise again, while one that is not ready gets an Init call.
        var kit = new ScriptedSocialKit { isInitialized = initialised };
        var bridge = new ScriptedAndroidBridge();
        FacebookManager facebook = null!;
        // The callback puts both fakes and the app id in place during the load, so start-up code
        // already meets them rather than a real kit or phone.
        var stage = Stage.Load(game, _ =>
        {
            facebook = new GameObject("facebook").AddComponent(new FacebookManager { kit = kit });
            var sharing = game.Named("sharing").GetComponent<SharingManager>()!;
            sharing.bridge = bridge;
            sharing.androidAppID = "com.example.run";
        });
        // Guards the whole fixture: were another manager the singleton, game code would talk to a
        // kit that the tests don't watch.
        Assert.Same(facebook, Singleton<FacebookManager>.Instance);
        var fixture = new Fixture(game, stage, facebook, kit, bridge);
        fixture.Mark();
        return fixture;
    }

    /// <summary>
    /// Ends in the androidAppID that Load sets; the two must change together.
    /// </summary>
    private const string StoreLink = "https://play.google.com/store/apps/details?id=com.example.run";

    /// <summary>
    /// Columns are network, logged in beforehand, expected kit calls and expected log lines.
    /// Without a network nothing reaches the kit, whatever the login state; with either kind of
    /// network only the login state matters.
    /// </summary>
    public static TheoryData<NetworkReachability, bool, string[], string[]> Shares => new()
    {
        { NetworkReachability.NotReachable, false, [], ["error: Error. Check internet connection!"] },
        { NetworkReachability.NotReachable, true, [], ["error: Error. Check internet connection!"] },
        { NetworkReachability.ReachableViaLocalAreaNetwork, false, ["LogIn True gaming_profile,email", $"ShareLink {StoreLink}|||none"], [] },
        { NetworkReachability.ReachableViaCarrierDataNetwork, true, [$"ShareLink {StoreLink}|||none"], [] },
    };

    /// <summary>
    /// The login callback is not invoked here, yet ShareLink is expected straight after LogIn,
    /// which proves that sharing does not wait for the login's answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shares))]
    public void ASharePostLogsInOnlyWhenLoggedOutAndSharesTheStoreLinkInTheSameCall(NetworkReachability network, bool loggedIn, string[] calls, string[] lines)
    {
        using var game = new TestGame();
        var f = Load(game);
        game.runtime.reachabilityOverride = network;
        f.kit.isLoggedIn = loggedIn;
        // Drops the call made during start-up, so the expected lists hold only what sharePost
        // causes.
        f.kit.calls.Clear();

        f.facebook.sharePost();

        Assert.Equal(calls, f.kit.calls);
        Assert.Equal(lines, f.Lines());
    }

    [Fact]
    public void EachLoginHasAFreshNonceThatIsNeverLogged()
    {
        using var game = new TestGame();
        var f = Load(game);
        game.runtime.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;

        // No login answer is played, so the kit still counts as logged out at the second call and
        // a second login, with a second nonce, is made.
        f.facebook.sharePost();
        f.facebook.sharePost();

        Assert.Equal(2, f.kit.nonces.Count);
        Assert.NotEqual(f.kit.nonces[0], f.kit.nonces[1]);
        // Exactly 16 characters, each a lower-case letter, a digit or an underscore.
        Assert.All(f.kit.nonces, n => Assert.Matches("^[a-z0-9_]{16}$", n));
        // Searches the entire log, start-up included, not just the lines since the mark.
        Assert.DoesNotContain(game.host.log.Entries, e => f.kit.nonces.Any(n => e.Text.Contains(n, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Columns are cancelled, error, post id and expected lines. Cancellation or a non-empty error
    /// wins over a post id; failing those, an empty id gives the success line and a filled one is
    /// logged itself. The last error line is compared character for character, including its two
    /// replacement characters.
    /// </summary>
    public static TheoryData<bool, string, string, string[]> ShareOutcomes => new()
    {
        // Cancelled with a post id: the error lines, never the id.
        { true, "", "123_456", ["error: ShareLink Error: {\"cancelled\":true}", "info: Canceled: True", "info: koniec b\uFFFD\uFFFDdu"] },
        { false, "no network", "", ["error: ShareLink Error: {\"cancelled\":true}", "info: Canceled: False", "info: koniec b\uFFFD\uFFFDdu"] },
        { false, "", "", ["info: ShareLink success!"] },
        { false, "", "123_456", ["info: 123_456"] },
    };

    [Theory]
    [MemberData(nameof(ShareOutcomes))]
    public void AShareReportsItsOutcome(bool cancelled, string error, string postId, string[] lines)
    {
        using var game = new TestGame();
        var f = Load(game);
        game.runtime.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        f.kit.isLoggedIn = true;
        f.facebook.sharePost();

        // Every row passes the same raw result text, which should surface only in the error line,
        // so the successful rows also show that it is left out there.
        f.kit.share!(new ShareResult(cancelled, error, "{\"cancelled\":true}", postId));

        Assert.Equal(lines, f.Lines());
    }

    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "info: User cancelled login" })]
    public void ALoginThatLeavesNobodyLoggedInSaysSo(bool loggedInAfter, string[] lines)
    {
        using var game = new TestGame();
        var f = Load(game);
        game.runtime.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Needed to hand the kit its login callback, which exists only after a share while logged
        // out and online.
        f.facebook.sharePost();

        // The kit's state and the result's cancelled value are set to agree, so these rows don't
        // tell which of the two the manager reads.
        f.kit.isLoggedIn = loggedInAfter;
        f.kit.login!(new LoginResult(!loggedInAfter, string.Empty));

        Assert.Equal(lines, f.Lines());
    }

    [Fact]
    public void StartingInitialisesTheKitOnceAndReportsActivationsOnlyWhenItIsReady()
    {
        using var game = new TestGame();
        var f = Load(game, initialised: false);
        // Loading alone must have asked for Init; the activation waits for the kit's completion
        // callback.
        Assert.Equal(["Init"], f.kit.calls);

        // A failed start is logged and activates nothing.
        f.kit.initComplete!();
        Assert.Equal(["info: Failed to Initialize the Facebook SDK"], f.Lines());
        Assert.Equal(["Init"], f.kit.calls);

        // The same callback now finds a ready kit and activates the app. The direct Initialize
        // call then activates a second time but adds no second Init.
        f.kit.isInitialized = true;
        f.kit.initComplete!();
        f.facebook.Initialize();
        Assert.Equal(["Init", "ActivateApp", "ActivateApp"], f.kit.calls);
    }

    [Theory]
    [InlineData("", new string[0])]
    [InlineData("https://example.com/run?from=link", new[] { "info: https://example.com/run?from=link" })]
    public void TheAppLinkIsLoggedOnlyWhenThereIsOne(string url, string[] lines)
    {
        using var game = new TestGame();
        var f = Load(game);

        f.facebook.openFB();
        f.kit.appLink!(new AppLinkResult(url));

        // Skips the one call made at start-up, leaving the link request alone.
        Assert.Equal(["GetAppLink"], f.kit.calls.Skip(1));
        Assert.Equal(lines, f.Lines());
    }

    /// <summary>
    /// Columns are app installed, activity fails, launch intent fails and expected address. A
    /// failing launch intent falls back to the web address even with the app installed, whereas a
    /// failing activity opens nothing at all.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "OpenURL fb://page/104729381652047")]
    [InlineData(false, false, false, "OpenURL https://www.facebook.com/104729381652047")]
    [InlineData(true, false, true, "OpenURL https://www.facebook.com/104729381652047")]
    [InlineData(true, true, false, null)]
    public void ThePageOpensInTheAppWhenInstalledElseInTheBrowser(bool installed, bool activityFails, bool launchFails, string? opened)
    {
        using var game = new TestGame();
        var f = Load(game);
        f.bridge.appInstalled = installed;
        f.bridge.activityFails = activityFails;
        f.bridge.launchIntentFails = launchFails;

        f.sharing.ShowFacebookPage();

        // Compares the full list, so a page opened twice, once in the app and once in the browser,
        // would fail.
        Assert.Equal(opened == null ? [] : [opened], f.bridge.calls);
        Assert.Equal("info: Showing Facebook Page.", f.Lines()[0]);
    }

    /// <summary>
    /// Columns are message, state before, whether the promotion is shown, and state after. Loaded
    /// shows it and leaves the state alone; shown and failed both lead to the start screen; an
    /// unknown message is logged and otherwise ignored.
    /// </summary>
    [Theory]
    [InlineData("onPromotionLoaded", GameState.GameOver, true, GameState.GameOver)]
    [InlineData("onPromotionShown", GameState.GameOver, false, GameState.StartScreen)]
    [InlineData("onPromotionFailed", GameState.Unlockables, false, GameState.StartScreen)]
    [InlineData("onPromotionShown", GameState.StartScreen, false, GameState.StartScreen)]
    [InlineData("somethingElse", GameState.GameOver, false, GameState.GameOver)]
    // A late message must not end a run.
    [InlineData("onPromotionShown", GameState.Gameplay, false, GameState.Gameplay)]
    [InlineData("onPromotionFailed", GameState.Dying, false, GameState.Dying)]
    public void PromotionMessagesShowThePromotionOrReturnToTheStartOutsideARun(string message, GameState before, bool shows, GameState after)
    {
        using var game = new TestGame();
        var f = Load(game);
        f.stage.gm.SetGameState(before);
        // Marks again so that nothing logged by the state change can take the place of the first
        // line checked below.
        f.Mark();

        f.sharing.CallbackMessage(message);

        Assert.Equal("info: Callback message received: " + message, f.Lines()[0]);
        Assert.Equal(shows ? ["CallStatic com.marlowen.promotion.MainActivity ShowPromotion True"] : [], f.bridge.calls);
        Assert.Equal(after, f.stage.state);
    }

    /// <summary>
    /// Ok and Other both set the flag, even where Other is captioned Never; only Cancel leaves it
    /// unset.
    /// </summary>
    [Theory]
    [InlineData(ReviewAlertButton.Ok, "Rate", "Later", "Never", "Rate", true)]
    [InlineData(ReviewAlertButton.Other, "Rate", "Later", "Never", "Never", true)]
    [InlineData(ReviewAlertButton.Cancel, "Rate", "Later", "Never", "Later", false)]
    // Equal or empty captions: the button decides, not its text.
    [InlineData(ReviewAlertButton.Cancel, "OK", "OK", "OK", "OK", false)]
    [InlineData(ReviewAlertButton.Cancel, "", "", "", "", false)]
    [InlineData(ReviewAlertButton.Ok, "", "", "", "", true)]
    public void TheReviewFlagFollowsThePressedButtonAndItsCaptionIsLogged(ReviewAlertButton button, string ok, string cancel, string other, string logged, bool made)
    {
        using var game = new TestGame();
        var f = Load(game);
        f.sharing.ok = ok;
        f.sharing.cancel = cancel;
        f.sharing.other = other;

        f.sharing.AlertButtonClicked(button);

        Assert.Equal("info: Alert button clicked: " + logged, f.Lines()[0]);
        Assert.Equal(made, f.sharing.reviewMade);
        // Saved at once when made; a refusal writes nothing.
        Assert.Equal(made, File.Exists(game.saveFile) && game.SavedEntries()["reviewMade"].value == "True");

        // Once made it stays made.
        f.sharing.AlertButtonClicked(ReviewAlertButton.Cancel);
        // The extra Cancel covers both directions: a set flag is not cleared, and an unset one is
        // not set.
        Assert.Equal(made, f.sharing.reviewMade);
    }

    /// <summary>
    /// Follows the whole path from ShowRatePanel through the dialog's Ok button to the flag, the
    /// log line and the opened address.
    /// </summary>
    [Fact]
    public void TheRatingPromptIsTheReviewAlertAndOpensTheSameStoreAddressThatIsShared()
    {
        using var game = new TestGame();
        var f = Load(game);
        var opened = new List<string>();
        // Collects addresses instead of opening a browser; returning true reports each one as
        // opened.
        game.runtime.urlOpener = url =>
        {
            opened.Add(url);
            return true;
        };
        f.sharing.title = "Like it?";
        f.sharing.ok = "Sure";

        f.stage.gm.ShowRatePanel();
        var alert = RatePromptDialog.instance!;
        Assert.True(alert.isShowing);
        alert.Press(ReviewAlertButton.Ok);

        Assert.False(alert.isShowing);
        Assert.True(f.sharing.reviewMade);
        Assert.Equal([StoreLink], opened);
        // Sharing takes its link from here, so equality ties the rating and sharing addresses
        // together.
        Assert.Equal(StoreLink, FacebookManager.storeLink);
        Assert.Contains("info: Alert button clicked: Sure", f.Lines());
    }

    [Fact]
    public void HidingTheGameFreezesTimeUntilItIsShownAgainOrTheKitNoLongerCoversIt()
    {
        using var game = new TestGame();
        var f = Load(game);
        // Must be true before any frame runs, since a frame that finds the game uncovered starts
        // time again.
        f.kit.isCoveringGame = true;

        // The argument says whether the game is shown: false freezes time and true releases it.
        f.facebook.OnHideGame(false);
        double before = game.runtime.time;
        // Thirty frames pass while game time stands still, so the freeze has to outlast more than
        // the next frame.
        game.host.Step(30);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(before, game.runtime.time);

        f.facebook.OnHideGame(true);
        game.host.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(game.runtime.time > before);

        // The kit's interface went away without saying so: the next frame starts time again.
        f.facebook.OnHideGame(false);
        f.kit.isCoveringGame = false;
        game.host.Step();
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The kit's state changes while the game is paused, and the scale is checked right after
    /// resuming with no Step between, so the resume itself must settle it.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void OnResumeTheGameIsFrozenOnlyWhileTheKitStillCoversIt(bool stillCovering, float scale)
    {
        using var game = new TestGame();
        var f = Load(game);
        f.kit.isCoveringGame = true;
        f.facebook.OnHideGame(false);

        game.host.Pause(true);
        f.kit.isCoveringGame = stillCovering;
        game.host.Pause(false);

        Assert.Equal(scale, Time.timeScale);
    }
}
