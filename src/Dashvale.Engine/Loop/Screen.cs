namespace Dashvale.Engine.Loop;

/// <summary>The portrait viewport's size in pixels (letterboxed inside the window on the desktop).</summary>
public static class Screen
{
    public static int width => GameRuntime.Current.screenWidth;

    public static int height => GameRuntime.Current.screenHeight;
}
