using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// The rectangle of a user-interface object, laid out against the nearest rectangle above it
/// (the canvas's own rectangle for the top ones). Anchors are 0..1 of the parent rectangle;
/// the pivot is the point that <see cref="anchoredPosition"/> places and that scaling turns
/// around. Sizes and positions are in reference pixels of the canvas.
/// <para>
/// <see cref="localScale"/> is the object's transform scale, so scaling the transform (a panel
/// animation, a tween) scales the rectangle and everything below it. The transform's position
/// is driven: at the start of each frame the UI system puts it at the laid-out pivot, so the
/// world position of a UI object is its pivot in viewport pixels and colliders on UI objects
/// line up with what is drawn. Move UI objects through <see cref="anchoredPosition"/>, and
/// reparent them with worldPositionStays false (keeping the world scale would rescale them).
/// Plain objects between UI objects pass the layout through and should stay at rest.
/// A rectangle on the canvas's own object is the canvas rectangle and ignores its own settings.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>The layer user-interface objects live on.</summary>
    public const int UILayer = 5;

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);

    // Changes whenever a setting the frame is made from changes, so a kept frame can tell.
    private int settingsVersion;

    // To the bit: a kept frame stays only while its settings are exactly those it was made from.
    private void Set(ref Vector2 setting, Vector2 value)
    {
        if (System.Runtime.CompilerServices.Unsafe.As<Vector2, long>(ref setting) != System.Runtime.CompilerServices.Unsafe.As<Vector2, long>(ref value))
        {
            setting = value;
            settingsVersion++;
        }
    }

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => Set(ref anchorMinValue, value);
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => Set(ref anchorMaxValue, value);
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set => Set(ref pivotValue, value);
    }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set => Set(ref anchoredPositionValue, value);
    }

    /// <summary>How much larger the rectangle is than the space between its anchors.</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => Set(ref sizeDeltaValue, value);
    }

    public Vector2 localScale
    {
        get
        {
            var s = transform.localScale;
            return new Vector2(s.X, s.Y);
        }

        set => transform.localScale = new Vector3(value.X, value.Y, transform.localScale.Z);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var change = value - offsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var change = value - offsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
        }
    }

    /// <summary>The rectangle in its own units, origin at the pivot (x = -pivot.x × width).</summary>
    public Rect rect => ComputeFrame().rect;

    /// <summary>Makes a UI object on the UI layer, under a parent when one is given.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name) { layer = UILayer };
        if (parent != null)
        {
            go.transform.SetParent(parent, worldPositionStays: false);
        }

        return go.AddComponent<RectTransform>();
    }

    /// <summary>The rectangle in viewport pixels (bottom-left origin), every scale above applied.</summary>
    public Rect GetViewportRect() => ComputeFrame().ToViewport();

    /// <summary>
    /// Moves the rectangle (through <see cref="anchoredPosition"/>) so its pivot lands on this
    /// viewport pixel, which is then its world position; the anchors stay as they are.
    /// </summary>
    public void PlacePivotAt(Vector2 viewportPixel)
    {
        var parent = ParentFrame();
        var scale = parent.scale;
        if (scale.X == 0f || scale.Y == 0f)
        {
            // A collapsed parent has no pixel to offer; nothing can be placed inside it.
            return;
        }

        var r = parent.rect;
        var low = new Vector2(r.x + (anchorMin.X * r.width), r.y + (anchorMin.Y * r.height));
        var high = new Vector2(r.x + (anchorMax.X * r.width), r.y + (anchorMax.Y * r.height));
        var at = (viewportPixel - parent.origin) / scale;
        anchoredPosition = at - (low + ((high - low) * pivot));
        var p = transform.position;
        transform.position = new Vector3(viewportPixel.X, viewportPixel.Y, p.Z);
    }

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Gives the rectangle this width whatever its anchors span.</summary>
    public void SetWidth(float width)
    {
        float span = ParentFrame().rect.width * (anchorMax.X - anchorMin.X);
        sizeDelta = new Vector2(width - span, sizeDelta.Y);
    }

    public void SetHeight(float height)
    {
        float span = ParentFrame().rect.height * (anchorMax.Y - anchorMin.Y);
        sizeDelta = new Vector2(sizeDelta.X, height - span);
    }

    internal static RectTransform? Of(GameObject go) => go.GetComponent<RectTransform>();

    internal LayoutFrame ComputeFrame() => ComputeFrame(out _);

    /// <summary>
    /// The frame, and a stamp that changes whenever the frame may have: kept from the last time
    /// while this rectangle's settings, its scale, its parent and the parent's frame are as they
    /// were (a width read every frame walked the whole way up, laying out each level again).
    /// </summary>
    private LayoutFrame ComputeFrame(out int stamp)
    {
        var go = gameObject;
        if (go.componentsVersion != ownVersionSeen)
        {
            ownCanvas = go.GetComponent<Canvas>();
            ownVersionSeen = go.componentsVersion;
        }

        var canvas = ownCanvas is { destroyed: false } ? ownCanvas : null;
        if (canvas != null && canvas.isRootCanvas)
        {
            // A canvas's own frame comes from the screen and the canvas, cheaply: its stamp
            // changes only when the frame does, so what hangs from it can keep theirs.
            var root = canvas.RootFrame();
            if (!keptFrameValid || !LayoutFrame.Identical(root, keptFrame))
            {
                keptFrame = root;
                keptFrameValid = true;
                keptAbove = null;
                keptSettings = -1;
                frameStamp++;
            }

            stamp = frameStamp;
            return root;
        }

        var parentFrame = ParentFrame(out var above, out int aboveStamp);
        int scale = transform.scaleVersion;
        if (keptFrameValid && settingsVersion == keptSettings && scale == keptScale && ReferenceEquals(above, keptAbove)
            && aboveStamp == keptAboveStamp && (above != null || LayoutFrame.Identical(parentFrame, keptParentFrame)))
        {
            stamp = frameStamp;
            return keptFrame;
        }

        keptFrame = Layout(parentFrame);
        keptFrameValid = true;
        keptSettings = settingsVersion;
        keptScale = scale;
        keptAbove = above;
        keptAboveStamp = aboveStamp;
        keptParentFrame = parentFrame;
        stamp = ++frameStamp;
        return keptFrame;
    }

    private LayoutFrame keptFrame;
    private LayoutFrame keptParentFrame;
    private bool keptFrameValid;
    private int keptSettings;
    private int keptScale;
    private RectTransform? keptAbove;
    private int keptAboveStamp;
    private int frameStamp;

    internal LayoutFrame Layout(in LayoutFrame parent) =>
        parent.Place(anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, localScale);

    /// <summary>The frame this rectangle is laid out against.</summary>
    internal LayoutFrame ParentFrame() => ParentFrame(out _, out _);

    // The parent's frame, and the rectangle it came from with that one's stamp (null for a
    // canvas or the viewport: their frames are compared by value instead).
    private LayoutFrame ParentFrame(out RectTransform? from, out int fromStamp)
    {
        from = null;
        fromStamp = 0;
        var direct = transform.parent;
        for (var t = direct; t != null; t = t.parent)
        {
            RectTransform? rt;
            Canvas? canvas;
            if (ReferenceEquals(t, direct))
            {
                // Asked many times a frame (every rect and every width read walks up): the
                // parent's lookups are kept until it changes or its components do.
                var pgo = t.gameObject;
                if (!ReferenceEquals(t, parentSeen) || pgo.componentsVersion != parentVersionSeen)
                {
                    parentSeen = t;
                    parentVersionSeen = pgo.componentsVersion;
                    parentRect = Of(pgo);
                    parentCanvas = pgo.GetComponent<Canvas>();
                }

                rt = parentRect is { destroyed: false } ? parentRect : null;
                canvas = parentCanvas is { destroyed: false } ? parentCanvas : null;
            }
            else
            {
                rt = Of(t.gameObject);
                canvas = rt == null ? t.gameObject.GetComponent<Canvas>() : null;
            }

            if (rt != null)
            {
                from = rt;
                return rt.ComputeFrame(out fromStamp);
            }

            if (canvas != null && canvas.isRootCanvas)
            {
                return canvas.RootFrame();
            }
        }

        // Outside any canvas: the viewport itself, one unit a pixel.
        var play = gameObject.runtime.playfield;
        return Canvas.ViewportFrame(play.width, play.height, 1f);
    }

    // What ComputeFrame and ParentFrame found on this object and on its parent, and for which
    // parent and which set of components (a component's end is seen by its destroyed flag at once).
    private int ownVersionSeen = -1;
    private Canvas? ownCanvas;
    private Transform? parentSeen;
    private int parentVersionSeen = -1;
    private RectTransform? parentRect;
    private Canvas? parentCanvas;

    protected override void OnDestroy()
    {
        // Nothing of the objects it sat under stays reachable through it.
        ownCanvas = null;
        parentSeen = null;
        parentRect = null;
        parentCanvas = null;
        keptAbove = null;
        keptFrameValid = false;
        ownVersionSeen = parentVersionSeen = -1;
    }

    protected override void Awake()
    {
        // Objects left on the default layer join the UI layer, as screen lookups expect.
        if (gameObject.layer == 0)
        {
            gameObject.layer = UILayer;
        }
    }
}
