namespace Dashvale.Engine.Replay;

/// <summary>What one recorded change is; a frame's changes are applied in the order recorded.</summary>
public enum ReplayEventKind
{
    /// <summary>The frame's time step, kept until the next one.</summary>
    Step,
    PointerPosition,
    PointerDown,
    PointerUp,
    Scroll,
    KeyDown,
    KeyUp,

    /// <summary>The host's pause notification, before the frame.</summary>
    Pause,
    Resume,
}
