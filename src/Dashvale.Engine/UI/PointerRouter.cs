using Dashvale.Engine.Input;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// Who owns the pointer's press: a press that begins on a control belongs to it until the
/// release, shown pressed while the pointer is over it, and clicked by a release over it. A move
/// beyond the drag threshold inside a scroll view turns the press into a drag of that view, and
/// the control it began on loses it (no click). A press that began on a slider is that slider's
/// drag instead: it follows the pointer's x until the release, wherever the pointer goes, a
/// scroll view around it never takes it over, and it clicks nothing. A press that began off the
/// interface is none of its business, wherever the pointer goes.
/// </summary>
internal sealed class PointerRouter
{
    private readonly UISystem ui;

    private bool pressing;
    private Selectable? pressed;
    private Slider? sliding;
    private ScrollRect? dragView;
    private bool dragging;
    private Vector2 pressStart;
    private Vector2 lastPointer;
    private float pressScale = 1f;

    public PointerRouter(UISystem ui)
    {
        this.ui = ui;
    }

    /// <summary>Routes the freshly sampled pointer: a new press, a held one moving, or its release.</summary>
    public void Route(PointerInput pointer)
    {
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
    }

    /// <summary>The first live control at or above the object; null when that one is not interactable.</summary>
    internal static Selectable? ControlAt(GameObject go)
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

    private void BeginPress(Vector2 position)
    {
        ResetPress();
        var hit = ui.FindAtPress(ui.OnScreen(position), out var canvas);
        ui.PressBegan(hit == null ? null : ControlAt(hit));
        if (hit == null)
        {
            return;
        }

        pressing = true;
        pressStart = position;
        lastPointer = position;
        float scale = canvas?.scaleFactor ?? 1f;
        pressScale = scale > 0f ? scale : 1f;
        pressed = ControlAt(hit);
        if (pressed != null)
        {
            pressed.isPressed = true;
        }

        var view = ScrollViewAt(hit);

        // Touching a coasting view stops it, as a finger would.
        view?.OnPress();
        if (pressed is Slider slider)
        {
            // The slider's drag from the start: the view around it never gets this press.
            pressed = null;
            sliding = slider;
            slider.DragTo(ui.InPlayfield(position));
            return;
        }

        dragView = view;
    }

    private void MovePress(Vector2 position)
    {
        if (sliding != null)
        {
            Slide(position);
            lastPointer = position;
            return;
        }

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
                // Asked every held frame: the control may move under a still pointer.
                var rt = RectTransform.Of(control.gameObject);
                control.isPressed = rt != null && rt.GetViewportRect().Contains(ui.InPlayfield(position));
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
                float limit = ui.dragThreshold * pressScale;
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
        if (sliding is { } slider)
        {
            // The release's own position counts: it may have moved in the same frame.
            Slide(position);
            slider.isPressed = false;
            ResetPress();
            return;
        }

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

        var hit = ui.FindAt(ui.OnScreen(position), out _);
        if (hit == null || ControlAt(hit) != control)
        {
            return;
        }

        ui.Press(control);
    }

    /// <summary>The held slider follows the pointer; one switched off or greyed out meanwhile lets go.</summary>
    private void Slide(Vector2 position)
    {
        var slider = sliding!;
        if (!slider.isActiveAndEnabled || !slider.interactable)
        {
            slider.isPressed = false;
            sliding = null;
            return;
        }

        // Asked every held frame, as for any control: the track may move under a still pointer.
        slider.DragTo(ui.InPlayfield(position));
    }

    private void ResetPress()
    {
        pressing = false;
        pressed = null;
        sliding = null;
        dragView = null;
        dragging = false;
    }
}
