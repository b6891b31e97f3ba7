using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// The one walk of the interface: root canvases by sorting order (creation order among equals),
/// each canvas's objects depth first, an object before its children, children in order.
/// Inactive objects and everything below them are left out. The walker lays every rectangle
/// out against its parent's frame on the way down and hands it to the visitor.
/// </summary>
internal sealed class UIWalker
{
    private readonly List<Canvas> canvases = [];

    /// <summary>Changes whenever a canvas joins or leaves, so a layout noted before can tell.</summary>
    public int version { get; private set; }

    public void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
            version++;
        }
    }

    public void Remove(Canvas canvas)
    {
        if (canvases.Remove(canvas))
        {
            version++;
        }
    }

    public void Walk(IUIVisitor visitor)
    {
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas)
            {
                continue;
            }

            visitor.BeginCanvas(canvas);
            Visit(visitor, canvas.gameObject, canvas.RootFrame(), root: true);
        }
    }

    /// <summary>Walks one object that is not a canvas, and what hangs from it, laid out against the frame its parent has.</summary>
    public static void VisitPart(IUIVisitor visitor, GameObject go, in LayoutFrame parentFrame) => Visit(visitor, go, parentFrame, root: false);

    private static void Visit(IUIVisitor visitor, GameObject go, in LayoutFrame parentFrame, bool root)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }

        // The canvas object is the canvas rectangle; plain objects pass their parent's frame on.
        var rt = root ? null : RectTransform.Of(go);
        var frame = rt != null ? rt.Layout(parentFrame) : parentFrame;
        var next = visitor.Enter(go, rt, frame, root);
        if (next == UIVisit.SkipChildren)
        {
            return;
        }

        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            Visit(visitor, t.GetChild(i).gameObject, frame, root: false);
        }

        if (next == UIVisit.ChildrenThenLeave)
        {
            visitor.Leave(go);
        }
    }

    /// <summary>Stable by sorting order, then creation; the list is nearly always sorted already.</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.sequence < b.sequence;
}
