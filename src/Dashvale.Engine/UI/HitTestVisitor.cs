using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// Finds what catches a press at one viewport pixel. Things are met in drawing order and the
/// last one under the point is kept, so the topmost wins. A raycast-target graphic, an
/// interactable control and a scroll view's viewport catch presses; collapsed rectangles and
/// whatever a scroll view clips away do not. Looking through controls, a control and everything
/// on it are passed over, so only what lies beneath them can answer.
/// </summary>
internal sealed class HitTestVisitor : IUIVisitor
{
    private readonly ClipStack clips = new();
    private Vector2 point;
    private bool throughControls;
    private Canvas? visiting;

    /// <summary>The object found by the last walk, or null.</summary>
    public GameObject? hit { get; private set; }

    /// <summary>The canvas the found object is on.</summary>
    public Canvas? hitCanvas { get; private set; }

    /// <summary>Forgets the last answer; the next walk looks at this pixel, through controls or not.</summary>
    public void Begin(Vector2 viewportPoint, bool passControls = false)
    {
        point = viewportPoint;
        throughControls = passControls;
        hit = null;
        hitCanvas = null;
    }

    /// <summary>Lets go of the walk's objects once it is over.</summary>
    public void End()
    {
        visiting = null;
        throughControls = false;
        clips.Clear();
    }

    public void BeginCanvas(Canvas canvas)
    {
        visiting = canvas;
        clips.Clear();
    }

    public UIVisit Enter(GameObject go, RectTransform? rect, in LayoutFrame frame, bool root)
    {
        ScrollRect? view = null;
        var list = go.Components;
        if (throughControls && HasControl(list))
        {
            return UIVisit.SkipChildren;
        }

        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Graphic g when g.isActiveAndEnabled && g.isShown:
                    if (g.raycastTarget)
                    {
                        Test(go, frame.ToViewport());
                    }

                    break;
                case Selectable s when s.isActiveAndEnabled && s.interactable:
                    Test(go, frame.ToViewport());
                    break;
                case ScrollRect sr when sr.isActiveAndEnabled:
                    view = sr;
                    Test(go, sr.viewport.GetViewportRect());
                    break;
            }
        }

        if (view == null)
        {
            return UIVisit.Children;
        }

        // Nothing inside an empty window can be hit.
        var open = clips.Push(view.viewport.GetViewportRect());
        if (open.width <= 0f || open.height <= 0f)
        {
            clips.Pop();
            return UIVisit.SkipChildren;
        }

        return UIVisit.ChildrenThenLeave;
    }

    public void Leave(GameObject go) => clips.Pop();

    // A greyed-out (not interactable) control is passed over too: what lies beneath it answers.
    private static bool HasControl(IReadOnlyList<Component> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Selectable s && s.isActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private void Test(GameObject go, Rect area)
    {
        if (area.width <= 0f || area.height <= 0f || !area.Contains(point) || !clips.Shows(point))
        {
            return;
        }

        hit = go;
        hitCanvas = visiting;
    }
}
