namespace Dashvale.Game.Presentation;

/// <summary>
/// The feedback sounds that answer what the player sees: each is an index into
/// <see cref="SoundManager.cueClips"/>. They play on their own source, so they never hold up or
/// cut the game's effects, and draw nothing from the game's random stream.
/// </summary>
public enum Cue
{
    /// <summary>A ball passed close by: "Close!".</summary>
    NearMiss,

    /// <summary>A point scored.</summary>
    Point,

    /// <summary>The game-over card shows a new best.</summary>
    NewBest,

    /// <summary>One step of the game-over score counting up.</summary>
    CountTick,

    /// <summary>A button pressed.</summary>
    ButtonPress,

    PanelOpen,

    PanelClose,

    /// <summary>The sniper event's announcement.</summary>
    SniperSting,

    /// <summary>The character is hit: the thump under the flash and shake.</summary>
    Impact,

    /// <summary>The character tumbles off the edge.</summary>
    Fall,

    /// <summary>A ball's warning icon appears.</summary>
    Warning,
}
