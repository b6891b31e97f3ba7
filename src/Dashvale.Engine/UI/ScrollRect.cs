using Dashvale.Engine.Maths;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// A horizontal scroll view: dragging inside <see cref="viewport"/> slides <see cref="content"/>
/// sideways, kept so the content always covers the viewport (no movement when it is narrower).
/// After a release the content coasts with its <see cref="velocity"/>, slowing by
/// <see cref="decelerationRate"/> per second, unless <see cref="inertia"/> is off.
/// Everything below the scroll view's object is clipped to the viewport.
/// <para>
/// A press inside the viewport belongs to the user interface, not to the game. A drag starts
/// once the pointer has moved the UI system's drag threshold from where it went down, also when
/// the press began on a button inside the view; that button then gets no click. The drag
/// notifications come in this order: <see cref="onBeginDrag"/> before the content moves, then
/// <see cref="onDrag"/> for each step with the pointer's movement in reference pixels, raised just
/// before the content follows it (the first step sees the content where the drag began), then
/// <see cref="onEndDrag"/> at the release with the content's velocity in reference pixels per
/// second. <see cref="onValueChanged"/> is raised in the late update of any frame in which the
/// content moved, by whatever means, with the normalised position (y is always 0).
/// </para>
/// </summary>
public sealed class ScrollRect : Component
{
    // Below this speed (reference pixels per second) coasting stops.
    private const float RestSpeed = 1f;

    private RectTransform? ownViewport;
    private RectTransform? contentValue;
    private Vector2 lastPosition;
    private Vector2 dragStart;

    public RectTransform? content
    {
        get => contentValue;
        set
        {
            contentValue = value;
            Track();
        }
    }

    /// <summary>The visible window; the scroll view's own rectangle unless set.</summary>
    public RectTransform viewport
    {
        get => ownViewport ?? rectTransform;
        set => ownViewport = value;
    }

    /// <summary>Dragging moves the content sideways; off, drags are still reported.</summary>
    public bool horizontal { get; set; } = true;

    public bool inertia { get; set; } = true;

    /// <summary>The share of its speed the content keeps after one second of coasting.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>The content's speed in reference pixels per second (x only).</summary>
    public Vector2 velocity { get; set; }

    public bool isDragging { get; private set; }

    public UIEvent onBeginDrag { get; } = new();

    public UIEvent<Vector2> onDrag { get; } = new();

    public UIEvent<Vector2> onEndDrag { get; } = new();

    public UIEvent<Vector2> onValueChanged { get; } = new();

    public RectTransform rectTransform => RectTransform.Of(gameObject) ?? gameObject.AddComponent<RectTransform>();

    /// <summary>
    /// 0 with the content's left edge at the viewport's left edge, 1 with its right edge at the
    /// viewport's right edge. Setting it moves the content (values outside 0..1 are clamped).
    /// </summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            if (!TryGetBounds(out var view, out var area, out _))
            {
                return 0f;
            }

            float scrollable = area.width - view.width;
            if (scrollable <= 0f)
            {
                return view.xMin > area.xMin ? 1f : 0f;
            }

            return (view.xMin - area.xMin) / scrollable;
        }

        set
        {
            if (!TryGetBounds(out var view, out var area, out float unitPixels))
            {
                return;
            }

            float scrollable = area.width - view.width;
            if (scrollable <= 0f)
            {
                return;
            }

            MoveLeftEdge(view.xMin - (Math.Clamp(value, 0f, 1f) * scrollable), area, unitPixels);
        }
    }

    public Vector2 normalizedPosition => new(horizontalNormalizedPosition, 0f);

    /// <summary>Stops any coasting at once.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // ---- Driven by the UI system ----
    internal void OnPress() => StopMovement();

    internal void BeginDrag()
    {
        isDragging = true;
        dragStart = content?.anchoredPosition ?? Vector2.Zero;
        try
        {
            onBeginDrag.Invoke();
        }
        catch (Exception e)
        {
            gameObject.runtime.ReportError(this, "onBeginDrag", e);
        }
    }

    /// <summary>One drag step: the pointer's move since the press (viewport pixels) and since the last step (reference pixels).</summary>
    internal void Drag(Vector2 sincePressPixels, Vector2 stepReference)
    {
        try
        {
            onDrag.Invoke(stepReference);
        }
        catch (Exception e)
        {
            gameObject.runtime.ReportError(this, "onDrag", e);
        }

        var c = content;
        if (!horizontal || c == null || !isDragging || !TryGetBounds(out var view, out var area, out float unitPixels)
            || area.width <= view.width)
        {
            return;
        }

        c.anchoredPosition = new Vector2(dragStart.X + (sincePressPixels.X / unitPixels), c.anchoredPosition.Y);
        Constrain();
    }

    internal void EndDrag()
    {
        isDragging = false;
        try
        {
            onEndDrag.Invoke(velocity);
        }
        catch (Exception e)
        {
            gameObject.runtime.ReportError(this, "onEndDrag", e);
        }
    }

    /// <summary>The drag ended without a release (the view went away).</summary>
    internal void CancelDrag() => isDragging = false;

    protected override void Awake() => _ = rectTransform;

    protected override void OnDisable()
    {
        isDragging = false;
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        var c = content;
        if (c == null || c.destroyed)
        {
            return;
        }

        float dt = gameObject.runtime.unscaledDeltaTime;
        if (isDragging)
        {
            if (dt > 0f)
            {
                float now = (c.anchoredPosition.X - lastPosition.X) / dt;
                float blend = MathF.Min(dt * 10f, 1f);
                velocity = new Vector2(velocity.X + ((now - velocity.X) * blend), 0f);
            }
        }
        else if (velocity != Vector2.Zero)
        {
            Coast(c, dt);
        }

        var position = c.anchoredPosition;
        if (position != lastPosition)
        {
            lastPosition = position;
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    private void Coast(RectTransform c, float dt)
    {
        if (!inertia || !horizontal)
        {
            velocity = Vector2.Zero;
            return;
        }

        float speed = velocity.X * DeterministicMath.Pow(decelerationRate, dt);
        if (MathF.Abs(speed) < RestSpeed)
        {
            velocity = Vector2.Zero;
            return;
        }

        velocity = new Vector2(speed, 0f);
        c.anchoredPosition += new Vector2(speed * dt, 0f);
        if (Constrain())
        {
            // Hitting an end stops the fling there.
            velocity = Vector2.Zero;
        }
    }

    private void Track() => lastPosition = content?.anchoredPosition ?? Vector2.Zero;

    /// <summary>Pulls the content back so it covers the viewport; true when it had to.</summary>
    private bool Constrain()
    {
        if (!TryGetBounds(out var view, out var area, out float unitPixels))
        {
            return false;
        }

        float scrollable = area.width - view.width;
        float lowest = scrollable > 0f ? view.xMin - scrollable : area.xMin;
        float highest = scrollable > 0f ? view.xMin : area.xMin;
        float wanted = Math.Clamp(area.xMin, lowest, highest);
        if (wanted == area.xMin)
        {
            return false;
        }

        MoveLeftEdge(wanted, area, unitPixels);
        return true;
    }

    private void MoveLeftEdge(float xMin, in Rect area, float unitPixels)
    {
        var c = content!;
        c.anchoredPosition += new Vector2((xMin - area.xMin) / unitPixels, 0f);
    }

    /// <summary>The viewport and content in viewport pixels, and pixels per unit of the content's position.</summary>
    private bool TryGetBounds(out Rect view, out Rect area, out float unitPixels)
    {
        var c = content;
        if (c == null || c.destroyed)
        {
            view = default;
            area = default;
            unitPixels = 0f;
            return false;
        }

        view = viewport.GetViewportRect();
        var parent = c.ParentFrame();
        unitPixels = parent.scale.X;
        area = c.Layout(parent).ToViewport();
        return unitPixels != 0f && view.width > 0f;
    }
}
