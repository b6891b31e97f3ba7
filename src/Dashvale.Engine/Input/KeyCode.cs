namespace Dashvale.Engine.Input;

/// <summary>The keys the game can ask about; desktop habits for menus, the hold key and a screenshot key, nothing more.</summary>
public enum KeyCode
{
    None = 0,
    Return,
    Escape,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    F12,

    /// <summary>Pauses a run.</summary>
    P,

    /// <summary>
    /// Space, or a gamepad's A: the desktop's hold key. The host reports it as the pointer too;
    /// while the menus show a keyboard focus, its press goes to the focused control instead.
    /// </summary>
    Space,
}
