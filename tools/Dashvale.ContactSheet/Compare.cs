/*
 * Cuts two finished contact sheets into horizontal bands and stacks matching bands in one PNG.
 * Write sizes the canvas from the taller and the wider sheet, then calls DrawRow twice for each
 * row, which copies one band and draws its label. Rows and DrawRow find the bands from Sheet's
 * layout constants alone, so both inputs must have been laid out with the same values.
 */
using SkiaSharp;

namespace Dashvale.ContactSheet;

/// <summary>
/// Interleaves two sheets made with the same grid, a row of the first above the same row of the
/// second, each labelled in a gutter on the left, so every moment is seen before and after at once.
/// </summary>
internal static class Compare
{
    private const int Gutter = 34;

    private const int RowHeight = Sheet.CaptionHeight + Sheet.CellHeight + Sheet.Gap;

    public static void Write(string beforePath, string beforeLabel, string afterPath, string afterLabel, string output)
    {
        using var before = SKBitmap.Decode(beforePath) ?? throw new IOException("cannot read " + beforePath);
        using var after = SKBitmap.Decode(afterPath) ?? throw new IOException("cannot read " + afterPath);
        int rows = Math.Max(Rows(before), Rows(after));
        int width = Gutter + Math.Max(before.Width, after.Width);
        int height = Sheet.Gap + (rows * 2 * RowHeight) + ((rows - 1) * Sheet.Gap);
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(32, 32, 36));
        using var typeface = Sheet.LoadTypeface();
        using var font = new SKFont(typeface, 17);
        using var beforeInk = new SKPaint { IsAntialias = true, Color = new SKColor(255, 160, 120) };
        using var afterInk = new SKPaint { IsAntialias = true, Color = new SKColor(140, 230, 150) };
        using var rule = new SKPaint { Color = new SKColor(70, 70, 78) };

        for (int row = 0; row < rows; row++)
        {
            // A pair takes two bands of 452 plus a gap, so pairs start at 12, 928, 1844.
            int top = Sheet.Gap + (row * ((2 * RowHeight) + Sheet.Gap));
            if (row > 0)
            {
                canvas.DrawRect(SKRect.Create(0, top - (Sheet.Gap / 2) - 1, width, 2), rule);
            }

            DrawRow(canvas, before, row, top, beforeLabel, font, beforeInk);
            DrawRow(canvas, after, row, top + RowHeight, afterLabel, font, afterInk);
        }

        using var encoded = SKImage.FromBitmap(bitmap).Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(output);
        encoded.SaveTo(file);
    }

    /// <summary>
    /// Inverts the height Sheet.Write computes: 916 pixels is (916 - 12) / 452 = 2 rows. The
    /// minimum of 1 still gives a picture shorter than one band a row.
    /// </summary>
    private static int Rows(SKBitmap sheet) => Math.Max(1, (sheet.Height - Sheet.Gap) / RowHeight);

    private static void DrawRow(SKCanvas canvas, SKBitmap sheet, int row, int top, string label, SKFont font, SKPaint ink)
    {
        // A sheet with fewer rows leaves its band blank, but the label is still drawn.
        if (row < Rows(sheet))
        {
            var source = SKRect.Create(0, Sheet.Gap + (row * RowHeight), sheet.Width, RowHeight - Sheet.Gap);
            using var image = SKImage.FromBitmap(sheet);
            canvas.DrawImage(image, source, SKRect.Create(Gutter, top, sheet.Width, RowHeight - Sheet.Gap), SKSamplingOptions.Default);
        }

        // The label runs up the gutter, beside the row it names.
        canvas.Save();
        // Moving the origin before turning centres the label on the band's middle, 220 below top,
        // with its baseline at x = 24; Restore undoes both so the next row is drawn upright.
        canvas.Translate(Gutter - 10, top + ((RowHeight - Sheet.Gap) / 2f));
        canvas.RotateDegrees(-90);
        canvas.DrawText(label, 0, 0, SKTextAlign.Center, font, ink);
        canvas.Restore();
    }
}
