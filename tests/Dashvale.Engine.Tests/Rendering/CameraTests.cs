/*
 * Pins down how a camera turns pixels into world points and back, which camera counts as the main
 * one, and how a requested picture reaches its file. The tests start a HeadlessHost first and then
 * make their cameras, since Camera.main belongs to the game that is running. NewCamera puts each
 * camera at z = -20, so a screen point with z = 20 lies on the world's z = 0 plane. The picture
 * test replaces the renderCamera hook, so no graphics are needed.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The default of 450 by 800 is exactly 9:16, so the camera fills the whole screen unless a
    /// test asks for another shape.
    /// </summary>
    private static HeadlessHost NewHost(int width = 450, int height = 800) => new(new RuntimeOptions
    {
        rethrowCallbackErrors = true,
        persistentDataPath = Path.GetTempPath(),
        screenWidth = width,
        screenHeight = height,
    });

    private static Camera NewCamera(string tag = Camera.MainCameraTag, float x = 0f, float y = 0f)
    {
        var go = new GameObject("camera") { tag = tag };
        go.transform.position = new Vector3(x, y, -20);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The default tolerance is meant for world units. Callers comparing pixels pass 1e-2, because
    /// one unit is 80 pixels here and rounding errors grow with it.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + " but was " + actual);

    /// <summary>
    /// The camera shows 10 units over 800 pixels of height, so the width is 10 * 450 / 800 = 5.625
    /// and the edges lie at 2.8125 to either side. Pixel 0, 0 is the lower left corner.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -2.8125f, -5f)]
    [InlineData(450f, 800f, 2.8125f, 5f)]
    [InlineData(225f, 400f, 0f, 0f)]
    [InlineData(450f, 0f, 2.8125f, -5f)]
    public void ScreenCornersAndCentreMapOntoTheVisibleWorld(float px, float py, float wx, float wy)
    {
        using var host = NewHost();
        var camera = NewCamera();

        AssertNear(new Vector3(wx, wy, 0f), camera.ScreenToWorldPoint(new Vector3(px, py, 20f)));
        AssertNear(new Vector3(px, py, 20f), camera.WorldToScreenPoint(new Vector3(wx, wy, 0f)), 1e-2f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1.3f, -4.2f, 0f)]
    [InlineData(-7f, 9f, 3f)]
    public void PointsSurviveARoundTripFromAnOffCentreCamera(float x, float y, float z)
    {
        using var host = NewHost();
        var camera = NewCamera(x: 3f, y: -2f);
        var world = new Vector3(x, y, z);

        var screen = camera.WorldToScreenPoint(world);
        // Screen z is the distance from the camera along z: a point at z = 3 seen from -20 gives
        // 23. ScreenToWorldPoint needs this value to find the way back.
        Assert.Equal(z + 20f, screen.Z, 4);
        AssertNear(world, camera.ScreenToWorldPoint(screen));
        AssertNear(screen, camera.WorldToScreenPoint(camera.ScreenToWorldPoint(screen)), 1e-2f);
    }

    /// <summary>
    /// Pixels are not clamped to the screen: 225 + 3.0625 * 80 = 470 on a screen 450 wide, and the
    /// mirrored point gives -20.
    /// </summary>
    [Theory]
    [InlineData(3.0625f, 470f)]
    [InlineData(-3.0625f, -20f)]
    public void PointsBeyondTheEdgesGiveOffScreenPixels(float worldX, float pixelX)
    {
        using var host = NewHost();
        var camera = NewCamera();

        // 800 pixels show 10 units, so 20 pixels are a quarter of a unit.
        var screen = camera.WorldToScreenPoint(new Vector3(worldX, 0f, 0f));
        Assert.Equal(pixelX, screen.X, 2);
        Assert.Equal(400f, screen.Y, 2);
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(1080, 1920)]
    [InlineData(600, 800)]
    [InlineData(1200, 800)]
    public void TheSizeIsHalfTheVisibleHeightWhateverTheScreenShape(int width, int height)
    {
        using var host = NewHost(width, height);
        var camera = NewCamera();

        // A viewport wider than 9:16 gives the camera its 9:16 playfield.
        int shown = Math.Min(width, (int)MathF.Round(height * 9f / 16f));
        Assert.Equal((shown, height), (camera.pixelWidth, camera.pixelHeight));
        Assert.Equal(shown / (float)height, camera.aspect, 6);
        camera.orthographicSize = 4f;

        var bottomLeft = camera.ScreenToWorldPoint(new Vector3(0f, 0f, 20f));
        // Uses the playfield's width and not the screen's, since camera pixels count within the
        // playfield. With size 4 and 450 by 800 shown, the corners are 8 high and 4.5 wide apart.
        var topRight = camera.ScreenToWorldPoint(new Vector3(shown, height, 20f));
        Assert.Equal(8f, topRight.Y - bottomLeft.Y, 4);
        Assert.Equal(8f * shown / height, topRight.X - bottomLeft.X, 4);
    }

    [Fact]
    public void MainPrefersTheTaggedCameraAndFollowsItsLife()
    {
        using var host = NewHost();
        Assert.Null(Camera.main);

        var plain = NewCamera(tag: "Untagged");
        Assert.Same(plain, Camera.main);

        var tagged = NewCamera();
        Assert.Same(tagged, Camera.main);

        // Disabling, deactivating and retagging each take the camera out of first place, and
        // undoing them brings it back. No step runs in between, so Camera.main must reflect each
        // change at once.
        tagged.enabled = false;
        Assert.Same(plain, Camera.main);
        tagged.enabled = true;
        Assert.Same(tagged, Camera.main);

        tagged.gameObject.SetActive(false);
        Assert.Same(plain, Camera.main);
        tagged.gameObject.SetActive(true);

        tagged.gameObject.tag = "Untagged";
        Assert.Same(plain, Camera.main);
        tagged.gameObject.tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.main);

        Component.Destroy(tagged.gameObject);
        // Unlike the changes above, Destroy is checked only after a step.
        host.Step();
        Assert.Same(plain, Camera.main);

        Component.Destroy(plain.gameObject);
        host.Step();
        Assert.Null(Camera.main);
    }

    [Fact]
    public void MainBelongsToTheRunningGame()
    {
        Camera first;
        // The block disposes the first host while its camera was never destroyed, so the null
        // below shows that the camera does not leak into the next game.
        using (var host = NewHost())
        {
            first = NewCamera();
            Assert.Same(first, Camera.main);
        }

        using var next = NewHost();
        Assert.Null(Camera.main);
        var second = NewCamera();
        Assert.Same(second, Camera.main);
    }

    [Fact]
    public void RenderRequestsAreWrittenAtTheFrameEnd()
    {
        using var host = NewHost();
        var camera = NewCamera();
        var folder = Path.Combine(Path.GetTempPath(), "camera-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var rendered = new List<Camera>();
            // Stands in for the drawing: 2 by 3 pixels with three bytes each. The list shows how
            // often a camera was drawn.
            FrameCapture.Of(host.runtime).renderCamera = c =>
            {
                rendered.Add(c);
                return (2, 3, new byte[2 * 3 * 3]);
            };

            var heard = new List<bool>();
            camera.RequestRenderToFile(Path.Combine(folder, "a.png"));
            camera.RequestRenderToFile(Path.Combine(folder, "b.png"), heard.Add);
            host.Step();

            // One step serves both requests, each with a drawing of its own. Only the second
            // passed a callback, so just one answer is heard.
            Assert.Equal([camera, camera], rendered);
            Assert.Equal([true], heard);
            Assert.Equal((2, 3), PngFile.ReadRgb(Path.Combine(folder, "b.png")) is var (w, h, _) ? (w, h) : default);
            // Nothing may be left waiting, or the next step would write the same pictures again.
            Assert.False(camera.TryTakeRenderRequest(out _, out _));

            // Where nothing draws, the request is reported, not faked.
            FrameCapture.Of(host.runtime).renderCamera = null;
            camera.RequestRenderToFile(Path.Combine(folder, "c.png"), heard.Add);
            host.Step();
            Assert.False(File.Exists(Path.Combine(folder, "c.png")));
            // The callback is called on failure too, with false, so a caller who waits for the
            // answer gets one.
            Assert.Equal([true, false], heard);
            Assert.Contains(host.log.Entries, e => e.Level == Diagnostics.LogLevel.Warning && e.Text.Contains("c.png"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        // A blank path is refused by the call itself and not later at the end of the frame.
        Assert.Throws<ArgumentException>(() => camera.RequestRenderToFile(" "));
    }
}
