using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Rendering;

/// <summary>Saves the screen as rendered at the end of the current frame.</summary>
public static class ScreenCapture
{
    public static void CaptureScreenshot(string path) => FrameCapture.Of(GameRuntime.Current).Request(path);

    /// <summary>Writes a screenshot asked for earlier that still waits to be painted, so its file can be read now.</summary>
    public static void WriteWaiting() => FrameCapture.Of(GameRuntime.Current).WriteWaiting();
}
