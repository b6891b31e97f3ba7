/*
 * Checks the RGBA bytes SpriteRasterizer makes from a sprite's drawing calls. The shape tests read
 * single pixels through Pixel, and Near compares blended ones with room for rounding. The text
 * test scans its whole picture, and the batch test holds RasterizeAll to the single-sprite result.
 * The bleeding test skips drawing: it hands BleedEdges seeded random bytes and compares them with
 * a plain reference worked out in the test. The tests share no state, so their order does not
 * matter.
 */
using Dashvale.Engine.Rendering;

namespace Dashvale.Engine.Tests.Rendering;

public class SpriteRasterizerTests
{
    private static (byte r, byte g, byte b, byte a) Pixel(byte[] rgba, int width, int x, int y)
    {
        // Rows lie one after another, four bytes a pixel: (17, 10) in a picture 20 wide starts at
        // (200 + 17) * 4 = 868. An x past the width would silently read the next row.
        int i = ((y * width) + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>
    /// Passes when the worst channel is off by at most 1, since half of 255 is 127.5 and may round
    /// either way.
    /// </summary>
    private static void Near((int r, int g, int b, int a) expected, (byte r, byte g, byte b, byte a) actual)
    {
        int off = Math.Max(Math.Max(Math.Abs(expected.r - actual.r), Math.Abs(expected.g - actual.g)), Math.Max(Math.Abs(expected.b - actual.b), Math.Abs(expected.a - actual.a)));
        Assert.True(off <= 1, "expected " + expected + ", got " + actual);
    }

    [Fact]
    public void ShapesPaintSolidInsideSoftAtTheEdgeAndNothingOutside()
    {
        // The circle's right edge is at x = 17.7, so it cuts through pixel 17 and leaves pixel 18
        // wholly outside; a whole-number radius would lose the partly covered pixel.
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
            // The slanted side runs along x + y = 10, which puts pixel (1, 1) inside and (8, 8)
            // outside, both well away from the soft edge.
            c.Polygon(Color.black, new Vector2(0, 0), new Vector2(10, 0), new Vector2(0, 10));
            c.Rectangle(0, 0, 10, 10, new Color(0f, 0f, 1f, 0.5f));
        });
        var px = SpriteRasterizer.Rasterize(sprite);

        // Top-left is under the black triangle, bottom-right is not; both get half blue.
        Near((0, 0, 128, 255), Pixel(px, 10, 1, 1));
        Near((128, 128, 255, 255), Pixel(px, 10, 8, 8));
    }

    [Fact]
    public void TextIsPaintedInItsBoxWithTheGameFont()
    {
        var sprite = new Sprite("card", 120, 60, 10, c => c.Text("Hi", 0, 0, 120, 60, 40, Color.red));
        var px = SpriteRasterizer.Rasterize(sprite);

        int painted = 0, minX = int.MaxValue, maxX = -1;
        for (int y = 0; y < 60; y++)
        {
            for (int x = 0; x < 120; x++)
            {
                // Only pixels more than half covered count, so faint glyph edges do not widen the
                // measured extent.
                if (Pixel(px, 120, x, y).a > 128)
                {
                    painted++;
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                }
            }
        }

        // Centred: about as much room on the left as on the right.
        Assert.InRange(painted, 100, 1500);
        // Compares the empty columns on the left, minX, with those on the right, 119 - maxX: 40
        // and 38 would give 2.
        Assert.InRange(minX - (119 - maxX), -6, 6);
    }

    [Fact]
    public void AllAtOnceGivesWhatOneByOneGives()
    {
        var sprites = new[]
        {
            new Sprite("big", 64, 64, 10, c => c.VerticalGradient(0, 0, 64, 64, Color.red, Color.white)),
            new Sprite("small", 8, 8, 10, c => c.Line(new Vector2(0, 0), new Vector2(8, 8), 2, Color.black)),
            new Sprite("ring", 32, 32, 10, c => c.Ring(new Vector2(16, 16), 14, 4, Color.gray)),
        };

        // The sizes differ, so a result stored under the wrong index fails on length as well as on
        // content.
        var all = SpriteRasterizer.RasterizeAll(sprites);
        for (int i = 0; i < sprites.Length; i++)
        {
            Assert.Equal(SpriteRasterizer.Rasterize(sprites[i]), all[i]);
        }
    }

    // Sizes that put every pixel on an edge, then larger ones; how much of the picture is painted;
    // and whether painted pixels may be black or uncovered colour (both count as painted).
    [Theory]
    [InlineData(1, 1, 0.5, 1)]
    [InlineData(1, 9, 0.2, 2)]
    [InlineData(9, 1, 0.2, 3)]
    [InlineData(7, 5, 0.1, 4)]
    [InlineData(7, 5, 0.6, 5)]
    [InlineData(64, 33, 0.03, 6)]
    [InlineData(64, 33, 0.3, 7)]
    public void EdgesBleedAsTwoPassesOverTheWholePictureWould(int w, int h, double painted, int seed)
    {
        // A fixed seed gives each case the same picture on every run.
        var random = new Random(seed);
        var pixels = new byte[w * h * 4];
        for (int p = 0; p < w * h; p++)
        {
            if (random.NextDouble() < painted)
            {
                // Black, uncovered colour or anything at all.
                int kind = random.Next(3);
                for (int c = 0; c < 4; c++)
                {
                    // Kind 0 is black with some alpha, kind 1 is colour with alpha 0, and kind 2
                    // is any four bytes.
                    pixels[(p * 4) + c] = (byte)(kind == 0 ? (c == 3 ? random.Next(1, 256) : 0) : kind == 1 ? (c == 3 ? 0 : random.Next(1, 256)) : random.Next(256));
                }
            }
        }

        var expected = (byte[])pixels.Clone();
        for (int pass = 0; pass < 2; pass++)
        {
            // Each pass reads a snapshot, so colour spreads one pixel a pass, not along a whole
            // row at once.
            var before = (byte[])expected.Clone();
            bool Painted(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && (before[((y * w) + x) * 4] | before[(((y * w) + x) * 4) + 1] | before[(((y * w) + x) * 4) + 2] | before[(((y * w) + x) * 4) + 3]) != 0;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    if (Painted(x, y))
                    {
                        continue;
                    }

                    // The order decides the colour when several neighbours are painted: right,
                    // left, below, then above.
                    foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                    {
                        if (Painted(nx, ny))
                        {
                            // Three bytes leave alpha at 0. A black neighbour copies only zeros,
                            // so the pixel still counts as unpainted in the next pass.
                            Array.Copy(before, ((ny * w) + nx) * 4, expected, ((y * w) + x) * 4, 3);
                            break;
                        }
                    }
                }
            }
        }

        // Works in place, which is why the reference started from a clone.
        SpriteRasterizer.BleedEdges(pixels, w, h);
        Assert.Equal(expected, pixels);
    }
}
