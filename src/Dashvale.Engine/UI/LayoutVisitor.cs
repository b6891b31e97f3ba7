using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// Keeps transforms where the layout puts the rectangles, so the world position of a UI object
/// is its pivot pixel: the canvas object sits at the viewport centre with the scale factor as its
/// scale, each rectangle's local position is its laid-out pivot. Transforms already in place are
/// not written, so a steady interface touches nothing.
/// </summary>
internal sealed class LayoutVisitor : IUIVisitor
{
    public void BeginCanvas(Canvas canvas)
    {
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

        // Clipping hides, it does not move: everything below a scroll view is kept in place too.
        return UIVisit.Children;
    }

    public void Leave(GameObject go)
    {
    }
}
