namespace Dashvale.Engine.Input;

/// <summary>
/// The keys the game can ask about: desktop habits for menus, the three keys a player can
/// rebind (<see cref="KeyBindings"/>) and the keys they may be bound to. New keys go at the end:
/// a recording names its keys, and the first ones keep their slots.
/// </summary>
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

    /// <summary>Pauses a run, unless the pause key is bound elsewhere.</summary>
    P,

    /// <summary>
    /// Space: the desktop's hold key unless bound elsewhere. The hold key (and a gamepad's A)
    /// holds the pointer too; while the menus show a keyboard focus, its press goes to the
    /// focused control instead.
    /// </summary>
    Space,

    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,

    /// <summary>The window's fullscreen key; never bound.</summary>
    F11,
    Tab,
    Backspace,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,

    /// <summary>Alt is the window's (Alt+Enter); never bound.</summary>
    LeftAlt,
    RightAlt,
}
