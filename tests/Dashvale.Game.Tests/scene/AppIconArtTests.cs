using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Scene;

/// <summary>The icon painted at each of the window's sizes is the desktop entry's picture, smaller.</summary>
public class AppIconArtTests
{
    [Fact]
    public void EverySizeIsTheLargePictureShrunkAndOpaque()
    {
        var large = AppIconArt.Paint(AppIconArt.DrawnSize);
        Assert.Equal(AppIconArt.DrawnSize, AppIconArt.WindowSizes[0]);
        foreach (int size in AppIconArt.WindowSizes)
        {
            var small = AppIconArt.Paint(size);
            Assert.Equal(size * size * 4, small.Length);
            double off = 0;
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    int i = ((y * size) + x) * 4;
                    Assert.Equal(255, small[i + 3]);
                    for (int c = 0; c < 3; c++)
                    {
                        off += Math.Abs(small[i + c] - Shrunk(large, size, x, y, c));
                    }
                }
            }

            // Antialiased edges differ a little, most at 16 pixels (8 on average); the character a pixel out
            // of place at 64 pixels is 12 off, and a part left at the large size far more.
            double mean = off / (size * size * 3);
            Assert.True(mean < 10, size + " pixels: " + mean.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " off on average");
        }
    }

    // The mean of the large picture's pixels whose centres fall in the small one's pixel.
    private static double Shrunk(byte[] large, int size, int x, int y, int channel)
    {
        int n = AppIconArt.DrawnSize;
        double step = n / (double)size;
        int x0 = (int)Math.Round(x * step), x1 = (int)Math.Round((x + 1) * step);
        int y0 = (int)Math.Round(y * step), y1 = (int)Math.Round((y + 1) * step);
        double sum = 0;
        for (int yy = y0; yy < y1; yy++)
        {
            for (int xx = x0; xx < x1; xx++)
            {
                sum += large[(((yy * n) + xx) * 4) + channel];
            }
        }

        return sum / ((x1 - x0) * (y1 - y0));
    }
}
