/*
 * Renders small scenes in software and checks single pixels of the RGB result. The tests place a
 * camera and sprites, or a label in a UI scene, call Render on the host's runtime and read colours
 * through At at positions worked out from the camera scale. They cover placement, blending,
 * scrolled and resampled textures and text. The last one checks that repeated captures share one
 * pixel buffer, so a returned array holds a frame only until the next Render.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;
using Dashvale.Engine.Tests.UI;
using Dashvale.Engine.UI;

namespace Dashvale.Engine.Tests.Rendering;

public class SoftwareRendererTests : IDisposable
{
    /// <summary>
    /// With an orthographic size of 5 the view is 10 units high, so 160 rows give 16 pixels a unit,
    /// and the world origin falls at x 45, between rows 79 and 80.
    /// </summary>
    private readonly HeadlessHost host = new(new RuntimeOptions { persistentDataPath = Path.GetTempPath(), screenWidth = 90, screenHeight = 160 });
    private readonly SoftwareRenderer renderer = new();

    public void Dispose()
    {
        renderer.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Pixels are three bytes each, row after row from the top, so row grows downwards while world
    /// y grows upwards.
    /// </summary>
    private static (byte r, byte g, byte b) At(byte[] rgb, int w, int x, int row) => (rgb[((row * w) + x) * 3], rgb[((row * w) + x) * 3 + 1], rgb[((row * w) + x) * 3 + 2]);

    [Fact]
    public void SpritesLandWhereTheCameraSeesThem()
    {
        var cam = new GameObject("camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -20);
        cam.AddComponent(new Camera { orthographicSize = 5f, backgroundColor = Color.black });

        // A red square of 1 x 1 units, its pivot at the bottom-left, one unit right of the centre.
        var square = new Sprite("square", 10, 10, 10, new Vector2(0f, 0f), c => c.Rectangle(0, 0, 10, 10, Color.red));
        var go = new GameObject("square");
        go.transform.position = new Vector3(1f, 0f, 0f);
        go.AddComponent(new SpriteRenderer { sprite = square });

        var (w, h, rgb) = renderer.Render(host.runtime);
        Assert.Equal((90, 160), (w, h));

        // 16 pixels a unit: the square spans x 61..76 and rows 64..79 (rows count down from the top).
        Assert.Equal((255, 0, 0), At(rgb, w, 68, 72));
        // One sample lies left of the square and the next below it, so a wrong pivot or a flipped
        // y axis would show up here.
        Assert.Equal((0, 0, 0), At(rgb, w, 58, 72));
        Assert.Equal((0, 0, 0), At(rgb, w, 68, 82));

        // Half transparent tint blends with what is below.
        go.GetComponent<SpriteRenderer>()!.color = Color.white.WithAlpha(0.5f);
        (_, _, rgb) = renderer.Render(host.runtime);
        // Half of 255 over black is 127.5. The range leaves room for rounding in the tint and in
        // the blend.
        Assert.InRange(At(rgb, w, 68, 72).r, 126, 129);
        Assert.Equal((0, 0), (At(rgb, w, 68, 72).g, At(rgb, w, 68, 72).b));
    }

    [Fact]
    public void AScrolledTextureWrapsAround()
    {
        var cam = new GameObject("camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -20);
        cam.AddComponent(new Camera { orthographicSize = 5f, backgroundColor = Color.black });

        // Red left half, blue right half, scrolled a quarter: red, blue, then red again where it wraps.
        var halves = new Sprite("halves", 10, 10, 10, new Vector2(0f, 0f), c =>
        {
            c.Rectangle(0, 0, 5, 10, Color.red);
            c.Rectangle(5, 0, 5, 10, new Color(0f, 0f, 1f));
        });
        // This local hides the renderer field, which is why the field is reached through this
        // below.
        var renderer = new GameObject("halves").AddComponent(new SpriteRenderer { sprite = halves });
        // The offset is a fraction of the texture width and is added to the lookup. Pixel 46 reads
        // at about 0.34, red, pixel 53 at 0.78, blue, and pixel 59 at 1.16, which wraps to 0.16
        // and is red again.
        renderer.material.mainTextureOffset = new Vector2(0.25f, 0f);

        var (w, _, rgb) = this.renderer.Render(host.runtime);

        // The quad spans x 45..60 and rows 64..79.
        Assert.Equal((255, 0, 0), At(rgb, w, 46, 72));
        Assert.Equal((0, 0, 255), At(rgb, w, 53, 72));
        Assert.Equal((255, 0, 0), At(rgb, w, 59, 72));
    }

    [Fact]
    public void ALargeTextureKeepsItsPictureAtEverySizeItIsDrawn()
    {
        var cam = new GameObject("camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -20);
        cam.AddComponent(new Camera { orthographicSize = 5f, backgroundColor = Color.black });

        // 320 pixels at 64 a unit: 5 units, drawn 80 pixels wide, so resampled to its box.
        var halves = new Sprite("big halves", 320, 320, 64, new Vector2(0f, 0f), c =>
        {
            c.Rectangle(0, 0, 160, 320, Color.red);
            c.Rectangle(160, 0, 160, 320, new Color(0f, 0f, 1f));
        });
        var green = new Sprite("big green", 320, 320, 64, new Vector2(0f, 0f), c => c.Rectangle(0, 0, 320, 320, new Color(0f, 1f, 0f)));
        var go = new GameObject("halves");
        go.transform.position = new Vector3(-2.5f, -2.5f, 0f);
        var sprite = go.AddComponent(new SpriteRenderer { sprite = halves });

        // Spans x 5..85 and rows 40..120.
        var (w, _, rgb) = renderer.Render(host.runtime);
        Assert.Equal([(255, 0, 0), (0, 0, 255), (0, 0, 0)], new[] { At(rgb, w, 10, 80), At(rgb, w, 80, 80), At(rgb, w, 2, 80) });

        // Scrolled a quarter: red, blue, then red again where it wraps.
        sprite.material.mainTextureOffset = new Vector2(0.25f, 0f);
        (_, _, rgb) = renderer.Render(host.runtime);
        // Over 80 pixels the lookups are about 0.32, 0.76 and 1.19, the last wrapping to 0.19. A
        // resampled copy must therefore scroll just as the full texture does.
        Assert.Equal([(255, 0, 0), (0, 0, 255), (255, 0, 0)], new[] { At(rgb, w, 10, 80), At(rgb, w, 45, 80), At(rgb, w, 80, 80) });
        // The offset goes back to zero because the checks below expect red on the left and blue on
        // the right.
        sprite.material.mainTextureOffset = Vector2.Zero;

        // Another texture at the same size gets its own picture.
        sprite.sprite = green;
        (_, _, rgb) = renderer.Render(host.runtime);
        Assert.Equal((0, 255, 0), At(rgb, w, 10, 80));

        // Through many sizes, past what is kept, and back: each size shows the whole picture in its box.
        sprite.sprite = halves;
        // The scale falls from 1 to 0.5, so the width goes from 80 to 40 pixels in 21 sizes, two
        // pixels apart.
        for (int step = 0; step <= 20; step++)
        {
            float scale = 1f - (step * 0.025f);
            go.transform.localScale = new Vector3(scale, scale, 1f);
            (_, _, rgb) = renderer.Render(host.runtime);
            // The pivot is the bottom-left corner, so the left edge stays at x 5 and the bottom at
            // row 120 while the right edge moves in. Row 118 is thus inside the picture at every
            // size; at scale 0.5 the right edge is at 45.
            int right = 5 + (int)MathF.Round(80 * scale);
            Assert.Equal((255, 0, 0), At(rgb, w, 7, 118));
            Assert.Equal((0, 0, 255), At(rgb, w, right - 2, 118));
            Assert.Equal((0, 0, 0), At(rgb, w, right + 1, 118));
        }

        go.transform.localScale = Vector3.One;
        (_, _, rgb) = renderer.Render(host.runtime);
        // Back at full size the right edge is at 85 again, so 83 is still blue and 86 is
        // background. A leftover picture of a smaller size would fail here.
        Assert.Equal([(255, 0, 0), (0, 0, 255), (0, 0, 0)], new[] { At(rgb, w, 10, 80), At(rgb, w, 83, 80), At(rgb, w, 86, 80) });
    }

    [Fact]
    public void LabelsAreDrawnInTheirColourInsideTheirBox()
    {
        using var scene = new UIScene();
        // The box is centred 300 above the middle of the viewport: centre x 225 and row 400 - 300
        // = 100, with half sizes 100 and 40.
        var label = UIScene.Box(scene.root, "score", new Vector2(0, 300), new Vector2(200, 80)).gameObject.AddComponent<Text>();
        label.text = "1234";
        label.fontSize = 60f;
        label.color = new Color(1f, 1f, 0f);

        var (w, h, rgb) = renderer.Render(scene.host.runtime);

        // The box spans x 125..325 and rows 60..140 of the 450 x 800 viewport.
        int inside = 0, outside = 0;
        for (int row = 0; row < h; row++)
        {
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = At(rgb, w, x, row);
                // Only strongly yellow pixels count, so the faint ones on the edges of the glyphs
                // are passed over.
                if (r > 200 && g > 200 && b < 60)
                {
                    bool inBox = x >= 125 && x < 325 && row >= 60 && row < 140;
                    inside += inBox ? 1 : 0;
                    outside += inBox ? 0 : 1;
                }
            }
        }

        // The lower bound shows that digits were really painted, the upper one, half the box, that
        // the box was not simply filled.
        Assert.InRange(inside, 400, 200 * 80 / 2);
        Assert.Equal(0, outside);
    }

    [Fact]
    public void ASecondCaptureReusesTheBuffers()
    {
        var folder = Path.Combine(Path.GetTempPath(), "reuse-" + Guid.NewGuid().ToString("N"));
        try
        {
            new GameObject("square").AddComponent(new SpriteRenderer { sprite = new Sprite("dot", 64, 64, 64, c => c.Circle(new Vector2(32, 32), 30, Color.red)) });
            var capture = FrameCapture.Of(host.runtime);
            capture.grabFrame = () => renderer.Render(host.runtime);
            ScreenCapture.CaptureScreenshot(Path.Combine(folder, "a.png"));
            // This first capture is a warm-up: buffers made on first use are allocated here,
            // outside the measured step.
            host.Step();
            var first = renderer.Render(host.runtime).rgb;

            ScreenCapture.CaptureScreenshot(Path.Combine(folder, "b.png"));
            // The count starts after the request, so building the path is left out. It covers this
            // thread alone, so work on another thread would not be seen.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // A frame's pixels alone are 43 KB here; a capture that made new buffers would allocate more.
            Assert.InRange(allocated, 0, 16 * 1024);
            // The same array comes back, so whoever needs an earlier frame must copy it before
            // rendering again.
            Assert.Same(first, renderer.Render(host.runtime).rgb);
            Assert.True(File.Exists(Path.Combine(folder, "b.png")));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
