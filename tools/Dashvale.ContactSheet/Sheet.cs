using SkiaSharp;

namespace Dashvale.ContactSheet;

/// <summary>
/// Lays the shots out in a grid, each scaled down under its caption to a cell as tall as any
/// sheet's and as wide as the shots' shape makes it (a landscape screen gets wide cells, fewer
/// to a row), and saves one PNG.
/// </summary>
internal static class Sheet
{
    internal const int CellHeight = 400;
    internal const int CaptionHeight = 40;
    internal const int Gap = 12;

    // Six portrait cells make a row; wider cells fill about as wide a one.
    private const int RowWidth = 6 * (225 + Gap);

    public static void Write(IReadOnlyList<Shot> shots, string path)
    {
        int cellWidth = shots.Count == 0 ? 225 : Math.Max(1, (int)MathF.Round(CellHeight * shots[0].width / (float)shots[0].height));
        int columns = Math.Max(2, RowWidth / (cellWidth + Gap));
        int rows = Math.Max(1, (shots.Count + columns - 1) / columns);
        int width = Gap + columns * (cellWidth + Gap);
        int height = Gap + rows * (CaptionHeight + CellHeight + Gap);
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(32, 32, 36));
        using var typeface = LoadTypeface();
        using var font = new SKFont(typeface, 15);
        using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var frame = new SKPaint { IsAntialias = false, Color = new SKColor(90, 90, 96), Style = SKPaintStyle.Stroke };
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);

        for (int i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            int x = Gap + (i % columns) * (cellWidth + Gap);
            int y = Gap + (i / columns) * (CaptionHeight + CellHeight + Gap);
            DrawCaption(canvas, shot.caption, x, y, cellWidth, font, text);
            using var image = ToImage(shot);
            var cell = SKRect.Create(x, y + CaptionHeight, cellWidth, CellHeight);
            canvas.DrawImage(image, cell, sampling);
            canvas.DrawRect(cell, frame);
        }

        using var encoded = SKImage.FromBitmap(bitmap).Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        encoded.SaveTo(file);
    }

    // Captions wrap onto a second line at a space when they are wider than the cell.
    private static void DrawCaption(SKCanvas canvas, string caption, int x, int y, int cellWidth, SKFont font, SKPaint paint)
    {
        string first = caption, second = "";
        if (font.MeasureText(caption) > cellWidth)
        {
            int cut = caption.LastIndexOf(' ', Math.Min(caption.Length - 1, caption.Length * cellWidth / (int)font.MeasureText(caption)));
            if (cut > 0)
            {
                first = caption[..cut];
                second = caption[(cut + 1)..];
            }
        }

        canvas.DrawText(first, x, y + 16, SKTextAlign.Left, font, paint);
        canvas.DrawText(second, x, y + 34, SKTextAlign.Left, font, paint);
    }

    private static SKImage ToImage(Shot shot)
    {
        var rgba = new byte[shot.width * shot.height * 4];
        // Source pixels take three bytes and target pixels four, so pixel 2 is read from 6 and
        // written to 8.
        for (int s = 0, d = 0; s < shot.rgb.Length; s += 3, d += 4)
        {
            rgba[d] = shot.rgb[s];
            rgba[d + 1] = shot.rgb[s + 1];
            rgba[d + 2] = shot.rgb[s + 2];
            rgba[d + 3] = 255;
        }

        var info = new SKImageInfo(shot.width, shot.height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        return SKImage.FromPixelCopy(info, rgba, shot.width * 4);
    }

    // The game's own font, found from the repository root or the working folder; Skia's default otherwise.
    internal static SKTypeface LoadTypeface()
    {
        string[] candidates =
        [
            Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf"),
            Path.Combine("src", "Dashvale.Engine", "Fonts", "DejaVuSans-Bold.ttf"),
        ];
        foreach (var candidate in candidates)
        {
            if (File.Exists(candidate))
            {
                return SKTypeface.FromFile(candidate) ?? SKTypeface.Default;
            }
        }

        return SKTypeface.Default;
    }
}
