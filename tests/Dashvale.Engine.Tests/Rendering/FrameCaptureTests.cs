/*
 * Checks that a screenshot request is only queued, and that the picture is grabbed and written as
 * a PNG while the next host step runs. Each test plugs a pixel source into FrameCapture or leaves
 * it out, asks for a capture, steps the host and looks in a temporary folder. Without a source the
 * outcome is a logged warning instead of a file.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;

namespace Dashvale.Engine.Tests.Rendering;

public class FrameCaptureTests : IDisposable
{
    private readonly HeadlessHost host = new(new RuntimeOptions { persistentDataPath = Path.GetTempPath() });
    private readonly string folder = Path.Combine(Path.GetTempPath(), "capture-" + Guid.NewGuid().ToString("N"));

    public FrameCaptureTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void CaptureWritesTheFrameDrawnAsRgbPng()
    {
        int frameSeen = -1;
        var rgb = new byte[4 * 6 * 3];
        rgb[0] = 255;
        FrameCapture.Of(host.runtime).grabFrame = () =>
        {
            frameSeen = Time.frameCount;
            return (4, 6, rgb);
        };

        host.Step(2);
        var path = Path.Combine(folder, "Screenshot.png");
        ScreenCapture.CaptureScreenshot(path);
        // Two frames have run by now, so the grab belongs to frame 3, which the next step runs.
        Assert.False(File.Exists(path));
        host.Step();

        Assert.Equal(3, frameSeen);
        var (w, h, pixels) = PngFile.ReadRgb(path);
        Assert.Equal((4, 6), (w, h));
        Assert.Equal(rgb, pixels);

        // A second capture replaces the first.
        rgb[0] = 7;
        // The grabber hands out the same array, so reading 7 back proves the pixels were grabbed
        // again.
        ScreenCapture.CaptureScreenshot(path);
        host.Step();
        Assert.Equal(7, PngFile.ReadRgb(path).rgb[0]);
    }

    [Fact]
    public void WithoutPixelsNothingIsWrittenAndTheLogSaysSo()
    {
        var path = Path.Combine(folder, "none.png");
        ScreenCapture.CaptureScreenshot(path);
        host.Step();
        Assert.False(File.Exists(path));
        Assert.Contains(host.log.Entries, e => e.Level == Diagnostics.LogLevel.Warning && e.Text.Contains(path));
    }
}
