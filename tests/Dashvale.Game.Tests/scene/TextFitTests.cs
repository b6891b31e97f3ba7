/*
 * Runs the real game at several window sizes and measures its labels, so no picture has to be
 * compared. The tests set the bank or open a panel, advance the clock, then read the labels in
 * whatever state the game left them. AssertFits repeats the label's own fitting to get its lines
 * and size, then hands the viewport rectangles to AssertInside. The last test buys a skin with the
 * whole bank and reads the badges' text instead of their geometry.
 */
using System.Globalization;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Economy;

namespace Dashvale.Game.Tests.Scene;

/// <summary>The longest texts the game can show stay inside their boxes, and the gem badges show the bank.</summary>
public class TextFitTests
{
    private static RectTransform Rect(Component c) => c.gameObject.GetComponent<RectTransform>()!;

    /// <summary>
    /// Relies on the label being a direct child of its badge: the parent's rectangle is the one the
    /// number must stay in.
    /// </summary>
    private static RectTransform Badge(Text value) => value.transform.parent!.gameObject.GetComponent<RectTransform>()!;

    // Every line as drawn lies inside the label's box, and the box inside the one around it.
    private static void AssertFits(Text text, RectTransform around, string what)
    {
        var box = text.rectTransform.rect;
        // Fit is given the label's own box, so lines and size are in that box's units; only the
        // last check moves to viewport coordinates. Two lines at size 20, for example, need a box
        // at least 39.5 high.
        var lines = text.Fit(box.width, box.height, out float size);
        Assert.True(size >= 11f, $"{what} is drawn at {size} px");
        Assert.True(lines.Count * size <= box.height + 0.5f, $"{what}: {lines.Count} lines of {size} px in {box.height}");
        foreach (string line in lines)
        {
            float width = GameFont.shared.MeasureWidth(line, size);
            Assert.True(width <= box.width + 0.5f, $"{what}: \"{line}\" is {width} px in {box.width}");
        }

        AssertInside(text.rectTransform.GetViewportRect(), around.GetViewportRect(), what);
    }

    private static void AssertInside(Rect inner, Rect outer, string what)
    {
        // Half a pixel absorbs rounding where edges coincide.
        const float slack = 0.5f;
        Assert.True(inner.xMin >= outer.xMin - slack && inner.xMax <= outer.xMax + slack
            && inner.yMin >= outer.yMin - slack && inner.yMax <= outer.yMax + slack, $"{what}: {inner} is not inside {outer}");
    }

    /// <summary>
    /// int.MaxValue gives ten digits, 2147483647, the longest number a non-negative int can show.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 0)]
    [InlineData(450, 800, 1234567)]
    [InlineData(450, 800, int.MaxValue)]
    [InlineData(360, 800, int.MaxValue)]
    [InlineData(1280, 720, int.MaxValue)]
    public void EveryGemBadgeHoldsItsNumberAndGem(int width, int height, int gems)
    {
        using var game = TestGame.Real(width: width, height: height);
        game.gm.SetCurrency(gems);
        game.gm.UpdateCurrencyText();
        string expected = gems.ToString(CultureInfo.InvariantCulture);
        // The empty action checks the start screen as loaded; each pass ends back there, so every
        // screen is opened from the same place.
        foreach (var show in new Action[] { () => { }, game.gm.Unlocables, game.gm.SetShopScreen })
        {
            show();
            game.host.Advance(1.5f);
            foreach (var value in game.gm.currencyText)
            {
                // The list also holds badges of screens that are not showing.
                if (!value!.gameObject.activeInHierarchy)
                {
                    continue;
                }

                var badge = Badge(value);
                Assert.Equal(expected, value.text);
                AssertFits(value, badge, "the badge's number " + expected);
                // The gem must stay the badge's first child, or this lookup finds another object.
                AssertInside(Rect(badge.transform.children[0].gameObject.GetComponent<Image>()!), badge.GetViewportRect(), "the badge's gem");
                Assert.True(badge.GetViewportRect().xMax <= width + 0.5f, "the badge runs off the screen");
            }

            game.gm.SetStartScreen();
        }
    }

    private static void AssertInside(RectTransform inner, Rect outer, string what) => AssertInside(inner.GetViewportRect(), outer, what);

    [Theory]
    [InlineData(450, 800)]
    [InlineData(360, 800)]
    public void TheNotEnoughGemsMessageStaysOnItsCard(int width, int height)
    {
        using var game = TestGame.Real(width: width, height: height);
        CanvasManager.instance!.ShowNoCoinsPanel();
        game.host.Advance(1f);

        var message = game.Named("no coins panel").GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "message");
        Assert.Equal("Collect more gems and come back.", message.text);
        AssertFits(message, Rect(message.transform.parent!.gameObject.GetComponent<Image>()!), "the message");
    }

    [Fact]
    public void SpendingEveryGemShowsZeroOnEveryBadge()
    {
        using var game = TestGame.Real();
        game.gm.Unlocables();
        game.host.Advance(0.5f);
        var carousel = SkinCarousel.instance!;
        while (carousel.CurrentScreen() != 2)
        {
            carousel.NextScreen();
            game.host.Advance(1f);
        }

        // Index 2 matches the carousel screen the loop stopped at, so the price read belongs to
        // the product being bought.
        var product = carousel.ScreensContainer!.transform.children[2].gameObject.GetComponent<ProductController>()!;
        // The bank holds exactly the price, so the purchase must leave price - price = 0.
        game.gm.SetCurrency(product.price);
        game.gm.UpdateCurrencyText();
        game.host.Advance(1.5f);
        carousel.ActionButtonPressed();
        carousel.BuySkin();
        game.host.Advance(1.5f);
        Assert.Equal(0, game.gm.GetCurrency());

        // The shop's badge counted down; the others show the bank when their screens come up.
        foreach (var show in new Action[] { () => { }, game.gm.SetStartScreen, game.gm.SetShopScreen })
        {
            show();
            game.host.Advance(1.5f);
            // Hidden badges are not skipped here: each entry must read "0" on all three passes.
            foreach (var value in game.gm.currencyText)
            {
                Assert.Equal("0", value!.text);
            }
        }
    }
}
