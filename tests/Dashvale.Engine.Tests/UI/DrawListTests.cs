/*
 * Checks the flat list of draw items made from the canvases: its order, its pixel geometry, its
 * clip pairs and what it allocates per frame. A test builds a few objects in a UIScene, collects
 * the items and compares their fields or the short strings that Describe makes of them. In a scene
 * made without a size, one reference pixel is one pixel and the centre is at (225, 400), with y
 * growing upwards; the expected numbers follow from that.
 */
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;
using Dashvale.Engine.UI;

namespace Dashvale.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Four times as wide as high, so keeping its proportions in an image of 100 x 50 gives a
    /// height of 25, which differs from the image's own.
    /// </summary>
    private static readonly Sprite Wide = new("wide", 40, 10, 100f, _ => { });

    /// <summary>
    /// Rectangles and sprites are told apart by their red value alone, so tests that compare these
    /// strings give their drawn panels different reds.
    /// </summary>
    private static string Describe(DrawItem item) => item.kind switch
    {
        DrawItemKind.Text => "text " + item.text,
        DrawItemKind.BeginClip => "clip " + item.clip,
        DrawItemKind.EndClip => "end clip",
        _ => item.kind + " " + item.color.r,
    };

    [Fact]
    public void CanvasesBySortingOrderThenObjectsDepthFirst()
    {
        using var scene = new UIScene();
        scene.canvas.sortingOrder = 1;
        var back = UIScene.Panel(scene.root, "back", Vector2.Zero, new Vector2(300, 300), new Color(0.1f, 0, 0));
        var first = UIScene.Panel(back.transform, "first", Vector2.Zero, new Vector2(50, 50), new Color(0.2f, 0, 0));
        // A child of first, so its text comes before second, the next sibling of first.
        UIScene.Box(first.transform, "label", Vector2.Zero, new Vector2(50, 20)).gameObject.AddComponent<Text>().text = "inside first";
        UIScene.Panel(back.transform, "second", Vector2.Zero, new Vector2(50, 50), new Color(0.3f, 0, 0));

        // Drawn before the first canvas although made after it, and with what must not be drawn.
        var under = new GameObject("under").AddComponent<Canvas>();
        UIScene.Panel(under.transform, "under", Vector2.Zero, new Vector2(50, 50), new Color(0.4f, 0, 0));
        // This object and the four after it would each add an entry to the expected list if drawn:
        // one is inactive, one fully transparent, one scaled to zero, one disabled, and one a text
        // without characters.
        UIScene.Panel(under.transform, "hidden", Vector2.Zero, new Vector2(50, 50)).gameObject.SetActive(false);
        UIScene.Panel(under.transform, "clear", Vector2.Zero, new Vector2(50, 50), Color.clear);
        UIScene.Panel(under.transform, "collapsed", Vector2.Zero, new Vector2(50, 50)).rectTransform.localScale = Vector2.Zero;
        UIScene.Panel(under.transform, "switched off", Vector2.Zero, new Vector2(50, 50)).enabled = false;
        UIScene.Box(under.transform, "empty label", Vector2.Zero, new Vector2(50, 50)).gameObject.AddComponent<Text>();

        Assert.Equal(
            ["Rectangle 0.4", "Rectangle 0.1", "Rectangle 0.2", "text inside first", "Rectangle 0.3"],
            scene.Draw().Select(Describe));

        back.gameObject.SetActive(false);
        Assert.Equal(["Rectangle 0.4"], scene.Draw().Select(Describe));
    }

    [Fact]
    public void ItemsAreInViewportPixelsWithTheCanvasScale()
    {
        // Twice the default size both ways, so one reference pixel becomes two and the centre is
        // at (450, 800).
        using var scene = new UIScene(900, 1600);
        var image = UIScene.Panel(scene.root, "image", new Vector2(10, 20), new Vector2(100, 50), Color.red);
        // Makes the anchored point the image's top left corner: (10, 20) from the centre is (470,
        // 840) in pixels, and the image reaches 200 right and 100 down from there.
        image.rectTransform.pivot = new Vector2(0, 1);
        image.sprite = Wide;
        var label = UIScene.Box(image.transform, "label", Vector2.Zero, new Vector2(60, 30)).gameObject.AddComponent<Text>();
        label.text = "250";
        label.fontSize = 24;
        label.alignment = TextAnchor.MiddleRight;
        label.rectTransform.localScale = new Vector2(0.5f, 0.5f);

        var items = scene.Draw();
        var sprite = items[0];
        Assert.Equal(DrawItemKind.Sprite, sprite.kind);
        Assert.Same(Wide, sprite.sprite);
        Assert.Equal(new Vector2(450 + 20, 800 + 40), sprite.position);
        Assert.Equal(new Vector2(200, 100), sprite.size);
        Assert.Equal(new Vector2(0, 1), sprite.pivot);
        Assert.Equal(Color.red, sprite.color);

        // The label is centred on the image's centre at half scale: 60 x 30 reference px -> 60 x 30 px.
        var text = items[1];
        Assert.Equal(DrawItemKind.Text, text.kind);
        Assert.Equal("250", text.text);
        // The image's centre is (470 + 100, 840 - 50) = (570, 790). The text's position is the
        // lower left corner of its box, so half of 60 x 30 comes off, which gives (540, 775).
        Assert.Equal(new Vector2(450 + 20 + 100 - 30, 800 + 40 - 50 - 15), text.position);
        Assert.Equal(new Vector2(60, 30), text.size);
        Assert.Equal(24f, text.fontSize);
        Assert.Equal(TextAnchor.MiddleRight, text.alignment);
    }

    /// <summary>
    /// The pivot is at x = 225 - 30 = 195 with a fifth of the width of 100 to its left, so the box
    /// starts at 175. A plain rectangle is made narrower by the fill (0.25 gives 25), while a
    /// sprite keeps its size and is cut by a clip (0.5 gives 50). Keeping proportions gives a
    /// height of 25, centred on 400 and so starting at 387.5.
    /// </summary>
    [Theory]
    // fill, keep aspect, sprite -> drawn x, y, width, height (as a box around the item), clipped to a width or none
    [InlineData(1f, false, false, 175f, 375f, 100f, 50f, -1f)]
    [InlineData(0.25f, false, false, 175f, 375f, 25f, 50f, -1f)]
    [InlineData(1f, true, true, 175f, 387.5f, 100f, 25f, -1f)]
    [InlineData(0.5f, false, true, 175f, 375f, 100f, 50f, 50f)]
    [InlineData(0f, false, false, 0f, 0f, 0f, 0f, -1f)]
    public void ImagesFillFromTheLeftAndKeepTheirProportions(float fill, bool preserveAspect, bool withSprite, float x, float y, float width, float height, float clipWidth)
    {
        using var scene = new UIScene();
        var image = UIScene.Panel(scene.root, "image", Vector2.Zero, new Vector2(100, 50));
        image.rectTransform.pivot = new Vector2(0.2f, 0.5f);
        image.rectTransform.anchoredPosition = new Vector2(-30, 0);
        image.sprite = withSprite ? Wide : null;
        image.preserveAspect = preserveAspect;
        image.fillAmount = fill;

        var items = scene.Draw();
        if (width == 0f)
        {
            Assert.Empty(items);
            return;
        }

        var drawn = items.Single(i => i.kind is DrawItemKind.Rectangle or DrawItemKind.Sprite);
        // An item is placed by its pivot, so the pivot's share of the size is taken off to reach
        // the lower left corner.
        var box = new Rect(drawn.position.X - (drawn.pivot.X * drawn.size.X), drawn.position.Y - (drawn.pivot.Y * drawn.size.Y), drawn.size.X, drawn.size.Y);
        RectLayoutTests.AssertRect(new Rect(x, y, width, height), box);
        if (clipWidth < 0f)
        {
            Assert.Single(items);
        }
        else
        {
            Assert.Equal([DrawItemKind.BeginClip, DrawItemKind.Sprite, DrawItemKind.EndClip], items.Select(i => i.kind));
            Assert.Equal(new Vector4(x, y, clipWidth, height), items[0].clip);
        }
    }

    [Fact]
    public void AScrollViewClipsWhatIsBelowItAndClipsNeverNest()
    {
        using var scene = new UIScene();
        var view = UIScene.Panel(scene.root, "view", Vector2.Zero, new Vector2(200, 100), new Color(0.1f, 0, 0));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UIScene.Box(view.transform, "content", Vector2.Zero, new Vector2(600, 100));
        scroll.content = content;
        var item = UIScene.Panel(content.transform, "item", Vector2.Zero, new Vector2(50, 50), new Color(0.2f, 0, 0));
        item.sprite = Wide;
        item.fillAmount = 0.5f;
        UIScene.Panel(scene.root, "after", Vector2.Zero, new Vector2(10, 10), new Color(0.3f, 0, 0));

        // The view's clip is closed before the item's own fill clip opens and is opened again
        // after it, so one clip at most is active, at the price of pairs with nothing between
        // them. The item is 50 wide around 225, so its visible half runs from 200 to 225. The
        // view's own rectangle stays outside its clip.
        Assert.Equal(
            [
                "Rectangle 0.1",
                "clip <125, 350, 200, 100>",
                "end clip",
                "clip <200, 375, 25, 50>",
                "Sprite 0.2",
                "end clip",
                "clip <125, 350, 200, 100>",
                "end clip",
                "Rectangle 0.3",
            ],
            scene.Draw().Select(Describe));
    }

    [Fact]
    public void ASteadyInterfaceAllocatesNothingPerFrame()
    {
        using var scene = new UIScene();
        var view = UIScene.Panel(scene.root, "view", Vector2.Zero, new Vector2(200, 100)).gameObject.AddComponent<ScrollRect>();
        var content = UIScene.Box(view.transform, "content", Vector2.Zero, new Vector2(600, 100));
        view.content = content;
        UIScene.Button(content.transform, "item", Vector2.Zero, new Vector2(50, 50));
        var count = UIScene.Box(scene.root, "count", new Vector2(0, 200), new Vector2(100, 40)).gameObject.AddComponent<Text>();
        var items = new List<DrawItem>();

        var pointer = scene.host.runtime.pointer;
        // Runs only pointer sampling, pointer routing and the collecting of items. The pointer
        // swings between -20 and -40, so each call has a drag to handle.
        void Frame(int i)
        {
            pointer.Report(true, UIScene.At(i % 2 == 0 ? -20 : -40, 0));
            pointer.Sample();
            // The numbers stay the same, so the label can keep its string; a newly formatted one
            // would count as an allocation.
            count.SetNumbers(3, "/", 12);
            scene.host.runtime.phases.Run(Dashvale.Engine.Loop.FramePhase.PointerRouting);
            items.Clear();
            scene.ui.CollectDrawItems(items);
        }

        // Held and dragged, so the press, drag and clip paths all run.
        scene.Press(UIScene.At(0, 0));
        scene.MoveTo(UIScene.At(-20, 0));
        // Warm-up: one-time costs such as the growth of the items list fall before the
        // measurement, and Clear keeps the capacity gained.
        for (int i = 0; i < 20; i++)
        {
            Frame(i);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Frame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("3/12", count.text);
        Assert.True(view.isDragging);
        // The last frame, i = 99, is odd and leaves the pointer at -40. The press began at 0, so
        // the content has moved by the same -40.
        Assert.Equal(-40f, content.anchoredPosition.X, 3);
    }

    [Fact]
    public void NumberLabelsFormatOnlyWhenTheValueChanges()
    {
        using var scene = new UIScene();
        var label = UIScene.Box(scene.root, "label", Vector2.Zero, new Vector2(100, 40)).gameObject.AddComponent<Text>();

        label.SetNumber(250);
        var shown = label.text;
        label.SetNumber(250);
        Assert.Same(shown, label.text);
        label.SetNumber(-7);
        Assert.Equal("-7", label.text);

        // Text written by hand in between is replaced by the next number even if the number is the same.
        label.text = "▶";
        label.SetNumber(-7);
        Assert.Equal("-7", label.text);

        label.SetNumbers(3, "/", 12);
        Assert.Equal("3/12", label.text);
        label.SetNumbers(3, "/", 13);
        Assert.Equal("3/13", label.text);
        // The first number is still 3, but the separator and the second number have to go.
        label.SetNumber(3);
        Assert.Equal("3", label.text);
    }
    /// <summary>
    /// Whatever of the surface lies beside the playfield is a bar: shaded, outside the clip the
    /// rest is drawn in, and darkened again by a translucent shade over the whole interface; a
    /// shade over part of it, or an opaque fill, stays inside.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 0, 0, 450, 800, "")]
    [InlineData(450, 800, -100, -50, 650, 900, "0,0 100x900|550,0 100x900|100,0 450x50|100,850 450x50")]
    [InlineData(1422, 800, 0, 0, 1422, 800, "0,0 486x800|936,0 486x800")]
    public void BarsAreShadedAndDimmedWithTheInterface(int width, int height, float left, float bottom, float across, float high, string bars)
    {
        using var scene = new UIScene(width, height);
        var dimmer = UIScene.Panel(scene.root, "dimmer", Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.5f));
        // Opposite anchors with a size of zero stretch the dimmer over the whole canvas, which is
        // what lets it darken the bars; the card covers only a part.
        dimmer.rectTransform.anchorMin = Vector2.Zero;
        dimmer.rectTransform.anchorMax = Vector2.One;
        UIScene.Panel(scene.root, "card", Vector2.Zero, new Vector2(300, 200), new Color(1f, 1f, 1f, 0.5f));

        // The vector is the surface's left, bottom, width and height, and items count from its
        // lower left corner. With -100 and -50 the playfield therefore starts at (100, 50), and
        // the bars come in the order left, right, below, above. At 1422 wide, each side bar is
        // (1422 - 450) / 2 = 486.
        var items = new DrawListBuilder().Build(scene.host.runtime, null, new Vector4(left, bottom, across, high));
        string Rect(DrawItem i) => i.position.X + "," + i.position.Y + " " + i.size.X + "x" + i.size.Y;
        // With bars, the list runs shading, clip start, interface, clip end, dimming, so the two
        // clip items mark where each set of bars stops or begins.
        var shaded = items.TakeWhile(i => i.kind != DrawItemKind.BeginClip).Select(Rect);
        var dimmed = items.SkipWhile(i => i.kind != DrawItemKind.EndClip).Skip(1).Select(Rect);
        if (bars.Length == 0)
        {
            Assert.Equal(["Rectangle 0", "Rectangle 1"], items.Select(Describe));
            return;
        }

        Assert.Equal(bars.Split('|'), shaded);
        // One set of bars exactly: had the card dimmed them as well, they would be listed twice.
        Assert.Equal(bars.Split('|'), dimmed);
        var field = scene.host.runtime.playfield;
        var clip = items.Single(i => i.kind == DrawItemKind.BeginClip).clip;
        Assert.Equal(new Vector4(field.x - left, field.y - bottom, field.width, field.height), clip);
        Assert.All(items.SkipWhile(i => i.kind != DrawItemKind.EndClip).Skip(1), i => Assert.Equal(0.5f, i.color.a));
    }
}
