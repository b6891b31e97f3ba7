using Dashvale.Engine.UI;
using SkiaSharp;

namespace Dashvale.Engine.Rendering;

/// <summary>
/// Lays one line of text into a box and draws it with the game's font: every glyph placed by
/// the font's own advances plus the letter spacing, as the layout measured it. Sprites and
/// headless frames draw their text through here, so both show the same letters.
/// </summary>
internal static class TextPainter
{
    /// <summary>Draws the text in the box (top-left corner, y down); nothing when there is no font file.</summary>
    public static void Draw(SKCanvas canvas, SKFont font, float baseline, string text, float left, float top, float boxWidth, float boxHeight, float size, TextAnchor alignment, SKPaint paint)
    {
        var metrics = GameFont.shared;
        float width = metrics.MeasureWidth(text, size);
        var start = TextPlacement.Start(width, size, left, top, boxWidth, boxHeight, alignment);
        float pen = start.X, row = start.Y, spacing = GameFont.Spacing(size);
        int glyphs = 0;
        foreach (var _ in text.EnumerateRunes())
        {
            glyphs++;
        }

        Span<float> xs = glyphs <= 128 ? stackalloc float[glyphs] : new float[glyphs];
        int i = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            xs[i++] = pen;
            pen += metrics.Advance(rune.Value, size) + spacing;
        }

        using var blob = SKTextBlob.CreateHorizontal(text, font, xs, row + baseline);
        if (blob != null)
        {
            canvas.DrawText(blob, 0f, 0f, paint);
        }
    }

    public static SKColor ToSkia(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new SKColor(r, g, b, a);
    }
}
