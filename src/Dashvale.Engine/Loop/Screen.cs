namespace Dashvale.Engine.Loop;

/// <summary>
/// The screen the game sees, in pixels: the portrait viewport (letterboxed inside the window on
/// the desktop), or the 9:16 <see cref="Playfield"/> inside a wider one.
/// </summary>
public static class Screen
{
    public static int width => GameRuntime.Current.playfield.width;

    public static int height => GameRuntime.Current.playfield.height;
}
