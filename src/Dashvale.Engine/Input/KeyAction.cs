namespace Dashvale.Engine.Input;

/// <summary>What a rebindable key does.</summary>
public enum KeyAction
{
    /// <summary>Holds the pointer: runs, and presses the focused control in the menus.</summary>
    Hold,

    /// <summary>Pauses a run and resumes it.</summary>
    Pause,

    /// <summary>Saves a picture of the screen.</summary>
    Screenshot,
}
