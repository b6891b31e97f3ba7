using Dashvale.Engine.Rendering;
using Dashvale.Game.Scene;

// Paints the desktop entry's icon with the game's own art: Bramlo, the first character, standing
// on a strip of track under the sky, rasterized as the game rasterizes its sprites and written
// with its PNG writer. The publish step runs it (see Dashvale.Desktop.csproj).
const int Size = 256;
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Dashvale.Icon FILE.png");
    return 2;
}

var back = new Sprite("app_icon_back", Size, Size, 100f, c =>
{
    c.VerticalGradient(0, 0, Size, Size, Color.Hex("#7CC8F2"), Color.Hex("#D6F0FF"));
    c.Circle(new System.Numerics.Vector2(196, 64), 30, Color.Hex("#FFF3C4"));
    c.Rectangle(0, 206, Size, 50, Color.Hex("#F2D9A6"));
    c.Rectangle(0, 206, Size, 8, Color.Hex("#FFEBC2"));
    c.Rectangle(0, 240, Size, 16, Color.Hex("#5C6E9E"));
});

// The character at the scale that makes it fill most of the icon, its feet on the track.
var figure = CharacterArt.Create(CharacterArt.Bramlo).idle[0];
float scale = 200f / figure.height;
var (fw, fh) = SpriteRasterizer.PixelSize(figure, scale);
var sky = SpriteRasterizer.Rasterize(back);
var body = SpriteRasterizer.Rasterize(figure, scale);
int left = (Size - fw) / 2, top = 218 - fh;

// Straight alpha over an opaque background.
var rgb = new byte[Size * Size * 3];
for (int y = 0; y < Size; y++)
{
    for (int x = 0; x < Size; x++)
    {
        int i = (y * Size) + x;
        int fx = x - left, fy = y - top;
        int a = fx >= 0 && fy >= 0 && fx < fw && fy < fh ? body[(((fy * fw) + fx) * 4) + 3] : 0;
        for (int k = 0; k < 3; k++)
        {
            int under = sky[(i * 4) + k];
            int over = a == 0 ? 0 : body[(((fy * fw) + fx) * 4) + k];
            rgb[(i * 3) + k] = (byte)(((over * a) + (under * (255 - a)) + 127) / 255);
        }
    }
}

new PngFile().Write(args[0], Size, Size, rgb);
return 0;
