using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Rendering;

/// <summary>Saves the screen as rendered at the end of the current frame.</summary>
public static class ScreenCapture
{
    public static void CaptureScreenshot(string path) => FrameCapture.Of(GameRuntime.Current).Request(path);
}
