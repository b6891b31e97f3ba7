namespace Dashvale.Game.Scene;

/// <summary>
/// A few chunky letters drawn as round-capped strokes, for the title and the "+1": the text
/// command uses whatever font the backend has, and these must look the same everywhere.
/// Glyphs live in a box one unit tall (y down); the width is the glyph's advance.
/// </summary>
internal static class StrokeFont
{
    public readonly record struct Glyph(float width, Vector2[][] strokes);

    public static Glyph For(char ch) => ch switch
    {
        'D' => new(0.92f, [[new(0, 0), new(0, 1)], [new(0, 0), new(0.42f, 0), .. ArtKit.ArcPoints(new(0.42f, 0.5f), 0.5f, -MathF.PI / 2f, MathF.PI / 2f, 14), new(0, 1)]]),
        'A' => new(0.92f, [[new(0, 1), new(0.46f, 0), new(0.92f, 1)], [new(0.22f, 0.64f), new(0.7f, 0.64f)]]),
        'S' => new(0.8f, [[.. ArtKit.ArcPoints(new(0.4f, 0.25f), 0.25f, -0.35f, -MathF.PI * 1.5f, 12), .. ArtKit.ArcPoints(new(0.4f, 0.75f), 0.25f, -MathF.PI / 2f, MathF.PI * 0.85f, 12)]]),
        'H' => new(0.78f, [[new(0, 0), new(0, 1)], [new(0.78f, 0), new(0.78f, 1)], [new(0, 0.5f), new(0.78f, 0.5f)]]),
        'V' => new(0.88f, [[new(0, 0), new(0.44f, 1), new(0.88f, 0)]]),
        'L' => new(0.62f, [[new(0, 0), new(0, 1), new(0.62f, 1)]]),
        'E' => new(0.66f, [[new(0.66f, 0), new(0, 0), new(0, 1), new(0.66f, 1)], [new(0, 0.5f), new(0.54f, 0.5f)]]),
        '1' => new(0.42f, [[new(0, 0.24f), new(0.36f, 0), new(0.36f, 1)]]),
        '+' => new(0.72f, [[new(0, 0.56f), new(0.72f, 0.56f)], [new(0.36f, 0.2f), new(0.36f, 0.92f)]]),
        _ => throw new ArgumentOutOfRangeException(nameof(ch), ch, "No stroke glyph for this character."),
    };

    /// <summary>Width of a word at a letter height, with <paramref name="gap"/> pixels between letters.</summary>
    public static float Measure(string text, float height, float gap)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            w += (For(text[i]).width * height) + (i > 0 ? gap : 0f);
        }

        return w;
    }

    /// <summary>The strokes of each letter placed in sprite pixels, letter by letter.</summary>
    public static List<List<Vector2[]>> Layout(string text, Vector2 topLeft, float height, float gap, Func<int, Vector2>? nudge = null, Func<int, float>? tilt = null)
    {
        var letters = new List<List<Vector2[]>>();
        float x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            var glyph = For(text[i]);
            var offset = nudge?.Invoke(i) ?? Vector2.Zero;
            float angle = tilt?.Invoke(i) ?? 0f;
            var pivot = new Vector2(glyph.width * 0.5f, 0.5f);
            float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
            var placed = new List<Vector2[]>();
            foreach (var stroke in glyph.strokes)
            {
                var pts = new Vector2[stroke.Length];
                for (int k = 0; k < stroke.Length; k++)
                {
                    var p = stroke[k] - pivot;
                    p = new Vector2((p.X * cs) - (p.Y * sn), (p.X * sn) + (p.Y * cs)) + pivot;
                    pts[k] = new Vector2(x, topLeft.Y) + (p * height) + offset;
                }

                placed.Add(pts);
            }

            letters.Add(placed);
            x += (glyph.width * height) + gap;
        }

        return letters;
    }

    public static void Strokes(VectorCanvas c, IEnumerable<Vector2[]> strokes, float thickness, Color color, Vector2 offset = default)
    {
        foreach (var stroke in strokes)
        {
            for (int i = 0; i + 1 < stroke.Length; i++)
            {
                c.Line(stroke[i] + offset, stroke[i + 1] + offset, thickness, color);
            }
        }
    }
}
