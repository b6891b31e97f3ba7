/*
 * Checks how numbers on labels move to a new value and how a gem and its number stay centred as a
 * pair. The counting tests build one label through the Counter helper, ask for a new value, step a
 * number of frames and read the text; sixty frames make one second. The layout tests compare
 * rectangles in the viewport after a frame, since that is when the adjuster places its two sides.
 * The last test checks the counters of the whole game.
 */
using Dashvale.Engine.UI;
using Dashvale.Game.Presentation;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Presentation;

/// <summary>Numbers that count to their new value, and gem badges that keep gem and number centred.</summary>
public class CounterTests
{
    [Theory]
    // No time to count: the target at once.
    [InlineData(0, 10, 0, false, 0, "10")]
    [InlineData(0, 10, -1, false, 0, "10")]
    // The first frame of a count still shows where it starts.
    [InlineData(4, 10, 1, false, 0, "4")]
    // 17 frames into a second: 2.83 shows as 2, and -2.83 as -2.
    [InlineData(0, 10, 1, false, 17, "2")]
    [InlineData(0, -10, 1, true, 17, "-2")]
    // The last frame before the end is still on the way (9.83); the target only at the end.
    [InlineData(0, 10, 1, false, 59, "9")]
    [InlineData(0, 10, 1, false, 61, "10")]
    [InlineData(0, 10, 2, false, 61, "5")]
    // A negative target is dropped unless negatives are allowed.
    [InlineData(3, -5, 1, false, 90, "3")]
    [InlineData(3, -5, 1, true, 90, "-5")]
    public void ACountShowsTheTruncatedWayToItsTarget(int from, int to, int duration, bool negatives, int frames, string shown)
    {
        // The shown value is from + (to - from) × frames / (60 × duration), cut towards zero and
        // not rounded. With a duration of 2, 61 frames give 10 × 61 / 120 = 5.08, shown as 5.
        using var game = new TestGame();
        var (text, counter) = Counter(game, from.ToString(), duration, negatives);

        counter.SetValue(to);
        game.host.Step(frames);

        Assert.Equal(shown, text.text);
    }

    [Fact]
    public void OverlappingCountsEndOnTheLastTotal()
    {
        using var game = new TestGame();
        var (text, counter) = Counter(game, "0");

        counter.SetValue(100);
        // Twenty of sixty frames towards 100 show 33, and the second count starts from that
        // number.
        game.host.Step(20);
        counter.SetValue(50);
        // The first count has now run its 60 frames while the second has run 40 of its own, about
        // 33 + 17 × 40 / 60 = 44. The range checked below excludes both 100 and the finished 50.
        game.host.Step(40);
        // The first count has just ended on its own target; the second is still writing after it.
        Assert.InRange(int.Parse(text.text), 33, 49);

        // Brings the second count to 70 frames, past its one second.
        game.host.Step(30);
        Assert.Equal("50", text.text);
    }

    [Fact]
    public void AddValueCountsFromTheShownNumberAndRefusesText()
    {
        using var game = new TestGame();
        var (text, counter) = Counter(game, "7");

        counter.AddValue(5);
        game.host.Step(70);
        Assert.Equal("12", text.text);

        // A label that does not hold a number gives AddValue nothing to start from, so it leaves
        // the text alone and logs one line.
        text.text = "lots";
        counter.AddValue(5);
        game.host.Step(70);
        Assert.Equal("lots", text.text);
        Assert.Equal(1, game.LoggedStartingWith("SmoothValueChanger on "));
    }

    [Fact]
    public void HidingALabelMidCountLeavesItOnItsTarget()
    {
        using var game = new TestGame();
        var (text, counter) = Counter(game, "0");

        counter.SetValue(80);
        game.host.Step(10);
        // Hiding the label cuts the count short after 10 of its 60 frames, so the target has to be
        // written at that moment. Showing it again must not resume the old count.
        counter.gameObject.SetActive(false);
        Assert.Equal("80", text.text);

        counter.gameObject.SetActive(true);
        game.host.Step(70);
        Assert.Equal("80", text.text);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    public void ThePairIsCentredOnItsAnchorWithTheGapBetween(float gap)
    {
        using var game = new TestGame();
        RectTransform left = null!, right = null!, pair = null!;
        game.host.Load("pair", () =>
        {
            var canvas = new GameObject("canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().StretchToParent();
            // The pair is 30 off the canvas centre, so centring on the canvas instead of on the
            // pair would fail.
            pair = UiKit.Box(canvas.transform, "pair", new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(200, 50));
            // The two sides start in the wrong order and at different heights: the adjuster must
            // replace both x positions and leave both y positions as they are.
            left = UiKit.Box(pair.transform, "left", new Vector2(0.5f, 0.5f), new Vector2(70, 3), new Vector2(30, 20));
            right = UiKit.Box(pair.transform, "right", new Vector2(0.5f, 0.5f), new Vector2(-90, -4), new Vector2(50, 20));
            pair.gameObject.AddComponent(new DynamicAdjuster { leftSide = left, rightSide = right, spaceBetween = gap });
        });
        game.host.Step();

        var l = left.GetViewportRect();
        var r = right.GetViewportRect();
        float centre = pair.GetViewportRect().center.X;
        Assert.Equal(gap, r.xMin - l.xMax, 3);
        // The widths 30 and 50 make 80 plus the gap. With a gap of 12 the pair is 92 wide: left
        // runs from centre - 46 to centre - 16, right from centre - 4 to centre + 46.
        Assert.Equal(centre - ((80f + gap) / 2f), l.xMin, 3);
        Assert.Equal(centre + ((80f + gap) / 2f), r.xMax, 3);
        Assert.Equal((3f, -4f), (left.anchoredPosition.Y, right.anchoredPosition.Y));
    }

    [Fact]
    public void ABadgeKeepsGemAndNumberCentredInTheFrameTheNumberGrows()
    {
        using var game = new TestGame();
        Text value = null!;
        game.host.Load("badge", () =>
        {
            var canvas = new GameObject("canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().StretchToParent();
            value = UiKit.CurrencyBadge(canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, counting: false);
        });
        game.host.Step();

        // The number grows and then shrinks, and the layout must be right after a single frame
        // each time, with no frame drawn at the old width.
        foreach (int n in new[] { 7, 12345, 40 })
        {
            value.SetNumber(n);
            game.host.Step();

            var badge = value.transform.parent!.gameObject.GetComponent<RectTransform>()!.GetViewportRect();
            var gem = value.transform.parent.children[0].gameObject.GetComponent<RectTransform>()!.GetViewportRect();
            var number = value.rectTransform.GetViewportRect();
            Assert.Equal(value.preferredWidth, number.width, 3);
            // The gem's left edge and the number's right edge are equally far from the badge's
            // centre, whatever the number's width.
            Assert.Equal(badge.center.X - gem.xMin, number.xMax - badge.center.X, 3);
        }
    }

    [Fact]
    public void TheGamesGemCountersCountToTheBankWhileHiddenOnesShowItAtOnce()
    {
        using var game = TestGame.Real();
        var labels = game.gm.currencyText;
        // Single also checks that just one of the gem labels is visible at this point.
        var shown = labels.Single(l => l.gameObject.activeInHierarchy);

        game.gm.AddCurrency(40);
        game.host.Step(20);

        // A third of the way through a one-second count, the visible label must have left 0 and
        // not yet reached 40.
        Assert.InRange(int.Parse(shown.text), 1, 39);
        Assert.All(labels.Where(l => l != shown), l => Assert.Equal("40", l.text));
        game.host.Step(50);
        Assert.Equal("40", shown.text);
    }

    /// <summary>
    /// Loads a scene with one label and its counter. The text must hold the start value from the
    /// beginning because counts start from the shown number; the frame stepped before returning
    /// lets the components start.
    /// </summary>
    private static (Text text, SmoothValueChanger counter) Counter(TestGame game, string start, int duration = 1, bool negatives = false)
    {
        Text text = null!;
        SmoothValueChanger counter = null!;
        game.host.Load("counter", () =>
        {
            var go = new GameObject("count");
            text = go.AddComponent(new Text { text = start });
            counter = go.AddComponent(new SmoothValueChanger { duration = duration, negativeNumbers = negatives });
        });
        game.host.Step();
        return (text, counter);
    }
}
