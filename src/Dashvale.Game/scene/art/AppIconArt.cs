namespace Dashvale.Game.Scene;

/// <summary>
/// The game's icon, for the desktop entry and the window alike: Bramlo, the first character,
/// standing on a strip of track under the sky, rasterized as the game rasterizes its sprites.
/// It is drawn for <see cref="DrawnSize"/> pixels and painted at any size from that drawing, so
/// each size is painted, not shrunk from a larger one.
/// </summary>
public static class AppIconArt
{
    /// <summary>The size the icon is drawn for, and the desktop entry's.</summary>
    public const int DrawnSize = 256;

    /// <summary>The sizes the window offers its window manager, largest first.</summary>
    public static readonly IReadOnlyList<int> WindowSizes = [256, 128, 64, 48, 32, 16];

    /// <summary>
    /// The icon's opaque pixels, <paramref name="size"/> square, top row first, RGBA
    /// (or RGB with <paramref name="alpha"/> false, as a PNG without alpha takes them).
    /// </summary>
    public static byte[] Paint(int size, bool alpha = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        float k = size / (float)DrawnSize;
        var back = new Sprite("app_icon_back", DrawnSize, DrawnSize, 100f, c =>
        {
            c.VerticalGradient(0, 0, DrawnSize, DrawnSize, Color.Hex("#7CC8F2"), Color.Hex("#D6F0FF"));
            c.Circle(new Vector2(196, 64), 30, Color.Hex("#FFF3C4"));
            c.Rectangle(0, 206, DrawnSize, 50, Color.Hex("#F2D9A6"));
            c.Rectangle(0, 206, DrawnSize, 8, Color.Hex("#FFEBC2"));
            c.Rectangle(0, 240, DrawnSize, 16, Color.Hex("#5C6E9E"));
        });

        // The character at the scale that makes it fill most of the icon, its feet on the track.
        var figure = CharacterArt.Create(CharacterArt.Bramlo).idle[0];
        float scale = 200f * k / figure.height;
        var (fw, fh) = SpriteRasterizer.PixelSize(figure, scale);
        var sky = SpriteRasterizer.Rasterize(back, k);
        var body = SpriteRasterizer.Rasterize(figure, scale);
        int left = (size - fw) / 2, top = (int)MathF.Round(218 * k) - fh;

        // Straight alpha over an opaque background.
        int channels = alpha ? 4 : 3;
        var pixels = new byte[size * size * channels];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = (y * size) + x;
                int fx = x - left, fy = y - top;
                int a = fx >= 0 && fy >= 0 && fx < fw && fy < fh ? body[(((fy * fw) + fx) * 4) + 3] : 0;
                for (int c = 0; c < 3; c++)
                {
                    int under = sky[(i * 4) + c];
                    int over = a == 0 ? 0 : body[(((fy * fw) + fx) * 4) + c];
                    pixels[(i * channels) + c] = (byte)(((over * a) + (under * (255 - a)) + 127) / 255);
                }

                if (alpha)
                {
                    pixels[(i * 4) + 3] = 255;
                }
            }
        }

        return pixels;
    }
}
