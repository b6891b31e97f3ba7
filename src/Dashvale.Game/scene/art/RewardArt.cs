namespace Dashvale.Game.Scene;

/// <summary>
/// The near miss's word over the character. Drawn from round-capped strokes like the title, so it
/// looks the same on every backend, in warm gold on a dark rim: it reads over sky, hills and balls.
/// </summary>
public static class RewardArt
{
    private const int Width = 320;
    private const int Height = 112;
    private const float LetterHeight = 58f;
    private const float Gap = 7f;

    private static readonly Color Rim = Color.Hex("#6B2E00");
    private static readonly Color Fill = Color.Hex("#FFC93C");
    private static readonly Color Shine = Color.Hex("#FFF2B0");

    /// <summary>"CLOSE!", about 1.9 by 0.66 units, centred.</summary>
    public static readonly Sprite closeWord = new("close_word", Width, Height, 170f, DrawCloseWord);

    private static void DrawCloseWord(VectorCanvas c)
    {
        var glyphs = new StrokeFont.Glyph[]
        {
            new(0.9f, [ArtKit.ArcPoints(new(0.5f, 0.5f), 0.5f, MathF.PI * 0.27f, MathF.PI * 1.73f, 18)]),
            StrokeFont.For('L'),
            new(1f, [ArtKit.ArcPoints(new(0.5f, 0.5f), 0.5f, 0f, MathF.PI * 2f, 24)]),
            StrokeFont.For('S'),
            StrokeFont.For('E'),
            new(0.16f, [[new(0.08f, 0f), new(0.08f, 0.6f)], [new(0.08f, 0.96f), new(0.08f, 0.97f)]]),
        };

        float total = -Gap;
        foreach (var g in glyphs)
        {
            total += (g.width * LetterHeight) + Gap;
        }

        // Each letter bobs and leans a little, so the word jumps rather than sits.
        var strokes = new List<Vector2[]>();
        float x = ((Width - total) / 2f) - 2f;
        for (int i = 0; i < glyphs.Length; i++)
        {
            float lift = i % 2 == 0 ? -3f : 3f;
            float lean = i % 2 == 0 ? -0.07f : 0.07f;
            Place(strokes, glyphs[i], new Vector2(x, ((Height - LetterHeight) / 2f) + lift - 3f), lean);
            x += (glyphs[i].width * LetterHeight) + Gap;
        }

        const float thick = 15f, rim = 5f;
        StrokeFont.Strokes(c, strokes, thick + (rim * 2f), Rim.WithAlpha(0.35f), new Vector2(2.5f, 4f));
        StrokeFont.Strokes(c, strokes, thick + (rim * 2f), Rim);
        StrokeFont.Strokes(c, strokes, thick, Fill);
        StrokeFont.Strokes(c, strokes, thick * 0.42f, Shine, new Vector2(-1.5f, -2.5f));
    }

    private static void Place(List<Vector2[]> into, StrokeFont.Glyph glyph, Vector2 topLeft, float lean)
    {
        var pivot = new Vector2(glyph.width * 0.5f, 0.5f);
        float cs = MathF.Cos(lean), sn = MathF.Sin(lean);
        foreach (var stroke in glyph.strokes)
        {
            var pts = new Vector2[stroke.Length];
            for (int k = 0; k < stroke.Length; k++)
            {
                var p = stroke[k] - pivot;
                p = new Vector2((p.X * cs) - (p.Y * sn), (p.X * sn) + (p.Y * cs)) + pivot;
                pts[k] = topLeft + (p * LetterHeight);
            }

            into.Add(pts);
        }
    }
}
