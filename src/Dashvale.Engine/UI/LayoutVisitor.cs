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
/// </summary>
internal sealed class LayoutVisitor : IUIVisitor
{
    private readonly List<Node> nodes = [];
    private readonly List<Child> children = [];
    private readonly List<CanvasSize> canvases = [];
    private bool noted;
    private int canvasesVersion;
    private int screenWidth;
    private int screenHeight;

    /// <summary>A walk follows; what it reads and writes is noted afresh.</summary>
    public void Begin(int walkerVersion, int width, int height)
    {
        nodes.Clear();
        children.Clear();
        canvases.Clear();
        canvasesVersion = walkerVersion;
        screenWidth = width;
        screenHeight = height;
        noted = false;
    }

    /// <summary>The walk is over; only a whole one is worth comparing with.</summary>
    public void End() => noted = true;

    /// <summary>Nothing the last walk read or wrote has changed: walking again would write nothing.</summary>
    public bool IsSettled(int walkerVersion, int width, int height)
    {
        if (!noted || walkerVersion != canvasesVersion || width != screenWidth || height != screenHeight)
        {
            return false;
        }

        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.canvas.referenceWidth != c.width || c.canvas.referenceHeight != c.height)
            {
                return false;
            }
        }

        var kids = CollectionsMarshal.AsSpan(children);
        foreach (ref readonly var node in CollectionsMarshal.AsSpan(nodes))
        {
            if (!node.Matches(kids))
            {
                return false;
            }
        }

        return true;
    }

    public void BeginCanvas(Canvas canvas) => canvases.Add(new CanvasSize(canvas, canvas.referenceWidth, canvas.referenceHeight));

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

        // Clipping hides, it does not move: everything below a scroll view is kept in place too.
        return UIVisit.Children;
    }

    public void Leave(GameObject go)
    {
    }

    private void Note(GameObject go, Transform t, RectTransform? rect, bool root)
    {
        int first = children.Count;
        int count = t.childCount;
        for (int i = 0; i < count; i++)
        {
            var child = t.GetChild(i);
            children.Add(new Child(child, child.gameObject.activeInHierarchy));
        }

        nodes.Add(new Node(go, t, root ? null : rect, root, go.Components.Count, first, count));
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
        private readonly int firstChild;
        private readonly int childCount;
        private readonly Vector3 position;
        private readonly Vector3 scale;
        private readonly Vector2 anchorMin;
        private readonly Vector2 anchorMax;
        private readonly Vector2 pivot;
        private readonly Vector2 anchoredPosition;
        private readonly Vector2 sizeDelta;

        public Node(GameObject go, Transform transform, RectTransform? rect, bool root, int componentCount, int firstChild, int childCount)
        {
            this.go = go;
            this.transform = transform;
            this.rect = rect;
            this.root = root;
            this.componentCount = componentCount;
            this.firstChild = firstChild;
            this.childCount = childCount;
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

        public bool Matches(ReadOnlySpan<Child> noted)
        {
            var t = transform;
            if (root)
            {
                if (t.position != position || t.localScale != scale)
                {
                    return false;
                }
            }
            else if (rect != null)
            {
                // Local pivots are in the parent's own units, which no scale changes; scale is not read.
                var r = rect;
                if (r.destroyed || t.localPosition != position
                    || r.anchorMin != anchorMin || r.anchorMax != anchorMax || r.pivot != pivot
                    || r.anchoredPosition != anchoredPosition || r.sizeDelta != sizeDelta)
                {
                    return false;
                }
            }
            else if (go.Components.Count != componentCount)
            {
                // A plain object that gained a rectangle is laid out from now on.
                return false;
            }

            // The same children in the same order, each as active as it was.
            if (t.childCount != childCount)
            {
                return false;
            }

            for (int i = 0; i < childCount; i++)
            {
                ref readonly var child = ref noted[firstChild + i];
                var now = t.GetChild(i);
                if (!ReferenceEquals(now, child.transform) || now.gameObject.activeInHierarchy != child.active)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
