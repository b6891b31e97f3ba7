namespace Dashvale.Engine.Hosting;

/// <summary>What one event of a pointer script does.</summary>
public enum InputScriptAction
{
    /// <summary>Press, at the event's position or the viewport's centre.</summary>
    Down,

    /// <summary>Release, at the event's position or where the pointer is.</summary>
    Up,

    /// <summary>Move to the event's position, pressed or not.</summary>
    Move,
}
