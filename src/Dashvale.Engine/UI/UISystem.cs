using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// The user interface of one runtime: its canvases, the pointer's presses, drags and clicks,
/// and the interface's part of the draw list. Made when the first canvas is switched on.
/// <para>
/// Hit testing walks the canvases in drawing order and keeps the last thing under the pointer,
/// so the topmost wins. Things that catch a press: a graphic that is a raycast target (a
/// background panel too, so tapping a panel never starts a run underneath), an interactable
/// control, and a scroll view's viewport. Inactive objects, collapsed (zero-size or zero-scale)
/// rectangles and content clipped out of a scroll view catch nothing. A press caught by the
/// interface belongs to it until release and is not the game's held pointer.
/// </para>
/// <para>
/// Every frame, right after the pointer is sampled, the system routes it: the press goes to the
/// control under it (or above the graphic under it), a move beyond <see cref="dragThreshold"/>
/// inside a scroll view becomes a drag, and a release over the control that took the press is a
/// click. Then each UI object's transform is brought in line with the layout.
/// </para>
/// </summary>
public sealed class UISystem
{
    private readonly GameRuntime runtime;
    private readonly List<Canvas> canvases = [];
    private readonly List<Rect> clips = [];

    // The walk in progress.
    private Mode mode;
    private List<DrawItem>? output;
    private Canvas? visiting;
    private Vector2 hitPoint;
    private GameObject? hitObject;
    private Canvas? hitCanvas;

    // The press in progress.
    private bool pressing;
    private Selectable? pressed;
    private ScrollRect? dragView;
    private bool dragging;
    private Vector2 pressStart;
    private Vector2 lastPointer;
    private float pressScale = 1f;

    private UISystem(GameRuntime runtime)
    {
        this.runtime = runtime;

        // Other listeners may be hooked already; run alongside them rather than replace them.
        runtime.phases.Add(FramePhase.PointerRouting, Step);
        var previousHit = runtime.pointer.controlHitTest;
        Func<Vector2, bool> ours = IsOverControl;
        runtime.pointer.controlHitTest = previousHit == null ? ours : p => previousHit(p) || ours(p);
    }

    private enum Mode
    {
        Draw,
        Hit,
        Sync,
    }

    /// <summary>How far, in reference pixels, the pointer must move before a press in a scroll view becomes a drag.</summary>
    public float dragThreshold { get; set; } = 5f;

    public static UISystem Of(GameRuntime runtime) => runtime.GetSystem(static r => new UISystem(r));

    /// <summary>
    /// Whether something of the interface would catch a press at this viewport pixel. A press
    /// off the viewport (on a letterbox bar of a wide window) counts at the nearest pixel of its
    /// edge, so a full-screen shade holds the whole window, bars included.
    /// </summary>
    public bool IsOverControl(Vector2 viewportPoint) => Raycast(OnScreen(viewportPoint)) != null;

    /// <summary>The topmost object of the interface that catches a press at this viewport pixel, or null.</summary>
    public GameObject? Raycast(Vector2 viewportPoint)
    {
        hitPoint = viewportPoint;
        hitObject = null;
        hitCanvas = null;
        Walk(Mode.Hit);
        return hitObject;
    }

    /// <summary>
    /// Appends the interface's draw items: canvases by sorting order, each object's graphics
    /// before its children's, children in order. Scroll views wrap their insides in
    /// BeginClip / EndClip; clips never nest in the list (an inner clip is emitted already cut
    /// to the outer one, and the outer one is opened again after it).
    /// </summary>
    public void CollectDrawItems(List<DrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        output = into;
        try
        {
            Walk(Mode.Draw);
        }
        finally
        {
            output = null;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Step()
    {
        var pointer = runtime.pointer;
        if (pointer.pressedThisFrame)
        {
            BeginPress(pointer.position);
        }
        else if (pressing)
        {
            if (pointer.isDown)
            {
                MovePress(pointer.position);
            }
            else
            {
                EndPress(pointer.position);
            }
        }

        Walk(Mode.Sync);
    }

    // ---- Pointer routing ----
    private void BeginPress(Vector2 position)
    {
        ResetPress();
        var hit = Raycast(OnScreen(position));
        if (hit == null)
        {
            return;
        }

        pressing = true;
        pressStart = position;
        lastPointer = position;
        float scale = hitCanvas?.scaleFactor ?? 1f;
        pressScale = scale > 0f ? scale : 1f;
        pressed = ControlAt(hit);
        if (pressed != null)
        {
            pressed.isPressed = true;
        }

        dragView = ScrollViewAt(hit);

        // Touching a coasting view stops it, as a finger would.
        dragView?.OnPress();
    }

    private void MovePress(Vector2 position)
    {
        var control = pressed;
        if (control != null)
        {
            if (!control.isActiveAndEnabled || !control.interactable)
            {
                control.isPressed = false;
                pressed = null;
            }
            else
            {
                var rt = RectTransform.Of(control.gameObject);
                control.isPressed = rt != null && rt.GetViewportRect().Contains(position);
            }
        }

        var view = dragView;
        if (view != null && !view.isActiveAndEnabled)
        {
            view.CancelDrag();
            dragView = null;
            dragging = false;
            view = null;
        }

        if (view != null)
        {
            if (!dragging)
            {
                float limit = dragThreshold * pressScale;
                if (Vector2.DistanceSquared(position, pressStart) > limit * limit)
                {
                    // The drag takes the press over from the control it began on.
                    if (pressed != null)
                    {
                        pressed.isPressed = false;
                        pressed = null;
                    }

                    dragging = true;
                    view.BeginDrag();
                    view.Drag(position - pressStart, (position - pressStart) / pressScale);
                }
            }
            else if (position != lastPointer)
            {
                view.Drag(position - pressStart, (position - lastPointer) / pressScale);
            }
        }

        lastPointer = position;
    }

    private void EndPress(Vector2 position)
    {
        var control = pressed;
        var view = dragView;
        bool wasDragging = dragging;
        ResetPress();
        if (control != null)
        {
            control.isPressed = false;
        }

        if (wasDragging)
        {
            if (view != null && view.isActiveAndEnabled)
            {
                view.EndDrag();
            }

            return;
        }

        if (control == null || !control.isActiveAndEnabled || !control.interactable)
        {
            return;
        }

        var hit = Raycast(OnScreen(position));
        if (hit == null || ControlAt(hit) != control)
        {
            return;
        }

        try
        {
            control.Click();
        }
        catch (Exception e)
        {
            runtime.ReportError(control, "click", e);
        }
    }

    private Vector2 OnScreen(Vector2 p) =>
        new(Math.Clamp(p.X, 0f, MathF.Max(0f, runtime.screenWidth - 1)), Math.Clamp(p.Y, 0f, MathF.Max(0f, runtime.screenHeight - 1)));

    private void ResetPress()
    {
        pressing = false;
        pressed = null;
        dragView = null;
        dragging = false;
    }

    /// <summary>The first live control at or above the object; null when that one is not interactable.</summary>
    private static Selectable? ControlAt(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var list = t.gameObject.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Selectable s && s.isActiveAndEnabled)
                {
                    return s.interactable ? s : null;
                }
            }
        }

        return null;
    }

    private static ScrollRect? ScrollViewAt(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var list = t.gameObject.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is ScrollRect s && s.isActiveAndEnabled)
                {
                    return s;
                }
            }
        }

        return null;
    }

    // ---- Walking the canvases ----
    private void Walk(Mode walkMode)
    {
        mode = walkMode;
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas)
            {
                continue;
            }

            visiting = canvas;
            clips.Clear();
            Visit(canvas.gameObject, canvas.RootFrame(), root: true);
        }

        visiting = null;
        clips.Clear();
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

    private void Visit(GameObject go, in LayoutFrame parentFrame, bool root)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }

        // The canvas object is the canvas rectangle; plain objects pass their parent's frame on.
        var rt = root ? null : RectTransform.Of(go);
        var frame = rt != null ? rt.Layout(parentFrame) : parentFrame;
        if (mode == Mode.Sync)
        {
            SyncTransform(go, frame, root, rt != null);
        }

        ScrollRect? view = null;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Graphic g when g.isActiveAndEnabled && g.isShown:
                    if (mode == Mode.Draw)
                    {
                        Emit(g, frame);
                    }
                    else if (mode == Mode.Hit && g.raycastTarget)
                    {
                        TestHit(go, frame.ToViewport());
                    }

                    break;
                case Selectable s when mode == Mode.Hit && s.isActiveAndEnabled && s.interactable:
                    TestHit(go, frame.ToViewport());
                    break;
                case ScrollRect sr when sr.isActiveAndEnabled:
                    view = sr;
                    if (mode == Mode.Hit)
                    {
                        TestHit(go, sr.viewport.GetViewportRect());
                    }

                    break;
            }
        }

        bool clipped = view != null && mode != Mode.Sync;
        if (clipped)
        {
            PushClip(view!.viewport.GetViewportRect());

            // Nothing inside an empty window can be seen or hit.
            if (clips[^1].width <= 0f || clips[^1].height <= 0f)
            {
                PopClip();
                return;
            }
        }

        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i].gameObject, frame, root: false);
        }

        if (clipped)
        {
            PopClip();
        }
    }

    private void TestHit(GameObject go, Rect area)
    {
        if (area.width <= 0f || area.height <= 0f || !area.Contains(hitPoint))
        {
            return;
        }

        if (clips.Count > 0 && !clips[^1].Contains(hitPoint))
        {
            return;
        }

        hitObject = go;
        hitCanvas = visiting;
    }

    /// <summary>Keeps transforms where the layout puts the rectangles, so the world position of a UI object is its pivot pixel.</summary>
    private static void SyncTransform(GameObject go, in LayoutFrame frame, bool root, bool laidOut)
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

            return;
        }

        if (laidOut)
        {
            var lp = t.localPosition;
            var local = new Vector3(frame.localPivot.X, frame.localPivot.Y, lp.Z);
            if (lp != local)
            {
                t.localPosition = local;
            }
        }
    }

    // ---- Drawing ----
    private void Emit(Graphic g, in LayoutFrame frame)
    {
        var area = frame.ToViewport();
        if (area.width <= 0f || area.height <= 0f)
        {
            return;
        }

        var color = g.drawnColor;
        if (color.a <= 0f)
        {
            return;
        }

        switch (g)
        {
            case Image image:
                EmitImage(image, frame, area, color);
                break;
            case Text text:
                EmitText(text, frame, area, color);
                break;
        }
    }

    private void EmitImage(Image image, in LayoutFrame frame, Rect area, Color color)
    {
        float fill = image.fillAmount;
        if (fill <= 0f)
        {
            return;
        }

        var pivot = frame.drawnPivot;
        var position = frame.origin;
        var size = area.size;
        var sprite = image.sprite;
        if (sprite != null && image.preserveAspect)
        {
            // Shrink one side to the sprite's proportions around the same pivot point.
            float spriteAspect = sprite.width / (float)sprite.height;
            if (spriteAspect > size.X / size.Y)
            {
                size.Y = size.X / spriteAspect;
            }
            else
            {
                size.X = size.Y * spriteAspect;
            }

            area = new Rect(position.X - (pivot.X * size.X), position.Y - (pivot.Y * size.Y), size.X, size.Y);
        }

        var item = new DrawItem
        {
            kind = sprite != null ? DrawItemKind.Sprite : DrawItemKind.Rectangle,
            sprite = sprite,
            position = position,
            size = size,
            pivot = pivot,
            color = color,
        };

        if (fill >= 1f)
        {
            output!.Add(item);
        }
        else if (sprite == null)
        {
            item.size.X = size.X * fill;
            item.position.X = area.x + (pivot.X * item.size.X);
            output!.Add(item);
        }
        else
        {
            // A sprite is cut, not squeezed: show only its left part.
            PushClip(new Rect(area.x, area.y, area.width * fill, area.height));
            output!.Add(item);
            PopClip();
        }
    }

    private void EmitText(Text text, in LayoutFrame frame, Rect area, Color color)
    {
        string content = text.text;
        float fontSize = text.fontSize * MathF.Abs(frame.scale.Y);
        if (content.Length == 0 || fontSize <= 0f)
        {
            return;
        }

        output!.Add(new DrawItem
        {
            kind = DrawItemKind.Text,
            position = area.min,
            size = area.size,
            text = content,
            fontSize = fontSize,
            alignment = text.alignment,
            color = color,
        });
    }

    private void PushClip(Rect area)
    {
        bool emit = mode == Mode.Draw;
        if (clips.Count > 0)
        {
            area = Rect.Intersect(clips[^1], area);
            if (emit)
            {
                output!.Add(new DrawItem { kind = DrawItemKind.EndClip });
            }
        }

        clips.Add(area);
        if (emit)
        {
            output!.Add(ClipItem(area));
        }
    }

    private void PopClip()
    {
        clips.RemoveAt(clips.Count - 1);
        if (mode != Mode.Draw)
        {
            return;
        }

        output!.Add(new DrawItem { kind = DrawItemKind.EndClip });
        if (clips.Count > 0)
        {
            output.Add(ClipItem(clips[^1]));
        }
    }

    private static DrawItem ClipItem(Rect area) =>
        new() { kind = DrawItemKind.BeginClip, clip = new Vector4(area.x, area.y, area.width, area.height) };
}
