namespace Dashvale.Game.Scene;

/// <summary>
/// The reward card's own pieces: the card, the frame that rounds the clip's corners, the
/// progress bar, the countdown disc, the "TEST" tag and the dots of a ball's arc. The clip
/// itself is played with the game's own sprites (runner, balls, track, sky).
/// </summary>
public static class AdCardArt
{
    public const int CardWidth = 400;
    public const int CardHeight = 600;
    public const int StageWidth = 360;
    public const int StageHeight = 270;
    public const int BarWidth = 280;
    public const int BarHeight = 24;

    private const float UiPixelsPerUnit = 100f;
    private const float StageCorner = 22f;

    private static readonly Color Ink = ArtPalette.Ink;
    private static readonly Color Gold = Color.Hex("#FFC928");

    public static readonly Sprite card = new("ad_card", CardWidth, CardHeight, UiPixelsPerUnit, DrawCard);

    /// <summary>Laid over the clip: panel-coloured corners round it off and a rim frames it.</summary>
    public static readonly Sprite stageFrame = new("ad_stage_frame", StageWidth, StageHeight, UiPixelsPerUnit, DrawStageFrame);

    public static readonly Sprite barTrack = new("ad_bar_track", BarWidth, BarHeight, UiPixelsPerUnit, c =>
    {
        c.RoundedRectangle(0, 0, BarWidth, BarHeight, BarHeight / 2f, Ink);
        c.RoundedRectangle(3, 3, BarWidth - 6, BarHeight - 6, (BarHeight / 2f) - 3, Color.Hex("#D5DBEC"));
    });

    /// <summary>The bar's filling; shown cut from the left, so it is drawn inside the track's rim.</summary>
    public static readonly Sprite barFill = new("ad_bar_fill", BarWidth, BarHeight, UiPixelsPerUnit, c =>
    {
        var orange = Color.Hex("#FF7A45");
        c.RoundedRectangle(3, 3, BarWidth - 6, BarHeight - 6, (BarHeight / 2f) - 3, orange);
        c.RoundedRectangle(3, 3, BarWidth - 6, (BarHeight - 6) * 0.5f, (BarHeight - 6) * 0.25f, ArtKit.Lighten(orange, 0.35f));
        c.RoundedRectangle(10, 6, BarWidth - 20, 3, 1.5f, Color.white.WithAlpha(0.55f));
    });

    public static readonly Sprite countdown = new("ad_countdown", 48, 48, UiPixelsPerUnit, c =>
    {
        ArtKit.OutlinedCircle(c, new Vector2(24, 24), 19.5f, Color.white, Ink, 3f);
        c.Circle(new Vector2(24, 24), 15f, Color.Hex("#FFF1D6"));
    });

    /// <summary>The test-mode mark: a small warm tag the word sits on.</summary>
    public static readonly Sprite testTag = new("ad_test_tag", 96, 40, UiPixelsPerUnit, c =>
    {
        c.RoundedRectangle(1, 3, 94, 34, 10, ArtPalette.Shadow.WithAlpha(0.25f));
        c.RoundedRectangle(1, 1, 94, 34, 10, Ink);
        c.RoundedRectangle(4, 4, 88, 28, 8, Gold);
        c.RoundedRectangle(10, 7, 76, 5, 2.5f, ArtKit.Lighten(Gold, 0.5f));
    });

    /// <summary>One dot of the dotted arc a ball leaves behind.</summary>
    public static readonly Sprite trailDot = new("ad_trail_dot", 16, 16, UiPixelsPerUnit, c =>
        ArtKit.OutlinedCircle(c, new Vector2(8, 8), 4.5f, Color.white, Ink.WithAlpha(0.6f), 2f));

    private static void DrawCard(VectorCanvas c)
    {
        const float w = CardWidth, h = CardHeight - UiArt.ShadowDrop - 2f, r = UiArt.CornerRadius;
        for (int i = 0; i < 4; i++)
        {
            float inset = i * 1.5f;
            c.RoundedRectangle(inset, UiArt.ShadowDrop + inset - 1.5f, w - (inset * 2f), h - (inset * 2f) + 1.5f, r - inset, ArtPalette.Shadow.WithAlpha(0.07f));
        }

        c.RoundedRectangle(0, 0, w, h, r, ArtPalette.PanelBorder);
        c.RoundedRectangle(6, 6, w - 12, h - 12, r - 6, ArtPalette.Panel);
        c.RoundedRectangle(6, h - 40, w - 12, 34, r - 6, ArtKit.Darken(ArtPalette.Panel, 0.04f));
        c.RoundedRectangle(6, 6, w - 12, h - 32, r - 6, ArtPalette.Panel);
        c.RoundedRectangle(20, 14, w - 40, 10, 5, Color.white);
    }

    private static void DrawStageFrame(VectorCanvas c)
    {
        const float w = StageWidth, h = StageHeight, r = StageCorner;

        // Each corner outside the rounding is a fan of thin triangles from the corner point,
        // as the canvas fills only convex shapes.
        foreach (var (corner, centre) in new (Vector2, Vector2)[]
        {
            (new(0, 0), new(r, r)),
            (new(w, 0), new(w - r, r)),
            (new(w, h), new(w - r, h - r)),
            (new(0, h), new(r, h - r)),
        })
        {
            float from = MathF.Atan2(corner.Y - centre.Y, corner.X - centre.X) - (MathF.PI / 4f);
            var arc = ArtKit.ArcPoints(centre, r, from, from + (MathF.PI / 2f), 10);
            for (int i = 0; i + 1 < arc.Length; i++)
            {
                c.Polygon(ArtPalette.Panel, corner, arc[i], arc[i + 1]);
            }

            ArtKit.Arc(c, centre, r - 2f, from, from + (MathF.PI / 2f), 4f, Ink, 10);
        }

        c.Line(new Vector2(r, 2), new Vector2(w - r, 2), 4f, Ink);
        c.Line(new Vector2(r, h - 2), new Vector2(w - r, h - 2), 4f, Ink);
        c.Line(new Vector2(2, r), new Vector2(2, h - r), 4f, Ink);
        c.Line(new Vector2(w - 2, r), new Vector2(w - 2, h - r), 4f, Ink);
    }
}
