using Dashvale.Engine.Hosting;

namespace Dashvale.Engine.Tests.Hosting;

public class LetterboxTests
{
    [Theory]
    // window w, h, then a window pixel and the viewport pixel it shows (bottom-left origin)
    [InlineData(450, 800, 0f, 0f, 0f, 800f)]
    [InlineData(450, 800, 225f, 400f, 225f, 400f)]
    [InlineData(900, 1600, 900f, 1600f, 450f, 0f)]
    [InlineData(1000, 700, 500f, 350f, 225f, 400f)] // bars left and right
    [InlineData(1000, 700, 303.125f, 0f, 0f, 800f)]
    [InlineData(450, 1000, 225f, 100f, 225f, 800f)] // bars above and below
    [InlineData(450, 1000, 225f, 900f, 225f, 0f)]
    public void WindowPixelsMapIntoTheViewport(int ww, int wh, float wx, float wy, float vx, float vy)
    {
        var box = Letterbox.Fit(ww, wh, 450, 800);
        var v = box.WindowToViewport(new Vector2(wx, wy));
        Assert.Equal(vx, v.X, 2);
        Assert.Equal(vy, v.Y, 2);
    }

    [Fact]
    public void ViewportIsCentredAsLargeAsItFits()
    {
        var box = Letterbox.Fit(1000, 700, 450, 800);
        Assert.Equal(0.875f, box.scale, 4);
        Assert.Equal(new Vector4(303.125f, 0f, 393.75f, 700f), box.Destination);

        // A pixel on a bar lies outside the viewport.
        Assert.True(box.WindowToViewport(new Vector2(100, 100)).X < 0f);
    }
}
