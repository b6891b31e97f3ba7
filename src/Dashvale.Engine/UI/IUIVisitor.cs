using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>One job done over the interface's tree (drawing, hit testing, layout); <see cref="UIWalker"/> does the walking.</summary>
internal interface IUIVisitor
{
    /// <summary>The tree of this root canvas comes next.</summary>
    void BeginCanvas(Canvas canvas);

    /// <summary>
    /// An active object, before its children, with the frame it is laid out in (the parent's
    /// frame for a plain object). <paramref name="rect"/> is null on the canvas object itself.
    /// </summary>
    UIVisit Enter(GameObject go, RectTransform? rect, in LayoutFrame frame, bool root);

    /// <summary>Done with the children of an object whose <see cref="Enter"/> asked to be told.</summary>
    void Leave(GameObject go);
}
