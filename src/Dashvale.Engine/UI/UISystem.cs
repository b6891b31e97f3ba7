using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// The user interface of one runtime: its canvases, the pointer's presses, drags and clicks,
/// and the interface's part of the draw list. Made when the first canvas is switched on.
/// <para>
/// One walker (<see cref="UIWalker"/>) goes over the canvases in drawing order; what is done
/// on the way is a visitor's job: drawing, hit testing, or bringing transforms in line with the
/// layout. Things that catch a press: a graphic that is a raycast target (a background panel
/// too, so tapping a panel never starts a run underneath), an interactable control, and a scroll
/// view's viewport; the topmost wins. Inactive objects, collapsed (zero-size or zero-scale)
/// rectangles and content clipped out of a scroll view catch nothing. A press caught by the
/// interface belongs to it until release and is not the game's held pointer.
/// </para>
/// <para>
/// Every frame, right after the pointer is sampled, <see cref="PointerRouter"/> routes it: the
/// press goes to the control under it (or above the graphic under it), a move beyond
/// <see cref="dragThreshold"/> inside a scroll view becomes a drag, and a release over the
/// control that took the press is a click; a press on a <see cref="Slider"/> is its drag, never a click. Then each UI object's transform is brought in line
/// with the layout. Then the keyboard focus (<see cref="FocusNavigator"/>) takes its keys.
/// </para>
/// </summary>
public sealed class UISystem
{
    private readonly GameRuntime runtime;
    private readonly UIWalker walker = new();
    private readonly DrawVisitor drawing = new();
    private readonly HitTestVisitor hitTesting = new();
    private readonly LayoutVisitor layout = new();
    private readonly PointerRouter router;

    // The pointer asks what is under a new press as it samples it, and the press is routed
    // straight after with nothing run in between; the answer is kept for that one step.
    private bool sampledHitKept;
    private int sampledHitFrame;
    private Vector2 sampledHitPoint;
    private GameObject? sampledHit;
    private Canvas? sampledHitCanvas;

    // The field being typed in, and the last frame a field took the keys (its edit may have ended in it).
    private TextField? editing;
    private int keysTakenFrame = -1;

    private UISystem(GameRuntime runtime)
    {
        this.runtime = runtime;
        router = new PointerRouter(this);
        focus = new FocusNavigator(this, runtime);

        // Other listeners may be hooked already; run alongside them rather than replace them.
        runtime.phases.Add(FramePhase.PointerRouting, Step);
        var previousHit = runtime.pointer.controlHitTest;
        Func<Vector2, bool> ours = IsOverControl;
        runtime.pointer.controlHitTest = previousHit == null ? ours : p => previousHit(p) || ours(p);
    }

    /// <summary>How far, in reference pixels, the pointer must move before a press in a scroll view becomes a drag.</summary>
    public float dragThreshold { get; set; } = 5f;

    /// <summary>
    /// Raised for every click of any control, just before the control's own callbacks: one hook
    /// for what every press shares (its sound), instead of one per button.
    /// </summary>
    public UIEvent controlClicked { get; } = new();

    /// <summary>The menus by keys: the focus the arrow keys move and Enter presses.</summary>
    public FocusNavigator focus { get; }

    /// <summary>The text field being typed in, or null.</summary>
    public TextField? editingField => editing;

    /// <summary>
    /// Whether a text field owns the keyboard this frame: one is being edited, or an edit ended
    /// by a key in this frame (its Enter or Esc is the field's). The game's own key handlers
    /// (pause, screenshot, quit) keep quiet while it is true; every key pressed is marked used too.
    /// </summary>
    public bool editingText => editing != null || keysTakenFrame == runtime.frameCount;

    public static UISystem Of(GameRuntime runtime) => runtime.GetSystem(static r => new UISystem(r));

    /// <summary>
    /// Whether something of the interface would catch a press at this viewport pixel. A press
    /// off the viewport (on a letterbox bar of a wide window) counts at the nearest pixel of its
    /// edge, so a full-screen shade holds the whole window, bars included.
    /// </summary>
    public bool IsOverControl(Vector2 viewportPoint)
    {
        var point = OnScreen(viewportPoint);
        var hit = FindAt(point, out var canvas);
        sampledHitKept = true;
        sampledHitFrame = runtime.frameCount;
        sampledHitPoint = point;
        sampledHit = hit;
        sampledHitCanvas = canvas;
        return hit != null;
    }

    /// <summary>
    /// Whether something of the interface other than a control would catch a press at this
    /// viewport pixel: a shade, a card, a scroll view, passing over the controls on them. The hold
    /// key's press meets this, as it presses no control at the mouse.
    /// </summary>
    internal bool CatchesBeneathControls(Vector2 viewportPoint)
    {
        hitTesting.Begin(OnScreen(viewportPoint), passControls: true);
        try
        {
            walker.Walk(hitTesting);
            return hitTesting.hit != null;
        }
        finally
        {
            hitTesting.End();
        }
    }

    /// <summary>The topmost object of the interface that catches a press at this viewport pixel, or null.</summary>
    public GameObject? Raycast(Vector2 viewportPoint) => FindAt(viewportPoint, out _);

    /// <summary>
    /// Appends the interface's draw items: canvases by sorting order, each object's graphics
    /// before its children's, children in order, the keyboard focus's ring over its control's face. Scroll views wrap their insides in
    /// BeginClip / EndClip; clips never nest in the list (an inner clip is emitted already cut
    /// to the outer one, and the outer one is opened again after it).
    /// </summary>
    public void CollectDrawItems(List<DrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        drawing.Begin(into, focus);
        try
        {
            walker.Walk(drawing);
        }
        finally
        {
            drawing.End();
        }
    }

    /// <summary>Presses the control as a click does: the shared click hook first, then the control's own callbacks.</summary>
    internal void Press(Selectable control)
    {
        if (!control.clickable)
        {
            return;
        }

        try
        {
            controlClicked.Invoke();
            control.Click();
        }
        catch (Exception e)
        {
            runtime.ReportError(control, "click", e);
        }
    }

    internal void Walk(IUIVisitor visitor) => walker.Walk(visitor);

    /// <summary>A field starts editing: any other one ends its edit, keeping its text.</summary>
    internal void StartEditing(TextField field)
    {
        var other = editing;
        editing = field;
        if (other != null && other != field)
        {
            other.EndEdit(keep: true);
        }
    }

    internal void StoppedEditing(TextField field)
    {
        if (editing == field)
        {
            editing = null;
        }
    }

    /// <summary>A new press begins on this control (null: on no control, or off the interface): a field being edited elsewhere ends its edit and keeps its text.</summary>
    internal void PressBegan(Selectable? control)
    {
        if (editing != null && editing != control)
        {
            editing.EndEdit(keep: true);
        }
    }

    internal void Register(Canvas canvas) => walker.Add(canvas);

    internal void Unregister(Canvas canvas) => walker.Remove(canvas);

    internal void Step()
    {
        try
        {
            // A field greyed out, switched off or gone mid-edit stops editing and keeps what was typed.
            if (editing is { } stale && (stale.destroyed || !stale.isActiveAndEnabled || !stale.interactable))
            {
                stale.EndEdit(keep: true);
                editing = null;
            }

            // The hold key's press is never a press at the mouse: the focus sees to it, and it is routed nowhere.
            if (!focus.ObservePointer(runtime.pointer, typing: editing != null))
            {
                router.Route(runtime.pointer);
            }

            // A field being typed in owns the keyboard; otherwise the focus takes its keys.
            if (editing is { } field)
            {
                keysTakenFrame = runtime.frameCount;
                field.TakeKeys(runtime.keyboard, runtime.unscaledDeltaTime);
                runtime.keyboard.UseAllPressed();
            }
            else
            {
                focus.HandleKeys();
            }
        }
        finally
        {
            // Kept for this step only, and holding nothing alive after it.
            sampledHitKept = false;
            sampledHit = null;
            sampledHitCanvas = null;
        }

        // A still interface (nearly every frame) needs no walk: it would write nothing. Where only
        // some rectangles moved, only they are walked again.
        var play = runtime.playfield;
        if (!layout.TrySettle(walker.version, play.width, play.height))
        {
            LayoutNow();
        }
    }

    /// <summary>Brings every UI transform in line with the layout, whether or not anything changed.</summary>
    internal void LayoutNow()
    {
        var play = runtime.playfield;
        layout.Begin(walker.version, play.width, play.height);
        walker.Walk(layout);
        layout.End();
    }

    /// <summary>Walks the interface for what catches a press at this viewport pixel, and the canvas it is on.</summary>
    internal GameObject? FindAt(Vector2 viewportPoint, out Canvas? canvas)
    {
        hitTesting.Begin(viewportPoint);
        try
        {
            walker.Walk(hitTesting);
        }
        finally
        {
            hitTesting.End();
        }

        canvas = hitTesting.hitCanvas;
        return hitTesting.hit;
    }

    /// <summary>As <see cref="FindAt"/>, answered from the pointer's own look at this press when it was sampled.</summary>
    internal GameObject? FindAtPress(Vector2 viewportPoint, out Canvas? canvas)
    {
        if (sampledHitKept && sampledHitFrame == runtime.frameCount && sampledHitPoint == viewportPoint)
        {
            canvas = sampledHitCanvas;
            return sampledHit;
        }

        return FindAt(viewportPoint, out canvas);
    }

    /// <summary>A viewport pixel as a playfield pixel, where the interface lays out; off the playfield stays off it.</summary>
    internal Vector2 InPlayfield(Vector2 p) => runtime.playfield.FromViewport(p);

    // The pointer comes in viewport pixels; the interface lays out in the playfield's.
    internal Vector2 OnScreen(Vector2 p)
    {
        var play = runtime.playfield;
        p = play.FromViewport(p);
        return new(Math.Clamp(p.X, 0f, MathF.Max(0f, play.width - 1)), Math.Clamp(p.Y, 0f, MathF.Max(0f, play.height - 1)));
    }
}
