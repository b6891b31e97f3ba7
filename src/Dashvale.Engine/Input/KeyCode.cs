namespace Dashvale.Engine.Input;

/// <summary>The keys the game can ask about; desktop habits for menus and a screenshot key, nothing more.</summary>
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
}
