namespace Dashvale.Game.Scene;

/// <summary>
/// The gem screen's pieces: the heap of gems over its offers, the offer cards and the disc each
/// offer's icon sits on, and the burst of gems on the reward panel. Drawn in the menus' palette.
/// </summary>
public static class CurrencyArt
{
    private const float UiPixelsPerUnit = 100f;

    private static readonly Color Ink = ArtPalette.Ink;

    /// <summary>A wide card for one way of earning gems; stretched to its box like the panels.</summary>
    public static readonly Sprite offerCard = new("offer_card", 390, 176, UiPixelsPerUnit, DrawOfferCard);

    /// <summary>The pale disc under an offer's icon.</summary>
    public static readonly Sprite iconDisc = new("offer_icon_disc", 100, 100, UiPixelsPerUnit, DrawIconDisc);

    /// <summary>Three gems on a soft glow, with sparkles.</summary>
    public static readonly Sprite gemHeap = new("gem_heap", 240, 150, UiPixelsPerUnit, DrawGemHeap);

    /// <summary>One big gem in a ring of rays, for the reward panel.</summary>
    public static readonly Sprite gemBurst = new("gem_burst", 150, 150, UiPixelsPerUnit, DrawGemBurst);

    private static void DrawOfferCard(VectorCanvas c)
    {
        const float w = 390, h = 176 - UiArt.ShadowDrop - 2f;
        const float r = UiArt.CornerRadius;
        for (int i = 0; i < 4; i++)
        {
            float inset = i * 1.5f;
            c.RoundedRectangle(inset, UiArt.ShadowDrop + inset - 1.5f, w - (inset * 2f), h - (inset * 2f) + 1.5f, r - inset, ArtPalette.Shadow.WithAlpha(0.07f));
        }

        c.RoundedRectangle(0, 0, w, h, r, ArtPalette.PanelBorder);
        c.RoundedRectangle(5, 5, w - 10, h - 10, r - 5, ArtPalette.Panel);
        c.RoundedRectangle(18, 12, w - 36, 8, 4, Color.white);
    }

    private static void DrawIconDisc(VectorCanvas c)
    {
        var centre = new Vector2(50, 50);
        c.Circle(centre + new Vector2(0, 3), 44f, ArtPalette.Shadow.WithAlpha(0.1f));
        c.Circle(centre, 44f, ArtPalette.PanelBorder);
        c.Circle(centre, 40f, Color.Hex("#FFF1D6"));
        ArtKit.Arc(c, centre, 32f, MathF.PI * 1.1f, MathF.PI * 1.55f, 5f, Color.white.WithAlpha(0.85f));
    }

    private static void DrawGemHeap(VectorCanvas c)
    {
        ArtKit.SoftEllipse(c, new Vector2(120, 82), 112f, 62f, Color.Hex("#FFD3E8").WithAlpha(0.5f), 6);
        ArtKit.SoftEllipse(c, new Vector2(120, 132), 82f, 10f, ArtPalette.Shadow.WithAlpha(0.12f), 4);

        // The side gems first, so the big one stands in front of them.
        TrackArt.Gem(c, new Vector2(66, 96), 30f, Color.Hex("#59C8F5"), Ink, 3f);
        TrackArt.Gem(c, new Vector2(174, 96), 30f, Color.Hex("#FFC928"), Ink, 3f);
        TrackArt.Gem(c, new Vector2(120, 78), 50f, ArtPalette.Gem, Ink, 3.5f);

        ArtKit.Fill(c, Color.white, ArtKit.Star(new Vector2(150, 40), 10f, 2.5f, 4, 0f));
        ArtKit.Fill(c, Color.white, ArtKit.Star(new Vector2(40, 56), 7f, 2f, 4, 0f));
        ArtKit.Fill(c, Color.Hex("#FFC928"), ArtKit.Star(new Vector2(206, 52), 8f, 2f, 4, 0f));
        ArtKit.Fill(c, Color.Hex("#FF8EC2"), ArtKit.Star(new Vector2(92, 22), 6f, 1.6f, 4, 0f));
    }

    private static void DrawGemBurst(VectorCanvas c)
    {
        var centre = new Vector2(75, 75);
        var ray = Color.Hex("#FFC928").WithAlpha(0.55f);
        const int rays = 12;
        for (int i = 0; i < rays; i++)
        {
            float a = i * MathF.Tau / rays;
            float half = MathF.Tau / rays * 0.22f;
            c.Polygon(ray, centre, ArtKit.Polar(centre, 70f, a - half), ArtKit.Polar(centre, 70f, a + half));
        }

        c.Circle(centre, 46f, Color.Hex("#FFE0EE"));
        TrackArt.Gem(c, centre + new Vector2(0, 3), 38f, ArtPalette.Gem, Ink, 3.5f);
        ArtKit.Fill(c, Color.white, ArtKit.Star(new Vector2(102, 46), 9f, 2.2f, 4, 0f));
    }
}
