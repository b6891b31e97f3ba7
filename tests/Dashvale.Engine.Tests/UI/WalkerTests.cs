/*
 * Checks the order in which UIWalker visits canvases and the objects on them, and that drawing
 * uses the same order. Canvases come by sorting order, and within each one a parent comes before
 * its children and is left after them. The Journal visitor records the walk as text, and the test
 * compares it first with a written list and then with the rectangles from UIScene.Draw.
 */
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;
using Dashvale.Engine.UI;

namespace Dashvale.Engine.Tests.UI;

public class WalkerTests
{
    /// <summary>Writes down every object the walk hands it, and every object it is told it left.</summary>
    private sealed class Journal : IUIVisitor
    {
        public List<string> entries { get; } = [];

        public void BeginCanvas(Canvas canvas) => entries.Add("canvas " + canvas.gameObject.name);

        public UIVisit Enter(GameObject go, RectTransform? rect, in LayoutFrame frame, bool root)
        {
            entries.Add(go.name);
            // Asks the walk to go on into the children and to call Leave afterwards, which is what
            // gives each entered object its closing entry.
            return UIVisit.ChildrenThenLeave;
        }

        public void Leave(GameObject go) => entries.Add("/" + go.name);
    }

    [Fact]
    public void EveryVisitorMeetsTheObjectsInDrawingOrder()
    {
        using var scene = new UIScene();
        scene.canvas.sortingOrder = 1;
        var names = new Dictionary<Color, string>();
        Image Panel(Transform parent, string name)
        {
            // A draw item is traced back to its panel by colour, so each panel needs its own. The
            // count of names grows with each panel, giving red values of 0, 0.01, 0.02 and so on.
            var color = new Color(names.Count / 100f, 0f, 0f);
            names[color] = name;
            return UIScene.Panel(parent, name, Vector2.Zero, new Vector2(50, 50), color);
        }

        var back = Panel(scene.root, "back");
        var plain = new GameObject("plain");
        plain.transform.SetParent(back.transform, worldPositionStays: false);
        Panel(plain.transform, "in plain");
        Panel(back.transform, "hidden").gameObject.SetActive(false);
        var view = Panel(back.transform, "view");
        view.gameObject.AddComponent<ScrollRect>();
        Panel(view.transform, "in view");
        Panel(scene.root, "front");

        // Made later but sorted first; an empty canvas still begins.
        var under = new GameObject("under").AddComponent<Canvas>();
        under.sortingOrder = -1;
        Panel(under.transform, "on under");
        var empty = new GameObject("empty").AddComponent<Canvas>();
        empty.sortingOrder = 5;

        var walker = new UIWalker();
        walker.Add(scene.canvas);
        walker.Add(under);
        // Adding the same canvas twice must not make the walk visit it twice.
        walker.Add(under);
        walker.Add(empty);
        var journal = new Journal();
        walker.Walk(journal);

        Assert.Equal(
            [
                "canvas under", "under", "on under", "/on under", "/under",
                "canvas canvas", "canvas", "back", "plain", "in plain", "/in plain", "/plain", "view", "in view", "/in view", "/view", "/back",
                "front", "/front", "/canvas",
                "canvas empty", "empty", "/empty",
            ],
            journal.entries);

        // The draw list is the same walk: its graphics come in the order the journal met them.
        var drawn = scene.Draw().Where(i => i.kind == DrawItemKind.Rectangle).Select(i => names[i.color]);
        // Keeps only the entries that name a panel. This drops the canvas lines, the leaving
        // entries and the objects without an image, which draw no rectangle.
        Assert.Equal(journal.entries.Where(names.ContainsValue), drawn);
    }
}
