using System.Runtime.InteropServices;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// Keeps transforms where the layout puts the rectangles, so the world position of a UI object
/// is its pivot pixel: the canvas object sits at the viewport centre with the scale factor as its
/// scale, each rectangle's local position is its laid-out pivot.
/// <para>
/// The interface is still nearly every frame, so the walk notes everything the layout read and
/// wrote, and <see cref="IsSettled"/> compares that note with the scene: while nothing in it has
/// changed, a walk would write nothing and is skipped. Transforms say nothing when they are
/// moved, so the note is compared field by field rather than trusted to change flags.
/// </para>
/// <para>
/// When only some rectangles moved or changed size (a token flying to a counter, a band sliding
/// in) and no object came, went or changed its children, <see cref="TrySettle"/> walks again
/// only those rectangles and what hangs from them, from their parents' frames as the last walk
/// noted them. A rectangle's local place depends only on its parent's rectangle, never on where
/// the parent is, so the transforms end where a whole walk would put them.
/// </para>
/// </summary>
internal sealed class LayoutVisitor : IUIVisitor
{
    private readonly List<Node> nodes = [];
    private readonly List<Child> children = [];
    private readonly List<CanvasSize> canvases = [];

    // Per node, the frame its parent gave it; while walking, the frames of the objects entered.
    private readonly List<LayoutFrame> parentFrames = [];
    private readonly List<LayoutFrame> entered = [];

    // The nodes entered and not yet left in a whole walk, and the changed ones found by a comparison.
    private readonly List<int> open = [];
    private readonly List<int> changed = [];
    private bool noted;

    // While a part is walked again: the next node it rewrites and the one after its last, and
    // whether it has come out as it was noted (else a whole walk is due).
    private int rewriteAt = -1;
    private int rewriteEnd;
    private bool rewriteFits;
    private int canvasesVersion;
    private int screenWidth;
    private int screenHeight;

    /// <summary>A walk follows; what it reads and writes is noted afresh.</summary>
    public void Begin(int walkerVersion, int width, int height)
    {
        nodes.Clear();
        children.Clear();
        canvases.Clear();
        parentFrames.Clear();
        open.Clear();
        canvasesVersion = walkerVersion;
        screenWidth = width;
        screenHeight = height;
        noted = false;
    }

    /// <summary>The walk is over; only a whole one is worth comparing with.</summary>
    public void End() => noted = true;

    /// <summary>Nothing the last walk read or wrote has changed: walking again would write nothing.</summary>
    public bool IsSettled(int walkerVersion, int width, int height) => Compare(walkerVersion, width, height) == Settled.Yes;

    /// <summary>
    /// Brings the interface in line without a whole walk where the last one's note allows it:
    /// nothing to do while it is settled; only the changed rectangles' parts when nothing else
    /// changed. False when a whole walk is needed (it may have walked some parts by then, which
    /// a whole walk repeats to the same effect).
    /// </summary>
    public bool TrySettle(int walkerVersion, int width, int height)
    {
        var settled = Compare(walkerVersion, width, height);
        if (settled != Settled.InPart)
        {
            return settled == Settled.Yes;
        }

        // Each changed rectangle's part once: one inside a part walked already went with it.
        int walkedTo = -1;
        foreach (int i in changed)
        {
            if (i < walkedTo)
            {
                continue;
            }

            walkedTo = nodes[i].subtreeEnd;
            rewriteAt = i;
            rewriteEnd = walkedTo;
            rewriteFits = true;
            entered.Clear();
            entered.Add(parentFrames[i]);
            UIWalker.VisitPart(this, nodes[i].gameObject, parentFrames[i]);
            bool fits = rewriteFits && rewriteAt == rewriteEnd;
            rewriteAt = -1;
            if (!fits)
            {
                return false;
            }
        }

        return true;
    }

    private Settled Compare(int walkerVersion, int width, int height)
    {
        if (!noted || walkerVersion != canvasesVersion || width != screenWidth || height != screenHeight)
        {
            return Settled.No;
        }

        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.canvas.referenceWidth != c.width || c.canvas.referenceHeight != c.height)
            {
                return Settled.No;
            }
        }

        changed.Clear();
        var kids = CollectionsMarshal.AsSpan(children);
        var all = CollectionsMarshal.AsSpan(nodes);
        for (int i = 0; i < all.Length; i++)
        {
            switch (all[i].Compare(kids))
            {
                case NodeChange.None:
                    break;
                case NodeChange.Rectangle:
                    changed.Add(i);
                    break;
                default:
                    return Settled.No;
            }
        }

        return changed.Count == 0 ? Settled.Yes : Settled.InPart;
    }

    public void BeginCanvas(Canvas canvas)
    {
        canvases.Add(new CanvasSize(canvas, canvas.referenceWidth, canvas.referenceHeight));
        entered.Clear();
        entered.Add(canvas.RootFrame());
    }

    public UIVisit Enter(GameObject go, RectTransform? rect, in LayoutFrame frame, bool root)
    {
        var t = go.transform;
        if (root)
        {
            var p = t.position;
            var place = new Vector3(frame.origin.X, frame.origin.Y, p.Z);
            if (p != place)
            {
                t.position = place;
            }

            var s = t.localScale;
            var size = new Vector3(frame.scale.X, frame.scale.Y, s.Z);
            if (s != size)
            {
                t.localScale = size;
            }
        }
        else if (rect != null)
        {
            var lp = t.localPosition;
            var local = new Vector3(frame.localPivot.X, frame.localPivot.Y, lp.Z);
            if (lp != local)
            {
                t.localPosition = local;
            }
        }

        Note(go, t, rect, root);
        entered.Add(frame);

        // Clipping hides, it does not move: everything below a scroll view is kept in place too.
        return UIVisit.ChildrenThenLeave;
    }

    public void Leave(GameObject go)
    {
        entered.RemoveAt(entered.Count - 1);
        if (rewriteAt < 0)
        {
            // Everything noted since this object's own note hangs from it.
            int own = open[^1];
            open.RemoveAt(open.Count - 1);
            nodes[own] = nodes[own].WithSubtreeEnd(nodes.Count);
        }
    }

    private void Note(GameObject go, Transform t, RectTransform? rect, bool root)
    {
        var parentFrame = entered[^1];
        int count = t.childCount;
        if (rewriteAt >= 0)
        {
            // A part walked again must come out node for node as it was noted.
            if (!rewriteFits || rewriteAt >= rewriteEnd || !ReferenceEquals(nodes[rewriteAt].gameObject, go))
            {
                rewriteFits = false;
                return;
            }

            var old = nodes[rewriteAt];
            for (int i = 0; i < count; i++)
            {
                var child = t.GetChild(i);
                children[old.firstChild + i] = new Child(child, child.gameObject.activeInHierarchy);
            }

            nodes[rewriteAt] = new Node(go, t, root ? null : rect, root, go.Components.Count, old.firstChild, count).WithSubtreeEnd(old.subtreeEnd);
            parentFrames[rewriteAt] = parentFrame;
            rewriteAt++;
            return;
        }

        int first = children.Count;
        for (int i = 0; i < count; i++)
        {
            var child = t.GetChild(i);
            children.Add(new Child(child, child.gameObject.activeInHierarchy));
        }

        open.Add(nodes.Count);
        nodes.Add(new Node(go, t, root ? null : rect, root, go.Components.Count, first, count));
        parentFrames.Add(parentFrame);
    }

    private enum Settled
    {
        Yes,
        InPart,
        No,
    }

    private enum NodeChange
    {
        None,

        /// <summary>Its own rectangle or place: its part can be walked again alone.</summary>
        Rectangle,

        /// <summary>Its children, its components, a canvas's place: the whole interface is walked.</summary>
        Structure,
    }

    private readonly record struct CanvasSize(Canvas canvas, float width, float height);

    private readonly record struct Child(Transform transform, bool active);

    /// <summary>One object as the walk left it: what its layout was made of and where it put the transform.</summary>
    private readonly struct Node
    {
        private readonly GameObject go;
        private readonly Transform transform;
        private readonly RectTransform? rect;
        private readonly bool root;
        private readonly int componentCount;
        private readonly int childCount;
        private readonly Vector3 position;
        private readonly Vector3 scale;
        private readonly Vector2 anchorMin;
        private readonly Vector2 anchorMax;
        private readonly Vector2 pivot;
        private readonly Vector2 anchoredPosition;
        private readonly Vector2 sizeDelta;

        public GameObject gameObject => go;

        public int firstChild { get; }

        /// <summary>The index after the last node that hangs from this one (the nodes are noted depth first).</summary>
        public int subtreeEnd { get; private init; }

        public Node(GameObject go, Transform transform, RectTransform? rect, bool root, int componentCount, int firstChild, int childCount)
        {
            this.go = go;
            this.transform = transform;
            this.rect = rect;
            this.root = root;
            this.componentCount = componentCount;
            this.firstChild = firstChild;
            this.childCount = childCount;
            subtreeEnd = -1;
            position = root ? transform.position : transform.localPosition;
            scale = transform.localScale;
            if (rect != null)
            {
                anchorMin = rect.anchorMin;
                anchorMax = rect.anchorMax;
                pivot = rect.pivot;
                anchoredPosition = rect.anchoredPosition;
                sizeDelta = rect.sizeDelta;
            }
        }

        public Node WithSubtreeEnd(int end) => this with { subtreeEnd = end };

        public NodeChange Compare(ReadOnlySpan<Child> noted)
        {
            var t = transform;
            var change = NodeChange.None;
            if (root)
            {
                if (t.position != position || t.localScale != scale)
                {
                    return NodeChange.Structure;
                }
            }
            else if (rect != null)
            {
                // Local pivots are in the parent's own units, which no scale changes; scale is not read.
                var r = rect;
                if (r.destroyed)
                {
                    return NodeChange.Structure;
                }

                if (t.localPosition != position
                    || r.anchorMin != anchorMin || r.anchorMax != anchorMax || r.pivot != pivot
                    || r.anchoredPosition != anchoredPosition || r.sizeDelta != sizeDelta)
                {
                    change = NodeChange.Rectangle;
                }
            }
            else if (go.Components.Count != componentCount)
            {
                // A plain object that gained a rectangle is laid out from now on.
                return NodeChange.Structure;
            }

            // The same children in the same order, each as active as it was.
            if (t.childCount != childCount)
            {
                return NodeChange.Structure;
            }

            for (int i = 0; i < childCount; i++)
            {
                ref readonly var child = ref noted[firstChild + i];
                var now = t.GetChild(i);
                if (!ReferenceEquals(now, child.transform) || now.gameObject.activeInHierarchy != child.active)
                {
                    return NodeChange.Structure;
                }
            }

            return change;
        }
    }
}
