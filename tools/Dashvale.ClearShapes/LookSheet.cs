using Dashvale.Engine.Rendering;
using Dashvale.Engine.UI;
using Dashvale.Game.Scene;
using SkiaSharp;

namespace Dashvale.ClearShapes;

/// <summary>
/// One column for each ball and the shot, one row for each way of seeing them (see
/// <see cref="Views"/>), over the sky's colour, all at one world scale; the plain looks in
/// greyscale head the sheet, to show what the option adds.
/// </summary>
internal static class LookSheet
{
    private const float PixelsPerUnit = 220f;
    private const int Cell = 170;
    private const int LabelWidth = 175;
    private const int HeaderHeight = 34;

    public static void Write(string path)
    {
        var plain = new List<Sprite>(HazardArt.balls) { HazardArt.specialBall };
        var clear = new List<Sprite>();
        for (int i = 0; i < HazardArt.balls.Length; i++)
        {
            clear.Add(ClearShapeArt.Ball(i));
        }

        clear.Add(ClearShapeArt.SpecialBall());
        string[] names = ["red", "purple", "spiky", "bomb", "blue", "green", "shot"];

        var rows = new List<(string label, IReadOnlyList<Sprite> looks, float[]? view)> { ("plain, grey", plain, []) };
        foreach (var (name, matrix) in Views.All)
        {
            rows.Add((name, clear, matrix));
        }

        int width = LabelWidth + (Cell * names.Length), height = HeaderHeight + (Cell * rows.Count);
        using var sheet = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(new SKColor(0xF4, 0xF6, 0xFA));
            // The game's own font: the default typeface may have no letters on a bare machine.
            using var typeface = GameFont.shared.filePath is { } file ? SKTypeface.FromFile(file) : SKTypeface.Default;
            using var font = new SKFont(typeface, 20f);
            using var ink = new SKPaint { Color = new SKColor(0x2B, 0x25, 0x40), IsAntialias = true };
            for (int col = 0; col < names.Length; col++)
            {
                canvas.DrawText(names[col], LabelWidth + (col * Cell) + (Cell / 2f), 24f, SKTextAlign.Center, font, ink);
            }

            for (int row = 0; row < rows.Count; row++)
            {
                var (label, looks, view) = rows[row];
                int top = HeaderHeight + (row * Cell);
                canvas.DrawText(label, 10f, top + (Cell / 2f) + 7f, SKTextAlign.Left, font, ink);
                using var strip = Strip(looks);
                Views.Apply(strip, view);
                using var image = SKImage.FromBitmap(strip);
                canvas.DrawImage(image, LabelWidth, top, SKSamplingOptions.Default);
            }
        }

        Views.Save(sheet, path);
    }

    // The looks side by side over the sky, one cell each, as opaque RGBA.
    private static SKBitmap Strip(IReadOnlyList<Sprite> looks)
    {
        var strip = new SKBitmap(Cell * looks.Count, Cell, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(strip);
        canvas.Clear(new SKColor(0xCD, 0xEB, 0xFA));
        for (int i = 0; i < looks.Count; i++)
        {
            var sprite = looks[i];
            float scale = PixelsPerUnit / sprite.pixelsPerUnit;
            var (w, h) = SpriteRasterizer.PixelSize(sprite, scale);
            using var picture = Picture(SpriteRasterizer.Rasterize(sprite, scale), w, h);
            using var image = SKImage.FromBitmap(picture);
            canvas.DrawImage(image, (i * Cell) + ((Cell - w) / 2f), (Cell - h) / 2f, SKSamplingOptions.Default);
        }

        return strip;
    }

    private static SKBitmap Picture(byte[] rgba, int w, int h)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        return bitmap;
    }
}
