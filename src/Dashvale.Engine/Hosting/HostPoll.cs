namespace Dashvale.Engine.Hosting;

/// <summary>What the presenter saw of the world before a frame; the default is a focused window with nothing to report.</summary>
/// <param name="close">The window was closed (its close button, the window system).</param>
/// <param name="away">The game has lost the player's attention: another window has the focus, or it is minimised.</param>
/// <param name="minimized">Nothing is on screen; a live game stands still meanwhile.</param>
/// <param name="leaveReplay">Real input asked to leave a replay (Esc, the pad's B, the "Exit replay" button).</param>
public readonly record struct HostPoll(bool close = false, bool away = false, bool minimized = false, bool leaveReplay = false);
