using Dashvale.Engine.Rendering;

namespace Dashvale.Engine.Tests.Rendering;

public class SpriteRasterizerTests
{
    private static (byte r, byte g, byte b, byte a) Pixel(byte[] rgba, int width, int x, int y)
    {
        int i = ((y * width) + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Fact]
    public void ShapesPaintSolidInsideSoftAtTheEdgeAndNothingOutside()
    {
        var sprite = new Sprite("dot", 20, 20, 10, c => c.Circle(new Vector2(10, 10), 7.7f, Color.red));
        var px = SpriteRasterizer.Rasterize(sprite);

        Assert.Equal((255, 0, 0, 255), Pixel(px, 20, 10, 10));
        Assert.Equal(0, Pixel(px, 20, 0, 0).a);

        // On the rim the coverage is partial.
        var rim = Pixel(px, 20, 17, 10);
        Assert.InRange(rim.a, 1, 254);

        // Just outside, the colour bleeds at alpha 0 so filtering shows no dark fringe.
        Assert.Equal((255, 0, 0, 0), Pixel(px, 20, 18, 10));
    }

    [Fact]
    public void LaterShapesPaintOverEarlierOnes()
    {
        var sprite = new Sprite("layers", 10, 10, 10, c =>
        {
            c.Rectangle(0, 0, 10, 10, Color.white);
            c.Polygon(Color.black, new Vector2(0, 0), new Vector2(10, 0), new Vector2(0, 10));
            c.Rectangle(0, 0, 10, 10, new Color(0f, 0f, 1f, 0.5f));
        });
        var px = SpriteRasterizer.Rasterize(sprite);

        // Top-left is under the black triangle, bottom-right is not; both get half blue.
        Assert.Equal((0, 0, 128, 255), Pixel(px, 10, 1, 1));
        Assert.Equal((128, 128, 255, 255), Pixel(px, 10, 8, 8));
    }
}
