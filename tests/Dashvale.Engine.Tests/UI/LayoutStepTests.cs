/*
 * Compares the frame's layout step, which may skip work, with a full layout walk. The test builds
 * a small interface, lets it settle, makes one change and runs a step, then records every listed
 * object's local position and scale. LayoutNow then walks everything, and a second recording must
 * equal the first. A difference means the step missed something the change had affected. The
 * objects form several branches, so that changes can be nested, far apart, asleep or on another
 * canvas.
 */
using Dashvale.Engine.Scene;
using Dashvale.Engine.UI;

namespace Dashvale.Engine.Tests.UI;

/// <summary>The frame's layout step skips its walk while the interface is still; a skipped walk must be one that would have written nothing.</summary>
public class LayoutStepTests
{
    /// <summary>
    /// A new member needs both an InlineData row and a case in the switch. Without the row it is
    /// not run, and without the case it passes as a scene where nothing changed.
    /// </summary>
    public enum Change
    {
        AnchoredPosition,
        Anchors,
        ParentSize,
        MovedByHand,
        Reparented,
        ActivatedAfterAMoveWhileAsleep,
        RectangleAddedToAPlainObject,
        RectangleRemoved,
        ScreenResized,
        ReferenceSize,
        CanvasMovedByHand,
        CanvasAdded,
        TwoApartMoved,
        ParentResizedAndItsChildMoved,
        MovedAndAChildWokeUp,
        MovedThenMovedBack,
    }

    [Theory]
    [InlineData(Change.AnchoredPosition)]
    [InlineData(Change.Anchors)]
    [InlineData(Change.ParentSize)]
    [InlineData(Change.MovedByHand)]
    [InlineData(Change.Reparented)]
    [InlineData(Change.ActivatedAfterAMoveWhileAsleep)]
    [InlineData(Change.RectangleAddedToAPlainObject)]
    [InlineData(Change.RectangleRemoved)]
    [InlineData(Change.ScreenResized)]
    [InlineData(Change.ReferenceSize)]
    [InlineData(Change.CanvasMovedByHand)]
    [InlineData(Change.CanvasAdded)]
    [InlineData(Change.TwoApartMoved)]
    [InlineData(Change.ParentResizedAndItsChildMoved)]
    [InlineData(Change.MovedAndAChildWokeUp)]
    [InlineData(Change.MovedThenMovedBack)]
    public void AfterAnyChangeTheStepLeavesTransformsWhereAFullWalkPutsThem(Change change)
    {
        using var scene = new UIScene();
        var panel = UIScene.Box(scene.root, "panel", new Vector2(50, 0), new Vector2(200, 200));
        var corner = UIScene.Box(panel.transform, "corner", new Vector2(-5, -5), new Vector2(20, 20), Vector2.One);
        var sleeper = UIScene.Box(panel.transform, "sleeper", Vector2.Zero, new Vector2(20, 20));
        // Put to sleep before the first layout, so that later cases can wake it with a position
        // not yet settled while awake.
        sleeper.gameObject.SetActive(false);
        var left = UIScene.Box(scene.root, "left", new Vector2(-100, 0), new Vector2(100, 100));
        var right = UIScene.Box(scene.root, "right", new Vector2(100, 0), new Vector2(40, 300));
        var traveller = UIScene.Box(left.transform, "traveller", new Vector2(5, 5), new Vector2(10, 10), Vector2.Zero);
        var resident = UIScene.Box(right.transform, "resident", new Vector2(-5, -5), new Vector2(10, 10), Vector2.One);
        // Neither "holder" nor "loose" has a rectangle, so this branch holds nothing to lay out
        // until one case adds one at its lower end.
        var holder = new GameObject("holder");
        holder.transform.SetParent(scene.root, worldPositionStays: false);
        var loose = new GameObject("loose");
        loose.transform.SetParent(holder.transform, worldPositionStays: false);
        var fill = UIScene.Box(scene.root, "fill", Vector2.Zero, Vector2.Zero);
        // Stretched over the canvas, with a child on its top edge, so a change of the canvas's
        // size reaches two levels down.
        fill.StretchToParent();
        UIScene.Box(fill.transform, "top", new Vector2(0, -10), new Vector2(50, 20), new Vector2(0.5f, 1f));
        // The steps before the change let the layout settle, so the step under test starts from a
        // still interface, where a skip is possible.
        scene.host.Step();
        scene.host.Step();

        switch (change)
        {
            case Change.AnchoredPosition:
                panel.anchoredPosition = new Vector2(80, 10);
                break;
            case Change.Anchors:
                corner.anchorMin = corner.anchorMax = Vector2.Zero;
                break;
            case Change.ParentSize:
                // The corner's own fields stay as they are, yet it must move: the panel's top
                // right corner goes from (100, 100) to (150, 50), measured from the panel's
                // centre.
                panel.sizeDelta = new Vector2(300, 100);
                break;
            case Change.MovedByHand:
                // Writes the transform directly and touches no rectangle field, so watching the
                // rectangles' fields alone would not reveal it.
                corner.transform.localPosition = new Vector3(1, 2, 0);
                break;
            case Change.Reparented:
                // Two objects trade places, so neither parent's count of children changes.
                traveller.transform.SetParent(right.transform, worldPositionStays: false);
                resident.transform.SetParent(left.transform, worldPositionStays: false);
                break;
            case Change.ActivatedAfterAMoveWhileAsleep:
                sleeper.anchoredPosition = new Vector2(30, 30);
                // This frame passes with the sleeper moved but inactive, so waking it is the only
                // news left for the step under test.
                scene.host.Step();
                sleeper.gameObject.SetActive(true);
                break;
            case Change.RectangleAddedToAPlainObject:
                loose.AddComponent<RectTransform>().anchoredPosition = new Vector2(30, 0);
                break;
            case Change.RectangleRemoved:
                // Gone at the end of this frame; the corner then hangs from the canvas.
                EngineObject.Destroy(panel);
                scene.host.Step();
                break;
            case Change.ScreenResized:
                scene.host.runtime.screenWidth = 600;
                break;
            case Change.ReferenceSize:
                scene.canvas.referenceHeight = 1600;
                break;
            case Change.CanvasMovedByHand:
                scene.root.position = Vector3.Zero;
                break;
            case Change.TwoApartMoved:
                // The two rectangles lie in separate branches, "left" and "right", so a walk that
                // stopped after the first changed branch would leave the other behind.
                traveller.anchoredPosition = new Vector2(7, 9);
                right.sizeDelta = new Vector2(60, 200);
                break;
            case Change.ParentResizedAndItsChildMoved:
                // Parent and child change in the same frame; the child has to be placed from the
                // parent's new size, not the old one.
                panel.sizeDelta = new Vector2(120, 80);
                corner.anchoredPosition = new Vector2(-9, -3);
                break;
            case Change.MovedAndAChildWokeUp:
                panel.anchoredPosition = new Vector2(-20, 40);
                sleeper.gameObject.SetActive(true);
                break;
            case Change.MovedThenMovedBack:
                // Walked in part, then the same part again the next frame.
                corner.anchoredPosition = new Vector2(4, 4);
                scene.host.Step();
                // These are the values the corner was built with. Its fields match the first
                // layout again, but its transform still holds the result for (4, 4), so the step
                // must write once more.
                corner.anchoredPosition = new Vector2(-5, -5);
                break;
            case Change.CanvasAdded:
                var overlay = new GameObject("overlay").AddComponent<Canvas>();
                UIScene.Box(overlay.transform, "on overlay", new Vector2(10, 10), new Vector2(10, 10));
                break;
        }

        scene.host.Step();
        // Recorded before LayoutNow, which would otherwise correct whatever the step had missed
        // and hide it.
        var stepped = Transforms(scene.host.runtime.Objects);
        scene.ui.LayoutNow();

        Assert.Equal(stepped, Transforms(scene.host.runtime.Objects));
    }

    /// <summary>
    /// ToList takes the values at once. A lazy query would be read only at the assertion, after the
    /// full walk, and would compare the final state with itself.
    /// </summary>
    private static List<(string name, Vector3 local, Vector3 scale)> Transforms(IReadOnlyList<GameObject> objects) =>
        objects.Select(o => (o.name, o.transform.localPosition, o.transform.localScale)).ToList();
}
