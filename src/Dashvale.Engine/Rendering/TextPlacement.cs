namespace Dashvale.Engine.Rendering;

/// <summary>
/// Where a line of text starts in its box (top-left corner, y down), by its alignment: the same
/// whole-pixel start for the window, headless frames, painted sprites and the benchmarks' replay,
/// so every one of them puts the letters where the layout measured them.
/// </summary>
public static class TextPlacement
{
    /// <summary>The pen's start (x) and the line's top (y) for a line <paramref name="width"/> wide at this size.</summary>
    public static Vector2 Start(float width, float size, float left, float top, float boxWidth, float boxHeight, TextAnchor alignment)
    {
        float x = alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => left + ((boxWidth - width) / 2f),
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => left + boxWidth - width,
            _ => left,
        };
        float y = alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => top + ((boxHeight - size) / 2f),
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => top + boxHeight - size,
            _ => top,
        };

        // Whole pixels, as the window places its glyphs.
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }
}
