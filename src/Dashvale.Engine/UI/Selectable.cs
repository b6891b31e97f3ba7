using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// A control the pointer can press. Its <see cref="targetGraphic"/> (by default the graphic on
/// the same object) is tinted by its state: <see cref="normalColor"/>, <see cref="pressedColor"/>
/// while held down over it, <see cref="disabledColor"/> when not <see cref="interactable"/>.
/// A press on a graphic below a control (an icon inside a button) goes to the control.
/// A control that is not interactable takes no presses, but its graphic still blocks them.
/// The keys reach controls through <see cref="FocusNavigator"/>.
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? target;

    private protected Selectable()
    {
    }

    public bool interactable { get; set; } = true;

    /// <summary>Where the keyboard focus lands when it first appears on this control's screen, before the biggest control.</summary>
    public bool preferredFocus { get; set; }

    /// <summary>
    /// Esc (or a gamepad's B) presses this control while it is in the frontmost part of the
    /// interface: the close or back button of a screen or panel.
    /// </summary>
    public bool pressedByEscape { get; set; }

    public Graphic? targetGraphic
    {
        get => target;
        set
        {
            if (target != null && target.tintedBy == this)
            {
                target.tintedBy = null;
            }

            target = value;
            if (value != null)
            {
                value.tintedBy = this;
            }
        }
    }

    public Color normalColor { get; set; } = Color.white;

    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color disabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Held down by the pointer, which is over it (a slider: all through its drag).</summary>
    public bool isPressed { get; internal set; }

    public RectTransform rectTransform => RectTransform.Of(gameObject) ?? gameObject.AddComponent<RectTransform>();

    internal Color currentTint => !interactable ? disabledColor : isPressed ? pressedColor : normalColor;

    /// <summary>Whether a press (a click, Enter, Esc) does anything: a slider is dragged and stepped instead.</summary>
    internal virtual bool clickable => true;

    /// <summary>A press that began on this control ended over it.</summary>
    internal abstract void Click();

    protected override void Awake()
    {
        _ = rectTransform;
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    protected override void OnDisable() => isPressed = false;
}
