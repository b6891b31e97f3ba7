using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// Something the user interface paints over its object's rectangle. A graphic that is a
/// <see cref="raycastTarget"/> catches presses: it blocks what lies below, the game's pointer
/// included, even when fully transparent (an invisible hit area). Background panels that
/// should let a tap through to the game must turn it off.
/// </summary>
public abstract class Graphic : Component
{
    private protected Graphic()
    {
    }

    public Color color { get; set; } = Color.white;

    public bool raycastTarget { get; set; } = true;

    /// <summary>The object's rectangle, added if it has none yet.</summary>
    public RectTransform rectTransform => RectTransform.Of(gameObject) ?? gameObject.AddComponent<RectTransform>();

    // The control whose state tints this graphic, and the toggle that shows it only when on.
    internal Selectable? tintedBy { get; set; }

    internal Toggle? shownBy { get; set; }

    /// <summary>Not hidden by a toggle that is off.</summary>
    internal bool isShown => shownBy == null || shownBy.destroyed || shownBy.isOn;

    /// <summary>The colour as drawn: its own times the tint of the control it belongs to.</summary>
    internal Color drawnColor
    {
        get
        {
            var owner = tintedBy;
            return owner != null && owner.isActiveAndEnabled ? color * owner.currentTint : color;
        }
    }

    protected override void Awake() => _ = rectTransform;
}
