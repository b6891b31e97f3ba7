/*
 * Drives the desktop reward card frame by frame through initialising, loading, showing and ending,
 * and checks what its listener is told and when. Each test builds a Rig, which owns the game, the
 * kit and one recording listener, and disposes it at the end. Calls into the kit go through
 * Rig.Call, which makes the listener fail the test if it is told anything before the call returns,
 * so expected notices are looked for after a further Step. The usual order is Initialize,
 * LoadAndWait, Show and then an ending read by Finish, with the heard list cleared wherever an
 * exact list is compared next.
 */
using Dashvale.Engine.Input;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Platform;

/// <summary>The desktop reward card, driven through the kit's interface as the game drives it.</summary>
public class DesktopAdvertisingKitTests
{
    private const string GameId = "4817305";
    private const string Placement = "rewardedVideo_Android";

    /// <summary>
    /// Time scale 0 is the telling case: a load counted in scaled time would stand still and run
    /// into the 1.1 s limit below.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ALoadIsReadyAfterAboutASecondOfUnscaledTimeAndNotBefore(float timeScale)
    {
        using var rig = Rig.Bare();
        rig.Initialize();
        rig.game.runtime.timeScale = timeScale;
        // The stamp is taken before the request, so both limits below count from the moment of
        // asking.
        double asked = rig.game.runtime.unscaledTime;
        rig.Call(k => k.Load(Placement));

        while (rig.game.runtime.unscaledTime - asked < 0.95)
        {
            Assert.False(rig.kit.IsReady(Placement), $"ready after {rig.game.runtime.unscaledTime - asked:0.000} s");
            rig.Step();
        }

        while (!rig.kit.IsReady(Placement))
        {
            Assert.True(rig.game.runtime.unscaledTime - asked < 1.1, "not ready after 1.1 s");
            rig.Step();
        }

        // Readiness belongs to one placement id, not to the kit as a whole. The listener has still
        // heard nothing here, because polling sees the load finish one frame before the notice
        // goes out.
        Assert.False(rig.kit.IsReady("another placement"));
        Assert.Empty(rig.listener.heard);
        rig.Step();
        Assert.Equal(["ready " + Placement], rig.listener.heard);

        // Asking again for a ready placement neither reloads it nor tells anything new.
        rig.Call(k => k.Load(Placement));
        // Ninety frames are about 1.5 s, longer than a load takes, so a second load would have
        // added a second "ready" line by now.
        rig.Step(90);
        Assert.True(rig.kit.IsReady(Placement));
        Assert.Single(rig.listener.heard);
    }

    /// <summary>The card holds every press on the real start screen: no run starts, no button behind it works.</summary>
    [Theory]
    [InlineData("skip")]
    [InlineData("collect")]
    public void TheCardHoldsThePointerAndEndsSkippedOrFinished(string ending)
    {
        using var rig = Rig.OnStartScreen();
        rig.Initialize(testMode: true);
        rig.LoadAndWait();
        // Loading left a "ready" line behind; it is dropped so the list after Show can be compared
        // exactly.
        rig.listener.heard.Clear();

        rig.Call(k => k.Show(Placement));
        Assert.True(rig.card.activeInHierarchy);
        // Showing uses up the load at once, within the call, while the "start" notice waits for
        // the next frame.
        Assert.False(rig.kit.IsReady(Placement));
        Assert.Empty(rig.listener.heard);
        rig.Step();
        Assert.Equal(["start " + Placement], rig.listener.heard);

        // The corners, the middle, the shop and gems buttons below, a letterbox-side edge.
        var start = rig.game.Named("start screen");
        foreach (var at in new[] { new Vector2(2, 2), new Vector2(448, 798), new Vector2(225, 400), Centre(start, "shop button"), Centre(start, "currency button"), new Vector2(-30, 400) })
        {
            // The 0.4 s hold is 24 frames with the finger down. The position is compared along
            // with the state only so that a failure names the spot that leaked through.
            rig.Tap(at, hold: 0.4f);
            Assert.Equal((at, GameState.StartScreen), (at, rig.game.state));
        }

        // The state alone would not reveal a screen opened behind the card while the game stayed
        // at StartScreen, so the screen itself is checked too.
        Assert.False(rig.game.Named("unlockables screen").activeSelf);

        // "Collect" is locked until the clip's end.
        var collect = Centre(rig.card, "collect button");
        rig.Tap(collect);
        // The lock is tried by pointer and by a direct call, so it has to hold in the kit and not
        // just in the button.
        rig.Call(k => k.Collect());
        Assert.True(rig.kit.isShowing);

        if (ending == "skip")
        {
            // Tap steps one frame after the release and Finish first asserts that no ending has
            // been heard, so the result must arrive exactly one frame after the tap is over.
            rig.Tap(Centre(rig.card, "skip button"));
            Assert.Equal(ShowResult.Skipped, rig.Finish());
        }
        else
        {
            rig.StepWhile(() => !rig.kit.clipEnded, DesktopAdvertisingKit.ClipSeconds + 0.2f);
            // The tolerance of 0.02 s is a little over one frame (1/60 s, about 0.017), as the end
            // can only be noticed on a frame boundary.
            Assert.InRange(rig.kit.showTime, DesktopAdvertisingKit.ClipSeconds - 0.02f, DesktopAdvertisingKit.ClipSeconds + 0.02f);
            rig.Step();
            Assert.False(Child(rig.card, "skip button").activeSelf);
            rig.Tap(collect);
            Assert.Equal(ShowResult.Finished, rig.Finish());
        }

        Assert.False(rig.card.activeInHierarchy);
        Assert.Equal(GameState.StartScreen, rig.game.state);

        // Used up: not ready again until a new load has had its second.
        rig.Step(120);
        Assert.False(rig.kit.IsReady(Placement));
        rig.LoadAndWait();
        Assert.True(rig.kit.IsReady(Placement));
        Assert.DoesNotContain(rig.game.host.log.Entries, e => e.Text.Contains(GameId, StringComparison.Ordinal));
    }

    /// <summary>
    /// The names double as switches for the set-up below. Those without a case of their own in the
    /// switch need nothing beyond the initialising step, or the lack of it.
    /// </summary>
    public static TheoryData<string> NotReadyCases() => ["before initialising", "without a game id", "never loaded", "still loading", "already shown", "while another shows", "another placement"];

    /// <summary>
    /// A refused show is answered like a played one, by a later notice and never inside the call:
    /// first an error, then a finish with Failed for the placement that was asked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotReadyCases))]
    public void AShowThatCannotPlayFailsOnTheNextFrameWithAnErrorNotice(string situation)
    {
        using var rig = Rig.Bare();
        string asked = situation == "another placement" ? "other_Android" : Placement;
        if (situation == "without a game id")
        {
            // The id is a single space, so blank counts as missing. The 90 frames give a load more
            // than its usual second, which rules out that the show fails merely because loading is
            // still under way.
            rig.Call(k => k.Initialize(" ", false, true));
            rig.Call(k => k.Load(Placement));
            rig.Step(90);
        }
        else if (situation != "before initialising")
        {
            rig.Initialize();
        }

        switch (situation)
        {
            case "still loading":
                rig.Call(k => k.Load(Placement));
                // Half a second, about midway through a load.
                rig.Step(30);
                break;
            case "already shown":
                rig.LoadAndWait();
                rig.Call(k => k.Show(Placement));
                // This frame delivers "start", and the one after Skip delivers the ending, so the
                // first show is completely over before the second is asked for.
                rig.Step();
                rig.Call(k => k.Skip());
                rig.Step();
                break;
            case "while another shows":
                rig.LoadAndWait();
                rig.Call(k => k.Show(Placement));
                rig.Step();
                break;
            case "another placement":
                rig.LoadAndWait();
                break;
        }

        // A refused show must leave a running one alone. Comparing with the value from before
        // covers that case and the closed card with the same assertions.
        bool wasShowing = rig.kit.isShowing;
        rig.listener.heard.Clear();
        rig.Call(k => k.Show(asked));
        Assert.Empty(rig.listener.heard);
        rig.Step();

        // The error's wording is cut down to its first word and left free, while the finish line
        // must match whole, for example "finish other_Android Failed".
        Assert.Equal(["error", "finish " + asked + " Failed"], rig.listener.heard.Select(h => h.StartsWith("error", StringComparison.Ordinal) ? "error" : h));
        Assert.Equal(wasShowing, rig.kit.isShowing);
        Assert.Equal(wasShowing, rig.card.activeInHierarchy);
        Assert.DoesNotContain(rig.listener.heard, h => h.Contains(GameId, StringComparison.Ordinal));
    }

    /// <summary>A paused application (a minimised window) stops the clip; a game paused at time scale 0 does not.</summary>
    [Fact]
    public void ThePausedApplicationStopsTheClipWhereItIs()
    {
        using var rig = Rig.Bare();
        rig.Initialize();
        rig.LoadAndWait();
        rig.Call(k => k.Show(Placement));
        rig.Step(60);
        float before = rig.kit.clipTime;
        Assert.InRange(before, 0.9f, 1.1f);

        rig.game.host.Pause(true);
        // Ten seconds of frames, well beyond the clip's length, so a clip that kept counting would
        // have ended.
        rig.Step(600);
        Assert.Equal(before, rig.kit.clipTime);
        Assert.False(rig.kit.clipEnded);

        rig.game.host.Pause(false);
        rig.game.runtime.timeScale = 0f;
        rig.Step(60);
        Assert.InRange(rig.kit.clipTime - before, 0.9f, 1.1f);
        // About 120 unpaused frames, two seconds, have played by now. The bar must equal the kit's
        // own progress exactly, so the card has to be redrawn from the same value within the
        // frame.
        Assert.Equal(rig.kit.clipProgress, rig.card.GetComponentsInChildren<Image>().Single(i => i.gameObject.name == "fill").fillAmount);
        Assert.Equal("3", rig.card.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "seconds").text);
    }

    /// <summary>Esc closes the card as a skip, not the window as well; Enter collects, once "Collect" is unlocked.</summary>
    [Theory]
    [InlineData(KeyCode.Escape, false, "Skipped")]
    [InlineData(KeyCode.Escape, true, "Finished")]
    [InlineData(KeyCode.Return, true, "Finished")]
    [InlineData(KeyCode.Return, false, null)]
    public void TheKeyboardSkipsOrCollects(KeyCode key, bool atTheEnd, string? result)
    {
        using var rig = Rig.Bare();
        rig.Initialize();
        rig.LoadAndWait();
        rig.Call(k => k.Show(Placement));
        // 310 frames are about 5.2 s, enough to be past the clip's end; 60 frames are one second,
        // with "Collect" still locked.
        rig.Step(atTheEnd ? 310 : 60);
        rig.listener.heard.Clear();

        var keyboard = rig.game.runtime.keyboard;
        // The key is down for exactly one frame. Esc must be marked as used in that same frame,
        // which keeps the window from acting on it too; Enter must leave Esc unmarked.
        keyboard.Report(key, true);
        rig.Step();
        Assert.Equal(key == KeyCode.Escape, keyboard.WasUsed(KeyCode.Escape));
        keyboard.Report(key, false);
        rig.Step();

        // A null result means the key did nothing: no notice at all, and the card stays open. Esc
        // after the clip's end counts as Finished, since the reward is already earned.
        Assert.Equal(result == null ? [] : ["finish " + Placement + " " + result], rig.listener.heard);
        Assert.Equal(result == null, rig.kit.isShowing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTestMarkShowsOnlyInTestMode(bool testMode)
    {
        using var rig = Rig.Bare();
        rig.Initialize(testMode);
        rig.LoadAndWait();
        rig.Call(k => k.Show(Placement));
        // Inactive objects are searched as well, because Single would throw on a hidden mark
        // instead of reporting it as not shown.
        Assert.Equal(testMode, rig.card.GetComponentsInChildren<RectTransform>(includeInactive: true).Single(r => r.gameObject.name == "test mark").gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The listener leaves while a load is under way, so the notice of that load must be dropped
    /// along with those of the later show and skip.
    /// </summary>
    [Fact]
    public void ARemovedListenerHearsNothingMore()
    {
        using var rig = Rig.Bare();
        rig.Initialize();
        rig.Call(k => k.Load(Placement));
        rig.Call(k => k.RemoveListener(rig.listener));
        rig.Step(90);
        rig.Call(k => k.Show(Placement));
        rig.Step();
        rig.Call(k => k.Skip());
        rig.Step(2);
        Assert.Empty(rig.listener.heard);
    }

    /// <summary>
    /// Finds hidden children too. Single makes a missing or doubled name throw, so names have to
    /// stay unique under the given object.
    /// </summary>
    private static GameObject Child(GameObject under, string name) =>
        under.GetComponentsInChildren<RectTransform>(includeInactive: true).Single(r => r.gameObject.name == name).gameObject;

    /// <summary>
    /// Gives the point in the viewport coordinates that Tap presses, so tests follow the layout
    /// when a button moves.
    /// </summary>
    private static Vector2 Centre(GameObject under, string name) =>
        under.GetComponentsInChildren<RectTransform>(includeInactive: true).Single(r => r.gameObject.name == name).GetViewportRect().center;

    /// <summary>Hears the kit, and fails the test if it is told anything while a call into the kit runs.</summary>
    private sealed class Listener : IAdsListener
    {
        /// <summary>
        /// One line per notice, words separated by spaces with the result last; Finish relies on
        /// that order to read the result back.
        /// </summary>
        public readonly List<string> heard = [];

        /// <summary>
        /// True only while Rig.Call is running a call into the kit.
        /// </summary>
        public bool inCall;

        public void OnAdsReady(string placementId) => Hear("ready " + placementId);

        public void OnAdsDidError(string message) => Hear("error " + message);

        public void OnAdsDidStart(string placementId) => Hear("start " + placementId);

        public void OnAdsDidFinish(string placementId, ShowResult result) => Hear("finish " + placementId + " " + result);

        private void Hear(string what)
        {
            Assert.False(inCall, "told inside a call: " + what);
            heard.Add(what);
        }
    }

    private sealed class Rig : IDisposable
    {
        public required TestGame game;
        public required DesktopAdvertisingKit kit;
        public required Listener listener;

        public GameObject card => kit.card!;

        /// <summary>The kit alone on an empty scene.</summary>
        public static Rig Bare()
        {
            var game = new TestGame();
            // Filled in by the loader's callback below, so With may only be called after the load
            // and its frame.
            DesktopAdvertisingKit kit = null!;
            game.host.Load("kit", () => kit = AdCardBuilder.Build());
            game.host.Step();
            return With(game, kit);
        }

        /// <summary>The kit over the whole game, on its start screen.</summary>
        public static Rig OnStartScreen()
        {
            var game = TestGame.Real();
            var kit = AdCardBuilder.Build();
            game.host.Step();
            return With(game, kit);
        }

        /// <summary>
        /// The flag is cleared in the finally block, so a call that throws does not make the
        /// notices of later frames look as if they came from inside a call.
        /// </summary>
        public void Call(Action<DesktopAdvertisingKit> call)
        {
            listener.inCall = true;
            try
            {
                call(kit);
            }
            finally
            {
                listener.inCall = false;
            }
        }

        public void Initialize(bool testMode = false) => Call(k => k.Initialize(GameId, testMode, enablePerPlacementLoad: true));

        /// <summary>
        /// The extra frame at the end lets the "ready" notice out, so it is already in the heard
        /// list when this returns and cannot turn up in the middle of a later check.
        /// </summary>
        public void LoadAndWait()
        {
            Call(k => k.Load(Placement));
            StepWhile(() => !kit.IsReady(Placement), 1.2f);
            Step();
        }

        public void Step(int frames = 1) => game.host.Step(frames);

        /// <summary>Steps frames while the condition holds, failing after the given unscaled seconds.</summary>
        public void StepWhile(Func<bool> condition, float within)
        {
            // Unscaled time keeps running at time scale 0, so the limit still ends the loop when
            // the game is frozen.
            double end = game.runtime.unscaledTime + within;
            while (condition())
            {
                Assert.True(game.runtime.unscaledTime < end, "waited too long");
                Step();
            }
        }

        public void Tap(Vector2 at, float hold = 0.1f)
        {
            game.host.Press(at);
            // Seconds become frames at 60 a second, cut to a whole number: 0.1 gives 6 and 0.4
            // gives 24. A hold below 1/60 s would press and release with no frame between.
            Step((int)(hold * 60f));
            game.host.Release();
            Step();
        }

        /// <summary>The show's one ending, delivered by the next frame.</summary>
        public ShowResult Finish()
        {
            var finishes = listener.heard.Where(h => h.StartsWith("finish ", StringComparison.Ordinal)).ToList();
            // Nothing may have ended yet, so an earlier show's ending has to be cleared from the
            // list before this is called again.
            Assert.Empty(finishes);
            Step();
            finishes = [.. listener.heard.Where(h => h.StartsWith("finish ", StringComparison.Ordinal))];
            Assert.Single(finishes);
            Assert.StartsWith("finish " + Placement + " ", finishes[0], StringComparison.Ordinal);
            // The last word is the result: "finish rewardedVideo_Android Skipped" gives
            // ShowResult.Skipped.
            return Enum.Parse<ShowResult>(finishes[0].Split(' ')[^1]);
        }

        public void Dispose() => game.Dispose();

        private static Rig With(TestGame game, DesktopAdvertisingKit kit)
        {
            var listener = new Listener();
            var rig = new Rig { game = game, kit = kit, listener = listener };
            // Even adding the listener goes through Call, so the kit may not answer it on the
            // spot.
            rig.Call(k => k.AddListener(listener));
            return rig;
        }
    }
}
