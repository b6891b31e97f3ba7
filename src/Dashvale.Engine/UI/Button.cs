namespace Dashvale.Engine.UI;

/// <summary>
/// Raises <see cref="onClick"/> when a press that began on it is released over it, while it is
/// interactable and active. A drag that a scroll view takes over is not a click.
/// </summary>
public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    internal override void Click() => onClick.Invoke();
}
