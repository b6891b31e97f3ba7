/*
 * Checks that a rectangle which keeps its computed frame drops it when something it depends on
 * changes. The theory builds a nest of boxes under one canvas, reads the innermost one so that its
 * frame can be kept, makes one named change and reads again. The expected answer comes from Fresh,
 * which climbs to the canvas and lays the chain out again from the top. Reading before the change
 * is essential, because without it there would be no older frame to go stale.
 */
using Dashvale.Engine.Scene;
using Dashvale.Engine.UI;

namespace Dashvale.Engine.Tests.UI;

/// <summary>A rectangle keeps its frame between reads; after any change above or on it, a read gives what laying it out afresh gives.</summary>
public class KeptFrameTests
{
    /// <summary>
    /// Each name must match a case label in the test's switch, which has no default. "nothing" has
    /// no case on purpose, so it checks the kept frame with no change at all.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "nothing", "own pivot", "own size", "parent's size", "grandparent's anchors", "grandparent's scale by its transform",
        "own scale by its transform", "moved under another box", "canvas reference height", "screen resized",
        "plain object between gets a rectangle", "parent's rectangle destroyed",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AReadAfterAChangeIsTheFreshLayout(string change)
    {
        using var scene = new UIScene();
        var grand = UIScene.Box(scene.root, "grand", new Vector2(20, -30), new Vector2(300, 400));
        var parent = UIScene.Box(grand.transform, "parent", new Vector2(10, 10), new Vector2(200, 100), new Vector2(0f, 1f));
        // This object has no rectangle, so "own" is laid out against "parent" through it, until
        // one case gives it a 30 by 30 rectangle that becomes the nearer frame.
        var plain = new GameObject("plain");
        plain.transform.SetParent(parent.transform, worldPositionStays: false);
        var own = UIScene.Box(plain.transform, "own", new Vector2(-5, 5), new Vector2(40, 20), Vector2.One);
        var other = UIScene.Box(scene.root, "other", new Vector2(-100, 50), new Vector2(80, 60));
        scene.host.Step();

        // Read once, so whatever is kept is kept.
        _ = own.GetViewportRect();
        _ = own.rect;
        switch (change)
        {
            case "own pivot": own.pivot = new Vector2(0f, 1f); break;
            case "own size": own.sizeDelta = new Vector2(70, 10); break;
            case "parent's size": parent.sizeDelta = new Vector2(120, 90); break;
            case "grandparent's anchors": grand.anchorMin = new Vector2(0.1f, 0.2f); break;
            case "grandparent's scale by its transform": grand.transform.localScale = new Vector3(0.5f, 2f, 1f); break;
            case "own scale by its transform": own.transform.localScale = new Vector3(3f, 3f, 1f); break;
            case "moved under another box": own.transform.SetParent(other.transform, worldPositionStays: false); break;
            case "canvas reference height": scene.canvas.referenceHeight = 1600; break;
            case "screen resized": scene.host.runtime.screenWidth = 700; break;
            case "plain object between gets a rectangle": plain.AddComponent<RectTransform>().sizeDelta = new Vector2(30, 30); break;
            case "parent's rectangle destroyed":
                // Destruction waits for the end of the frame, hence the step. After it "own" is
                // laid out against "grand".
                EngineObject.Destroy(parent);
                scene.host.Step();
                break;
        }

        var fresh = Fresh(own);
        Assert.Equal(fresh.ToViewport(), own.GetViewportRect());
        Assert.Equal(fresh.rect, own.rect);

        // And again, from what was kept this time.
        Assert.Equal(fresh.ToViewport(), own.GetViewportRect());
    }

    // Laid out from the canvas down, level by level, keeping nothing.
    private static LayoutFrame Fresh(RectTransform rect)
    {
        var chain = new List<RectTransform>();
        Canvas? canvas = null;
        for (var t = rect.transform; t != null; t = t.parent)
        {
            // The canvas is looked for before the rectangle, so a rectangle on the canvas object
            // itself stays out of the chain; RootFrame stands for that level.
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null)
            {
                canvas = c;
                break;
            }

            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt != null)
            {
                chain.Add(rt);
            }
        }

        var frame = canvas!.RootFrame();
        // The chain was gathered from the inside out, so it is walked backwards: each rectangle
        // needs its parent's finished frame.
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            frame = chain[i].Layout(frame);
        }

        return frame;
    }
}
