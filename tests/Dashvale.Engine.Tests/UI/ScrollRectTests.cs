/*
 * Checks how a scroll view moves its content when it is dragged, flung or set by normalized
 * position. Each test builds its view with Carousel and drives the pointer through UIScene, one
 * frame per press, move or release. The result is read from the content's anchored x, which is 0
 * at the start and negative once scrolled. With content 600 wide in a window 200 wide it may run
 * from 0 to -400, and the normalized position is that distance divided by 400.
 */
using Dashvale.Engine.UI;

namespace Dashvale.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 200 x 100 window in the middle of the canvas over content hung from its left edge.</summary>
    private static (ScrollRect view, RectTransform content) Carousel(UIScene scene, float contentWidth = 600f)
    {
        var view = UIScene.Box(scene.root, "view", Vector2.Zero, new Vector2(200, 100)).gameObject.AddComponent<ScrollRect>();
        var content = RectTransform.Create("content", view.transform);
        // With anchor and pivot both on the left edge, the anchored x is simply the distance from
        // the window's left edge to the content's, whatever the content's width.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = new Vector2(contentWidth, 100);
        view.content = content;
        return (view, content);
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(900, 1600)]
    public void DraggingMovesTheContentWithThePointerAndReportsEachStep(int width, int height)
    {
        using var scene = new UIScene(width, height);
        var (view, content) = Carousel(scene);
        // Without inertia the content stays where the release leaves it, so the final position can
        // be compared with the pointer's path.
        view.inertia = false;
        // Pointer moves are in viewport pixels and the content moves in reference pixels.
        // Multiplying by the scale gives both screens the same journal: 30 reference pixels are 60
        // pixels on the doubled screen.
        float s = scene.canvas.scaleFactor;
        var centre = new Vector2(width / 2f, height / 2f);
        var journal = new List<string>();
        view.onBeginDrag.AddListener(() => journal.Add("begin at " + content.anchoredPosition.X));
        view.onDrag.AddListener(d => journal.Add("drag " + d.X + " at " + content.anchoredPosition.X));
        view.onEndDrag.AddListener(v => journal.Add(v.X < 0 ? "end moving left" : "end"));

        scene.Press(centre);
        // Two reference pixels are too few to begin a drag, so nothing is reported and the content
        // stays put.
        scene.MoveTo(centre + new Vector2(-2 * s, 0));
        Assert.Empty(journal);
        Assert.Equal(0f, content.anchoredPosition.X);

        scene.MoveTo(centre + new Vector2(-30 * s, 0));
        // The same position again adds no entry to the journal: a frame without movement is not a
        // drag step.
        scene.MoveTo(centre + new Vector2(-30 * s, 0));
        scene.MoveTo(centre + new Vector2(-80 * s, 0));
        Assert.True(view.isDragging);
        scene.Release();

        // The first step carries everything since the press; the content has not moved yet when it is told.
        Assert.Equal(["begin at 0", "drag -30 at 0", "drag -50 at -30", "end moving left"], journal);
        Assert.Equal(-80f, content.anchoredPosition.X, 3);
        // 80 of the 400 scrollable pixels is 0.2.
        Assert.Equal(0.2f, view.horizontalNormalizedPosition, 3);
        Assert.False(view.isDragging);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(20f, false)]
    public void ADragThatStartsOnAButtonInsideTakesThePressOver(float move, bool clicks)
    {
        using var scene = new UIScene();
        var (view, content) = Carousel(scene);
        view.inertia = false;
        var clicked = new List<string>();
        var item = UIScene.Button(content.transform, "item", Vector2.Zero, new Vector2(80, 80), clicked);
        // Anchored to the content's left edge and moved in by 100, the button is centred in the
        // 200 wide window, right under the press.
        item.GetComponent<RectTransform>()!.anchorMin = item.GetComponent<RectTransform>()!.anchorMax = new Vector2(0, 0.5f);
        item.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(100, 0);
        int drags = 0;
        view.onBeginDrag.AddListener(() => drags++);

        scene.Press(UIScene.At(0, 0));
        Assert.True(item.isPressed);

        // Still over the button either way: only the drag lets go of it.
        scene.MoveTo(UIScene.At(-move, 0));
        Assert.Equal(clicks, item.isPressed);
        scene.MoveTo(UIScene.At(-move, 0));
        Assert.Equal(clicks, item.isPressed);
        scene.Release();

        Assert.Equal(clicks ? ["item"] : [], clicked);
        Assert.Equal(clicks ? 0 : 1, drags);
        // A move of 3 stays a click and leaves the content alone. A move of 20 becomes a drag, and
        // the content follows by the full distance, including the part before the drag began.
        Assert.Equal(clicks ? 0f : -move, content.anchoredPosition.X, 3);
        Assert.False(item.isPressed);
    }

    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(-1000f, -400f)]
    public void TheContentAlwaysCoversTheViewport(float move, float expected)
    {
        using var scene = new UIScene();
        var (view, content) = Carousel(scene);

        // Inertia is left on, so the speed gathered by the drag must not carry the content past
        // its limits on release either. The far limit is 200 - 600 = -400.
        scene.Press(UIScene.At(0, 0));
        scene.MoveTo(UIScene.At(move / 2, 0));
        scene.MoveTo(UIScene.At(move, 0));
        scene.Release();

        Assert.Equal(expected, content.anchoredPosition.X, 3);
        Assert.Equal(expected < 0 ? 1f : 0f, view.horizontalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(0.5f, -200f, 0.5f)]
    [InlineData(0.25f, -100f, 0.25f)]
    [InlineData(1f, -400f, 1f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(2f, -400f, 1f)]
    public void NormalizedPositionSpansTheScrollableWidth(float set, float contentX, float readBack)
    {
        using var scene = new UIScene(900, 1600);
        var (view, content) = Carousel(scene);
        var changes = new List<float>();
        view.onValueChanged.AddListener(p => changes.Add(p.X));

        // A value outside 0 to 1 is clamped: 2 lands at -400 and reads back as 1. The doubled
        // screen has no effect, as the content moves in reference pixels.
        view.horizontalNormalizedPosition = set;
        Assert.Equal(contentX, content.anchoredPosition.X, 3);
        Assert.Equal(readBack, view.horizontalNormalizedPosition, 3);

        scene.host.Step();
        // A change is reported once, and only if the content moved. Setting -1 clamps to 0, where
        // the content already is, so nothing is reported.
        Assert.Equal(contentX == 0f ? [] : [readBack], changes);
    }

    [Fact]
    public void ContentNarrowerThanTheViewportDoesNotScroll()
    {
        using var scene = new UIScene();
        // At 150 the content is narrower than the 200 wide window, so there is nothing to scroll.
        // Setting the position and dragging must both leave it at 0.
        var (view, content) = Carousel(scene, contentWidth: 150f);

        view.horizontalNormalizedPosition = 1f;
        scene.Press(UIScene.At(0, 0));
        scene.MoveTo(UIScene.At(-60, 0));
        scene.Release();

        Assert.Equal(0f, content.anchoredPosition.X);
        Assert.Equal(0f, view.horizontalNormalizedPosition);
    }

    [Fact]
    public void AFlungViewCoastsSlowerAndSlowerUntilTouched()
    {
        using var scene = new UIScene();
        // Content this wide leaves 3800 pixels to scroll, so the coasting does not run into the
        // end and stop early.
        var (view, content) = Carousel(scene, contentWidth: 4000f);
        scene.Press(UIScene.At(0, 0));
        for (int i = 1; i <= 6; i++)
        {
            scene.MoveTo(UIScene.At(-20 * i, 0));
        }

        scene.Release();
        Assert.True(view.velocity.X < 0f);

        float last = content.anchoredPosition.X;
        float lastStep = float.MaxValue;
        for (int i = 0; i < 10; i++)
        {
            scene.host.Step();
            float step = last - content.anchoredPosition.X;
            // Each step must still move left by a measurable amount, but by no more than the step
            // before. The first step has float.MaxValue as its limit, so it can be of any size.
            Assert.InRange(step, 0.001f, lastStep);
            lastStep = step;
            last = content.anchoredPosition.X;
        }

        // A finger on the moving view stops it at once.
        scene.Press(UIScene.At(0, 0));
        scene.host.Step();
        Assert.Equal(last, content.anchoredPosition.X);
        scene.Release();

        scene.Press(UIScene.At(0, 0));
        // Inertia is switched off while the pointer is down, and the release that follows must
        // already respect it.
        view.inertia = false;
        scene.MoveTo(UIScene.At(-20, 0));
        scene.MoveTo(UIScene.At(-60, 0));
        scene.Release();
        float released = content.anchoredPosition.X;
        scene.host.Step(5);
        Assert.Equal(released, content.anchoredPosition.X);
    }
}
