namespace Dashvale.Engine.UI;

/// <summary>
/// A value from 0 to 1 along a horizontal track (a volume): the slider's own rectangle is the
/// track, 0 at its left edge and 1 at its right edge. A press on it (or on anything drawn on
/// it, the handle included) sets the value at the pointer's x and keeps following the pointer
/// until the release, wherever it goes, never clicking; a scroll view around it does not take
/// that drag over. With the keyboard focus on it, ← and → step the value by <see cref="step"/>
/// (a held arrow repeats) and ↑ and ↓ move the focus on; Enter and the hold key do nothing.
/// <para>
/// It moves two rectangles of its own, best hung straight from the track: <see cref="fillRect"/>
/// gets its horizontal anchors set to 0 and the value, so with no horizontal offsets it covers
/// the track from the left edge to the value; <see cref="handleRect"/> gets both horizontal
/// anchors set to the value, so with no horizontal offset its pivot sits on the value. Their
/// vertical anchors, sizes and offsets are left as they are.
/// </para>
/// </summary>
public sealed class Slider : Selectable
{
    // Stepping in floats drifts (ten steps of 0.1 down from 1 miss 0); values are kept to this many decimals then.
    private const int StepDigits = 5;

    private float current;
    private float stepValue = 0.1f;
    private RectTransform? fill;
    private RectTransform? handle;

    /// <summary>Raised with the new value whenever it changes, by the pointer, the keys or <see cref="value"/>.</summary>
    public UIEvent<float> onValueChanged { get; } = new();

    /// <summary>0..1; a value outside is clamped, NaN reads as 0. Setting a new value raises <see cref="onValueChanged"/>.</summary>
    public float value
    {
        get => current;
        set
        {
            if (Set(value))
            {
                onValueChanged.Invoke(current);
            }
        }
    }

    /// <summary>What one arrow press moves the value by (0 to 1).</summary>
    public float step
    {
        get => stepValue;
        set
        {
            if (float.IsNaN(value) || value < 0f || value > 1f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A slider's step lies between 0 and 1.");
            }

            stepValue = value;
        }
    }

    /// <summary>Covers the track from its left edge to the value.</summary>
    public RectTransform? fillRect
    {
        get => fill;
        set
        {
            fill = value;
            Place();
        }
    }

    /// <summary>Stands on the track at the value.</summary>
    public RectTransform? handleRect
    {
        get => handle;
        set
        {
            handle = value;
            Place();
        }
    }

    internal override bool clickable => false;

    /// <summary>Sets the value without telling the listeners (a display brought in line with the settings).</summary>
    public void SetValueWithoutNotify(float value) => Set(value);

    /// <summary>The pointer at this playfield pixel: the value at its x along the track.</summary>
    internal void DragTo(Vector2 point)
    {
        var track = rectTransform.GetViewportRect();
        if (track.width > 0f)
        {
            value = (point.X - track.xMin) / track.width;
        }
    }

    /// <summary>One arrow press: a step up (+1) or down (-1).</summary>
    internal void StepBy(int direction) => value = MathF.Round(current + (direction * stepValue), StepDigits);

    // Never pressed: the interface asks clickable first.
    internal override void Click()
    {
    }

    protected override void Awake()
    {
        base.Awake();
        Place();
    }

    /// <summary>Takes the value, clamped; true when it changed.</summary>
    private bool Set(float wanted)
    {
        // NaN and -0 read as 0.
        float v = float.IsNaN(wanted) ? 0f : Math.Clamp(wanted, 0f, 1f) + 0f;
        if (v == current)
        {
            return false;
        }

        current = v;
        Place();
        return true;
    }

    private void Place()
    {
        if (fill is { destroyed: false } f)
        {
            f.anchorMin = new Vector2(0f, f.anchorMin.Y);
            f.anchorMax = new Vector2(current, f.anchorMax.Y);
        }

        if (handle is { destroyed: false } h)
        {
            h.anchorMin = new Vector2(current, h.anchorMin.Y);
            h.anchorMax = new Vector2(current, h.anchorMax.Y);
        }
    }
}
