namespace Dashvale.Engine.UI;

/// <summary>
/// An on/off control: a click flips <see cref="isOn"/>. Its <see cref="graphic"/> (a check mark,
/// a page dot) is drawn and hit only while it is on.
/// </summary>
public sealed class Toggle : Selectable
{
    private Graphic? mark;
    private bool on = true;

    public UIEvent<bool> onValueChanged { get; } = new();

    public Graphic? graphic
    {
        get => mark;
        set
        {
            if (mark != null && mark.shownBy == this)
            {
                mark.shownBy = null;
            }

            mark = value;
            if (value != null)
            {
                value.shownBy = this;
            }
        }
    }

    /// <summary>Setting a new value raises <see cref="onValueChanged"/>.</summary>
    public bool isOn
    {
        get => on;
        set
        {
            if (on == value)
            {
                return;
            }

            on = value;
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without telling the listeners (a display brought in line with the game).</summary>
    public void SetIsOnWithoutNotify(bool value) => on = value;

    internal override void Click() => isOn = !isOn;
}
