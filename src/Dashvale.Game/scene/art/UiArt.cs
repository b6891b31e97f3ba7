/*
 * Turns static sprite fields into the menu's artwork by pairing each pixel size with a callback
 * that paints on a VectorCanvas of that size. Coordinates inside the callbacks are literal pixels
 * from the top-left with y growing downward, so changing a sprite's size means reworking its
 * callback too. Shapes are painted back to front: shadow, ink, fill, then highlights, and a later
 * shape hides the joins of earlier ones. Shared helpers supply the drop shadow, button body,
 * speaker and ring band, while gems come from TrackArt. The focus ring is the exception to the
 * fixed fields, being built per call for a requested size.
 */
namespace Dashvale.Game.Scene;

/// <summary>
/// Menu pieces. Images are stretched into their rectangles, so each is drawn at the size it is
/// shown. Buttons, panels and bubbles share one corner radius, one shadow and one palette.
/// </summary>
public static class UiArt
{
    /// <summary>The corner radius every rounded menu piece uses.</summary>
    public const float CornerRadius = 28f;

    /// <summary>How far the soft shadow drops below a piece, in pixels; pieces leave this much room at the bottom.</summary>
    public const float ShadowDrop = 8f;

    /// <summary>
    /// At 100, the 360 x 110 button image measures 3.6 x 1.1 units.
    /// </summary>
    private const float UiPixelsPerUnit = 100f;
    /// <summary>
    /// Ink showing on each side of an icon's shape. A stroke drawn by hand must therefore grow by
    /// twice this for its ink pass: a 7 pixel line gets 14 pixels of ink beneath it.
    /// </summary>
    private const float IconInk = 3.5f;

    /// <summary>
    /// Static fields initialise in textual order, so keeping the colours above the sprites means a
    /// callback finds them set even if it runs while its sprite is being constructed.
    /// </summary>
    private static readonly Color Ink = ArtPalette.Ink;

    // The gold of stars and ribbons' rays.
    private static readonly Color Gold = Color.Hex("#FFD23F");

    /// <summary>
    /// The size appears twice, once for the canvas and once for Button, which lays everything out
    /// from its own arguments. The two must agree or the body and shadow no longer fit the image.
    /// </summary>
    public static readonly Sprite buttonPrimary = new("button_primary", 360, 110, UiPixelsPerUnit, c => Button(c, 360, 110, ArtPalette.Green, ArtPalette.GreenLip));

    // A deeper blue than the palette's: its white caption, often small, stands out 4.5:1.
    public static readonly Sprite buttonSecondary = new("button_secondary", 360, 110, UiPixelsPerUnit, c => Button(c, 360, 110, Color.Hex("#2272C6"), Color.Hex("#174F8C")));

    /// <summary>A pale square-ish button that icons sit on.</summary>
    public static readonly Sprite buttonRound = new("button_round", 110, 110, UiPixelsPerUnit, c => Button(c, 110, 110, ArtPalette.Paper, ArtPalette.PaperShade));

    public static readonly Sprite iconSettings = Icon("icon_settings", c =>
        ArtKit.Gear(c, new Vector2(40, 40), 33f, 8, 9f, Color.Hex("#8C9BBD"), Color.Hex("#6F7FA5"), Ink, IconInk));

    public static readonly Sprite iconShop = Icon("icon_shop", DrawShirt);

    public static readonly Sprite iconCurrency = Icon("icon_currency", c =>
    {
        // With radius 32 the gem's side corners fall at x 8 and 72 and its top edge near y 22,
        // which leaves the upper right corner free for the sparkle.
        TrackArt.Gem(c, new Vector2(40, 42), 32f, ArtPalette.Gem, Ink, IconInk);
        ArtKit.Fill(c, Color.white, ArtKit.Star(new Vector2(66, 14), 8f, 2f, 4, 0f));
    });

    public static readonly Sprite iconSoundOn = Icon("icon_sound_on", c =>
    {
        Speaker(c);
        // Each wave is ink 13 wide with blue 6 wide on top. The outer wave's ink covers radii 17.5
        // to 30.5 and the inner wave's blue covers 9 to 15, so painting the waves one after the
        // other hides no blue.
        foreach (float r in new[] { 12f, 24f })
        {
            var centre = new Vector2(40, 40);
            ArtKit.Arc(c, centre, r, -0.85f, 0.85f, 6f + (IconInk * 2f), Ink, 10);
            ArtKit.Arc(c, centre, r, -0.85f, 0.85f, 6f, ArtPalette.Blue, 10);
        }
    });

    public static readonly Sprite iconSoundOff = Icon("icon_sound_off", c =>
    {
        Speaker(c);
        var red = Color.Hex("#FF4D4D");
        ArtKit.OutlinedLine(c, new Vector2(50, 30), new Vector2(68, 50), 7f, red, Ink, IconInk);
        ArtKit.OutlinedLine(c, new Vector2(68, 30), new Vector2(50, 50), 7f, red, Ink, IconInk);
        // The second stroke's ink cuts across the first where they cross. Repainting the first
        // stroke without ink joins the two into one red cross.
        c.Line(new Vector2(50, 30), new Vector2(68, 50), 7f, red);
    });

    public static readonly Sprite iconHome = Icon("icon_home", DrawHome);

    public static readonly Sprite iconPlay = Icon("icon_play", c =>
    {
        // The corners average to x 39.3, close to the icon's middle at 40. Centring the triangle's
        // bounding box instead would make it look pushed to the left.
        var tri = ArtKit.RoundedTriangle(new Vector2(24, 12), new Vector2(70, 40), new Vector2(24, 68), 8f);
        ArtKit.Outlined(c, ArtPalette.Green, Ink, IconInk, tri);
        c.Polygon(ArtKit.Lighten(ArtPalette.Green, 0.45f), ArtKit.RoundedTriangle(new Vector2(29, 20), new Vector2(44, 29), new Vector2(29, 38), 3f));
    });

    public static readonly Sprite iconClose = Icon("icon_close", c =>
    {
        var red = Color.Hex("#FF4D4D");
        ArtKit.OutlinedLine(c, new Vector2(18, 18), new Vector2(62, 62), 15f, red, Ink, IconInk);
        ArtKit.OutlinedLine(c, new Vector2(62, 18), new Vector2(18, 62), 15f, red, Ink, IconInk);
        // Repaints the first stroke over the ink the second one left at the crossing, as in the
        // sound-off icon.
        c.Line(new Vector2(18, 18), new Vector2(62, 62), 15f, red);
    });

    public static readonly Sprite iconRate = Icon("icon_rate", c =>
    {
        ArtKit.Outlined(c, Color.Hex("#FFC928"), Ink, IconInk, ArtKit.Star(new Vector2(40, 43), 34f, 15f));
        ArtKit.Fill(c, Color.Hex("#FFE98A"), ArtKit.Star(new Vector2(37, 39), 15f, 6.5f));
    });

    public static readonly Sprite iconGift = Icon("icon_gift", DrawGift);

    public static readonly Sprite iconVideo = Icon("icon_video", DrawCamera);

    public static readonly Sprite iconShare = Icon("icon_share", DrawShare);

    public static readonly Sprite panel = new("panel", 400, 480, UiPixelsPerUnit, DrawPanel);

    /// <summary>A speech bubble for tutorial hints; its tail points down from the middle.</summary>
    public static readonly Sprite hintBubble = new("hint_bubble", 380, 120, UiPixelsPerUnit, DrawBubble);

    public static readonly Sprite handPointer = new("hand_pointer", 90, 110, UiPixelsPerUnit, DrawHand);

    /// <summary>The title, built from strokes so it needs no font.</summary>
    public static readonly Sprite logo = new("logo", 440, 160, UiPixelsPerUnit, DrawLogo);

    /// <summary>A plain pill; the gem and the count sit on it as a pair, centred.</summary>
    public static readonly Sprite currencyBadge = new("currency_badge", 200, 64, UiPixelsPerUnit, DrawBadge);

    /// <summary>The gem of the currency badges, on a pale disc.</summary>
    public static readonly Sprite currencyGem = new("currency_gem", 56, 56, UiPixelsPerUnit, DrawBadgeGem);

    /// <summary>Plain black, to be stretched over the screen with a see-through tint.</summary>
    public static readonly Sprite dimmer = new("dimmer", 4, 4, UiPixelsPerUnit, c => c.Rectangle(0, 0, 4, 4, Color.black));

    /// <summary>Five gold stars in a row, for the rating prompt.</summary>
    public static readonly Sprite ratingStars = new("rating_stars", 220, 44, UiPixelsPerUnit, c =>
    {
        // Centres run from 24 to 196, so both ends keep 24 pixels to the edge. Radius plus ink is
        // 19.5, and the step of 43 therefore leaves 4 pixels between neighbouring outlines.
        for (int i = 0; i < 5; i++)
        {
            ArtKit.Outlined(c, Gold, Ink, IconInk, ArtKit.Star(new Vector2(24 + (i * 43), 23), 16f, 7f));
        }
    });

    /// <summary>The "New best!" ribbon: a red band with folded tails; its words are a label on it.</summary>
    public static readonly Sprite newBestRibbon = new("new_best_ribbon", 340, 96, UiPixelsPerUnit, DrawRibbon);

    /// <summary>Gold rays round a glow, shown behind the ribbon.</summary>
    public static readonly Sprite newBestBurst = new("new_best_burst", 300, 300, UiPixelsPerUnit, DrawBurst);

    /// <summary>
    /// Fixes the 80 x 80 canvas that every icon callback assumes, with its middle at (40, 40).
    /// </summary>
    private static Sprite Icon(string name, Action<VectorCanvas> draw) => new(name, 80, 80, UiPixelsPerUnit, draw);

    /// <summary>The soft drop shadow every piece casts: a few faint layers, slightly inset.</summary>
    private static void SoftShadow(VectorCanvas c, float x, float y, float w, float h, float radius)
    {
        // Each layer is inset 1.5 further than the last, so the bottoms land at 8, 6.5, 5 and 3.5
        // pixels below the piece and the edge fades out. Where all four overlap, their 0.07 alphas
        // build up to about 0.25. The largest inset is 4.5, so the radius passed in must be larger
        // than that. Call this before painting the body, which covers the upper part.
        for (int i = 0; i < 4; i++)
        {
            float inset = i * 1.5f;
            c.RoundedRectangle(x + inset, y + ShadowDrop + inset - 1.5f, w - (inset * 2f), h - (inset * 2f) + 1.5f, radius - inset, ArtPalette.Shadow.WithAlpha(0.07f));
        }
    }

    /// <summary>
    /// The keyboard focus: a gold band edged in ink around a menu piece, the corners rounded
    /// like the piece's own, so it reads on the pale ground, the white cards and the dimmed world.
    /// Made at the size it is shown (the ring's band would thin out if stretched).
    /// </summary>
    public static Sprite FocusRing(int width, int height, float cornerRadius, Vector2 pivot) =>
        new("focus_ring_" + width + "x" + height, width, height, UiPixelsPerUnit, pivot, c =>
        {
            // Measured from the canvas origin, the centre is also the half size, so the ring's
            // outer edge lies on the canvas edge.
            var centre = new Vector2(width * 0.5f, height * 0.5f);
            var half = centre;
            // A radius beyond half the shorter side is cut down to it: a 100 x 40 ring asked for
            // 28 gets 20 and ends in half circles.
            float r = MathF.Min(cornerRadius, MathF.Min(half.X, half.Y));
            // The ink fills depths 0 to 8 from the edge, the gold 2 to 6.5 and the white glint 3
            // to 4.5, so ink stays visible 2 pixels outside the gold and 1.5 inside. Each radius
            // shrinks by the same amount as its inset, which keeps the corners concentric. The
            // order matters, since each band lies on top of the one before.
            Band(c, centre, half, r, FocusRingBand, Ink);
            Band(c, centre, half - new Vector2(2f), r - 2f, FocusRingBand - 3.5f, Gold);
            Band(c, centre, half - new Vector2(3f), r - 3f, 1.5f, Color.white.WithAlpha(0.55f));
        });

    /// <summary>How wide the focus ring's band is, ink edges included.</summary>
    public const float FocusRingBand = 8f;

    // A band of the given width just inside a rounded box, from quads between its outer and
    // inner edges (the canvas fills convex shapes only).
    private static void Band(VectorCanvas c, Vector2 centre, Vector2 half, float radius, float width, Color color)
    {
        // Both outlines must use the same corner step count, because the loop pairs their points
        // by index. The inner radius is held at 0.01 or more when the band is wider than the
        // corner is round, as with radius 6 and width 8.
        var outer = ArtKit.RoundedBox(centre, half, radius, 0f, 10);
        var inner = ArtKit.RoundedBox(centre, half - new Vector2(width), MathF.Max(radius - width, 0.01f), 0f, 10);
        for (int i = 0; i < outer.Length; i++)
        {
            // Wraps from the last point to the first so the final quad closes the ring.
            int j = (i + 1) % outer.Length;
            c.Polygon(color, outer[i], outer[j], inner[j], inner[i]);
        }
    }

    private static void Button(VectorCanvas c, float w, float h, Color face, Color lip)
    {
        // Leaves 10 pixels under the body: a height of 110 gives a body of 100, and the shadow
        // ends at 108.
        float bodyH = h - ShadowDrop - 2f;
        SoftShadow(c, 0, 0, w, bodyH, CornerRadius);
        c.RoundedRectangle(0, 0, w, bodyH, CornerRadius, ArtKit.Darken(lip, 0.15f));
        c.RoundedRectangle(2, 2, w - 4, bodyH - 4, CornerRadius - 2, lip);
        // The face stops 8 pixels short of the lip. On a 110 high button the lip reaches y 98 and
        // the face y 90, and the strip between reads as the button's thickness.
        c.RoundedRectangle(2, 2, w - 4, bodyH - 12, CornerRadius - 2, face);
        // The gloss takes 36% of the face height and its radius is half of that, so its ends are
        // fully round.
        c.RoundedRectangle(12, 8, w - 24, (bodyH - 12) * 0.36f, (bodyH - 12) * 0.18f, Color.white.WithAlpha(0.28f));
    }

    private static void DrawRibbon(VectorCanvas c)
    {
        var red = Color.Hex("#FF5A4E");
        var tail = ArtKit.Darken(red, 0.22f);
        var fold = ArtKit.Darken(red, 0.45f);
        const float rim = 3.5f;
        // Both tails share the left side's coordinates, and X mirrors them across the 340 pixel
        // width for the right, so 6 becomes 334.
        foreach (bool left in new[] { true, false })
        {
            float X(float x) => left ? x : 340f - x;
            // The notched end is concave, so the tail is split into two convex quads that meet at
            // y 58, where the notch reaches in to x 26.
            Vector2[] upper = [new(X(6), 32), new(X(64), 32), new(X(64), 58), new(X(26), 58)];
            Vector2[] lower = [new(X(26), 58), new(X(64), 58), new(X(64), 86), new(X(6), 86)];
            ArtKit.Outlined(c, tail, Ink, rim, upper, lower);
            // The crease starts at y 72, just above the band's lower edge at 73, so the band
            // painted later covers its top and the fold seems to come from behind.
            Vector2[] crease = [new(X(44), 72), new(X(64), 72), new(X(64), 86)];
            ArtKit.Outlined(c, fold, Ink, rim, crease);
        }

        // Covers x 42 to 298 and y 11 to 73, hiding the tails' inner ends at x 64. It must come
        // after them.
        var band = ArtKit.RoundedBox(new Vector2(170, 42), new Vector2(128, 31), 12f, 0f, 6);
        ArtKit.Outlined(c, red, Ink, rim, band);
        c.RoundedRectangle(56, 18, 228, 9, 4.5f, Color.white.WithAlpha(0.35f));
        foreach (float x in new[] { 60f, 280f })
        {
            ArtKit.Fill(c, Gold, ArtKit.Star(new Vector2(x, 46), 10f, 4.5f));
        }
    }

    private static void DrawBurst(VectorCanvas c)
    {
        var centre = new Vector2(150, 150);
        const int rays = 14;
        for (int i = 0; i < rays; i++)
        {
            float a = i * MathF.Tau / rays;
            // Half a ray's width. PI / rays is half of one ray's slot, so 0.55 of it makes each
            // ray fill 55% of the slot: about 14 of its 25.7 degrees.
            float spread = MathF.PI / rays * 0.55f;
            c.Polygon(Gold.WithAlpha(0.55f), centre, ArtKit.Polar(centre, 148f, a - spread), ArtKit.Polar(centre, 148f, a + spread));
        }

        // The two discs go over the rays to soften the point where they all meet.
        c.Circle(centre, 80f, Gold.WithAlpha(0.22f));
        c.Circle(centre, 56f, Color.white.WithAlpha(0.3f));
    }

    private static void DrawPanel(VectorCanvas c)
    {
        // Repeats the panel sprite's 400 x 480. The body is 470 high and the rest is room for the
        // shadow.
        const float w = 400, h = 480 - ShadowDrop - 2f;
        SoftShadow(c, 0, 0, w, h, CornerRadius);
        c.RoundedRectangle(0, 0, w, h, CornerRadius, ArtPalette.PanelBorder);
        c.RoundedRectangle(6, 6, w - 12, h - 12, CornerRadius - 6, ArtPalette.Panel);
        // A darker strip from y 430 to 464. The next fill covers it down to y 444 with rounded
        // corners, leaving a 20 pixel shaded foot that follows the panel's curve.
        c.RoundedRectangle(6, h - 40, w - 12, 34, CornerRadius - 6, ArtKit.Darken(ArtPalette.Panel, 0.04f));
        c.RoundedRectangle(6, 6, w - 12, h - 32, CornerRadius - 6, ArtPalette.Panel);
        c.RoundedRectangle(20, 14, w - 40, 10, 5, Color.white);
    }

    private static void DrawBubble(VectorCanvas c)
    {
        const float rim = 4f;
        var body = ArtKit.RoundedBox(new Vector2(190, 47), new Vector2(184, 41), CornerRadius, 0f, 10);
        // The tail starts at y 84, inside the body that ends at 88, so the two overlap and leave
        // no gap.
        Vector2[] tail = [new(168, 84), new(212, 84), new(190, 110)];
        var drop = new Vector2(0, ShadowDrop * 0.75f);
        // The shadow is made from shifted copies of the same points, so it follows any change to
        // the body or tail. The shift is 6 pixels, which puts the tip's shadow at y 116 of 120.
        ArtKit.Fill(c, ArtPalette.Shadow.WithAlpha(0.12f), [.. body.Select(p => p + drop)], [.. tail.Select(p => p + drop)]);
        ArtKit.Outlined(c, ArtPalette.Panel, ArtPalette.PanelBorder, rim, body, tail);
        c.RoundedRectangle(22, 12, 336, 9, 4.5f, Color.white);
    }

    private static void DrawHand(VectorCanvas c)
    {
        var glove = Color.white;
        var crease = Color.Hex("#C9D1E3");
        const float rim = 3.5f;

        // Tap marks around the fingertip.
        foreach (float a in new[] { -2.6f, -2.05f, -1.1f, -0.55f })
        {
            // Negative angles point upward here, and straight up is about -1.57. The marks sit two
            // to each side of that and start at radius 17, outside the 12.5 that the finger and
            // its ink reach sideways.
            ArtKit.OutlinedLine(c, ArtKit.Polar(new Vector2(40, 24), 17f, a), ArtKit.Polar(new Vector2(40, 24), 22f, a), 3.5f, Color.Hex("#FFD23F"), Ink, 1.5f);
        }

        // Each limb is a thick line given by its ends and thickness, kept in a tuple because the
        // ink pass and the fill pass must use the same values.
        var finger = (a: new Vector2(40, 25), b: new Vector2(40, 60), t: 18f);
        var thumb = (a: new Vector2(30, 76), b: new Vector2(17, 61), t: 14f);
        var palm = ArtKit.RoundedBox(new Vector2(50, 79), new Vector2(24, 20), 12f, 0f, 6);
        var knuckles = new[] { 63f, 74f, 85f };

        // All the ink goes down before any white. The fills then hide the ink between finger,
        // thumb, palm and knuckles, leaving one outline around the whole hand.
        c.Line(finger.a, finger.b, finger.t + (rim * 2f), Ink);
        c.Line(thumb.a, thumb.b, thumb.t + (rim * 2f), Ink);
        ArtKit.Outline(c, Ink, rim, palm);
        foreach (float y in knuckles)
        {
            c.Line(new Vector2(52, y), new Vector2(70, y), 11f + (rim * 2f), Ink);
        }

        // The cuff has to come before the white palm, which covers it down to y 99 so the hand
        // appears to sit inside it.
        ArtKit.Outlined(c, ArtPalette.Blue, Ink, rim, ArtKit.RoundedBox(new Vector2(50, 100), new Vector2(21, 5.5f), 4f, 0f, 4));

        c.Line(finger.a, finger.b, finger.t, glove);
        c.Line(thumb.a, thumb.b, thumb.t, glove);
        c.Polygon(glove, palm);
        foreach (float y in knuckles)
        {
            c.Line(new Vector2(52, y), new Vector2(70, y), 11f, glove);
        }

        // Three knuckles have two gaps, so only the first two are used. Adding 5.5, half the
        // spacing of 11, puts the creases on the seams at y 68.5 and 79.5.
        foreach (float y in knuckles[..2])
        {
            c.Line(new Vector2(55, y + 5.5f), new Vector2(68, y + 5.5f), 2f, crease);
        }

        c.Line(new Vector2(36, 47), new Vector2(44, 47), 2f, crease);
        c.RoundedRectangle(31, 99.5f, 38, 2.5f, 1.2f, ArtKit.Lighten(ArtPalette.Blue, 0.4f));
    }

    private static void DrawLogo(VectorCanvas c)
    {
        const string title = "DASHVALE";
        const float height = 56f, gap = 5f, thick = 16f, rim = 4.5f;
        // Height and gap must match those given to Layout below, or the word is no longer centred
        // in the 440 pixels.
        float width = StrokeFont.Measure(title, height, gap);
        var topLeft = new Vector2((440f - width) / 2f, 32f);
        // Letters alternate by index: even ones move up 3 pixels and odd ones down 3, with the
        // last value switching sign in step.
        var letters = StrokeFont.Layout(title, topLeft, height, gap, i => new Vector2(0, i % 2 == 0 ? -3f : 3f), i => i % 2 == 0 ? -0.06f : 0.06f);

        // A speed swoosh under the word, swelling toward the right: this is a game about dashing.
        var swoosh = Color.Hex("#FF7A45");
        // The centre lies far above the image, so only the bottom of a large circle shows: from
        // about (41, 114) through (220, 132) to (399, 114). Running from the larger angle to the
        // smaller makes the points go left to right, which the thickening relies on.
        var path = ArtKit.ArcPoints(new Vector2(220, -768), 900f, (MathF.PI / 2f) + 0.2f, (MathF.PI / 2f) - 0.2f, 24);
        // Ink for the whole path comes first. Drawn segment by segment with the colour, each new
        // piece of ink would cover the end of the colour before it. Both loops need the same
        // thickness formula, which starts at 3 and stays below 14.
        for (int i = 0; i + 1 < path.Length; i++)
        {
            float t = 3f + (11f * i / path.Length);
            c.Line(path[i], path[i + 1], t + (rim * 2f), Ink);
        }

        for (int i = 0; i + 1 < path.Length; i++)
        {
            float t = 3f + (11f * i / path.Length);
            c.Line(path[i], path[i + 1], t, swoosh);
        }

        // Letter by letter, each with its own rim, so neighbours overlap like stickers.
        StrokeFont.Strokes(c, letters.SelectMany(l => l), thick + (rim * 2f), ArtPalette.Shadow.WithAlpha(0.3f), new Vector2(3f, 6f));
        for (int i = 0; i < letters.Count; i++)
        {
            // The first four letters, DASH, are gold and the remaining VALE is blue.
            var fill = i < 4 ? Color.Hex("#FFC93C") : Color.Hex("#5FD3F5");
            StrokeFont.Strokes(c, letters[i], thick + (rim * 2f), Ink);
            StrokeFont.Strokes(c, letters[i], thick, fill);
            StrokeFont.Strokes(c, letters[i], thick * 0.3f, ArtKit.Lighten(fill, 0.6f), new Vector2(-2f, -2.5f));
        }
    }

    private static void DrawBadge(VectorCanvas c)
    {
        // Gives h = 58. The pill itself is 54 high and its shadow ends at 62, within the 64 pixel
        // image.
        const float w = 200, h = 64 - ShadowDrop + 2f;
        const float radius = h / 2f;
        SoftShadow(c, 0, 0, w, h - 4f, radius);
        c.RoundedRectangle(0, 0, w, h - 4f, radius, ArtPalette.PanelBorder);
        c.RoundedRectangle(3.5f, 3.5f, w - 7, h - 11f, radius - 3.5f, ArtPalette.Panel);
    }

    private static void DrawBadgeGem(VectorCanvas c)
    {
        var at = new Vector2(28, 28);
        c.Circle(at, 26f, Color.Hex("#FFE0EE"));
        // One pixel lower than the disc and with a thinner outline than the icons. The gem's tip,
        // ink included, reaches about 23.5 from the disc's middle, inside its radius of 26.
        TrackArt.Gem(c, at + new Vector2(0, 1), 21f, ArtPalette.Gem, Ink, 2.5f);
    }

    private static void Speaker(VectorCanvas c)
    {
        var body = Color.Hex("#56659A");
        // The box reaches x 25 and the cone begins at x 20, so they overlap and read as one body.
        // The cone's wide end at x 40 is where the sound waves are centred.
        ArtKit.Outlined(c, body, Ink, IconInk, ArtKit.RoundedBox(new Vector2(17, 40), new Vector2(8, 10), 3f, 0f, 4), new Vector2[] { new(20, 30), new(40, 14), new(40, 66), new(20, 50) });
        c.Polygon(ArtKit.Lighten(body, 0.35f), new Vector2(24, 33), new Vector2(35, 24), new Vector2(35, 36), new Vector2(24, 39));
    }

    private static void DrawShirt(VectorCanvas c)
    {
        var shirt = Color.Hex("#FF7A45");
        Vector2[] torso = [new(24, 20), new(56, 20), new(58, 68), new(22, 68)];
        Vector2[] left = [new(28, 19), new(8, 32), new(15, 46), new(27, 40)];
        Vector2[] right = [new(52, 19), new(72, 32), new(65, 46), new(53, 40)];
        var torsoRound = ArtKit.RoundedBox(new Vector2(40, 45), new Vector2(17, 23), 5f, 0f, 4);
        // The ink for torso and sleeves is laid down together before any fill, so no ink line
        // remains where the sleeves join the torso.
        ArtKit.Outline(c, Ink, IconInk, torso, left, right, torsoRound);
        ArtKit.Fill(c, shirt, left, right, torsoRound, torso);
        // Angles 0 to PI give the lower half of the ellipse, which dips into the shirt as the neck
        // opening.
        c.Polygon(ArtKit.Darken(shirt, 0.25f), ArtKit.EllipseSlice(new Vector2(40, 19), 9f, 8f, 0f, MathF.PI, 10));
        c.RoundedRectangle(26, 46, 28, 6, 3, Color.Hex("#FFD23F"));
    }

    private static void DrawHome(VectorCanvas c)
    {
        var wall = Color.Hex("#FFE3A3");
        var roof = Color.Hex("#FF5E5B");
        // The chimney goes first. Its slanted bottom, at y 26 and 32, lies below the roof's slope,
        // so the roof hides it. The roof likewise covers the top of the wall.
        ArtKit.Outlined(c, Color.Hex("#B9694A"), Ink, IconInk, new Vector2[] { new(52, 14), new(61, 14), new(61, 32), new(52, 26) });
        ArtKit.Outlined(c, wall, Ink, IconInk, ArtKit.RoundedBox(new Vector2(40, 52), new Vector2(21, 17), 4f, 0f, 4));
        ArtKit.Outlined(c, roof, Ink, IconInk, ArtKit.RoundedTriangle(new Vector2(40, 8), new Vector2(74, 40), new Vector2(6, 40), 5f));
        c.RoundedRectangle(33, 50, 14, 19, 5, Color.Hex("#B06A3B"));
        c.Circle(new Vector2(43, 60), 1.6f, Color.Hex("#FFD23F"));
    }

    private static void DrawGift(VectorCanvas c)
    {
        var red = Color.Hex("#FF5E5B");
        var gold = Color.Hex("#FFC928");

        // The bow first, so the lid covers where its loops meet.
        ArtKit.Outlined(c, gold, Ink, IconInk, ArtKit.Ellipse(new Vector2(30, 20), 11f, 7f, 20, 0.5f));
        ArtKit.Outlined(c, gold, Ink, IconInk, ArtKit.Ellipse(new Vector2(50, 20), 11f, 7f, 20, -0.5f));
        ArtKit.Outlined(c, red, Ink, IconInk, ArtKit.RoundedBox(new Vector2(40, 52), new Vector2(24, 17), 4f, 0f, 4));
        // The lid reaches y 39.5 and the box starts at 35, so the lid must be painted after the
        // box to cover its top edge.
        ArtKit.Outlined(c, ArtKit.Lighten(red, 0.2f), Ink, IconInk, ArtKit.RoundedBox(new Vector2(40, 32), new Vector2(29, 7.5f), 4f, 0f, 4));
        c.Rectangle(35, 25, 10, 44, gold);
        c.Rectangle(35, 25, 10, 3, ArtKit.Lighten(gold, 0.5f));
        // The knot comes last, over the ribbon and the place where the two loops meet.
        c.Circle(new Vector2(40, 23), 5.5f, ArtKit.Darken(gold, 0.15f));
    }

    private static void DrawCamera(VectorCanvas c)
    {
        var purple = Color.Hex("#8E5CF7");
        ArtKit.OutlinedCircle(c, new Vector2(22, 20), 9f, ArtKit.Lighten(purple, 0.3f), Ink, IconInk);
        ArtKit.OutlinedCircle(c, new Vector2(42, 20), 9f, ArtKit.Lighten(purple, 0.3f), Ink, IconInk);
        ArtKit.Outlined(c, ArtKit.Darken(purple, 0.15f), Ink, IconInk, new Vector2[] { new(52, 42), new(73, 30), new(73, 62), new(52, 52) });
        // The body follows the reels and the side piece, hiding the reels' lower ink and the side
        // piece's inner edge, which reaches 2 pixels into the body.
        ArtKit.Outlined(c, purple, Ink, IconInk, ArtKit.RoundedBox(new Vector2(31, 46), new Vector2(23, 16), 6f, 0f, 5));
        c.Circle(new Vector2(22, 20), 3f, Ink);
        c.Circle(new Vector2(42, 20), 3f, Ink);
        c.Polygon(Color.white, ArtKit.RoundedTriangle(new Vector2(25, 36), new Vector2(41, 46), new Vector2(25, 56), 2.5f));
    }

    private static void DrawShare(VectorCanvas c)
    {
        var blue = ArtPalette.Blue;
        Vector2 a = new(58, 18), b = new(21, 40), d = new(58, 62);
        // Both links get their ink before either gets its colour, otherwise the second link's ink
        // would cut into the first where they meet at b. The discs painted afterwards hide the
        // line ends.
        c.Line(b, a, 7f + (IconInk * 2f), Ink);
        c.Line(b, d, 7f + (IconInk * 2f), Ink);
        c.Line(b, a, 7f, ArtKit.Darken(blue, 0.2f));
        c.Line(b, d, 7f, ArtKit.Darken(blue, 0.2f));
        foreach (var p in new[] { a, b, d })
        {
            ArtKit.OutlinedCircle(c, p, 11f, blue, Ink, IconInk);
            c.Circle(p - new Vector2(3, 3), 3.5f, ArtKit.Lighten(blue, 0.5f));
        }
    }
}
