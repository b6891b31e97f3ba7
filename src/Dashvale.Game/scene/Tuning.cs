namespace Dashvale.Game.Scene;

/// <summary>
/// The scene's numbers in one place. The character crosses the visible 5.6 units in a little
/// over two seconds either way, so the player must keep switching; the track slides at 4.
/// </summary>
public static class Tuning
{
    public const float ForwardSpeed = 2.7f;
    public const float BackwardSpeed = 2.5f;

    /// <summary>The walkway's top edge, where feet stand and balls bounce.</summary>
    public const float WalkwayTop = -1.3f;

    public const float StripLength = 12.8f;

    /// <summary>Texture widths per second of the background's drift.</summary>
    public const float BackgroundScroll = 0.015f;

    public const float CameraDepth = -20f;
}
