namespace Dashvale.Engine.Loop;

/// <summary>
/// The screen the game sees, in pixels: the portrait viewport (letterboxed inside the window on
/// the desktop), or the 9:16 <see cref="Playfield"/> inside a wider one.
/// </summary>
public static class Screen
{
    public static int width => GameRuntime.Current.playfield.width;

    public static int height => GameRuntime.Current.playfield.height;

    /// <summary>
    /// Whether the window fills the screen. Setting it asks the window to switch at its next
    /// frame, as F11 does; without a window it stays false.
    /// </summary>
    public static bool fullScreen
    {
        get => GameRuntime.Current.isFullscreen;
        set
        {
            var runtime = GameRuntime.Current;
            runtime.fullscreenSwitchAsked = value != runtime.isFullscreen;
        }
    }
}
