namespace Dashvale.Game.Scene;

/// <summary>
/// Balls, their warnings and the pickups. Hazards are saturated with thick dark outlines so they
/// jump off the pale scenery; pickups are shiny and outlined in their own colour's dark tone.
/// </summary>
public static class HazardArt
{
    private const int BallSize = 64;
    private const float BallPixelsPerUnit = 107f;
    private static readonly Vector2 BallCentre = new(32f, 32f);
    private const float BallRadius = 28f;
    private const int WarningSize = 160;
    // The sign stands 0.3 inside the screen edge: its frame is 0.52 units square, so the whole
    // ring shows there even at the top of its throb.
    private const float WarningPixelsPerUnit = 310f;
    private const float WarningRingRadius = 68f;
    private static readonly Vector2 WarningCentre = new(80f, 80f);

    /// <summary>Six ball looks, 0.6 units across, centred: red, striped purple, spiky orange, bomb, blue, dotted green.</summary>
    public static readonly Sprite[] balls =
    [
        Ball("ball_red", Color.Hex("#F2433B"), Color.Hex("#571213"), (_, _) => { }),
        Ball("ball_purple", Color.Hex("#8A3FD8"), Color.Hex("#2C0E52"), Stripes),
        new Sprite("ball_spiky", BallSize, BallSize, BallPixelsPerUnit, DrawSpiky),
        new Sprite("ball_bomb", BallSize, BallSize, BallPixelsPerUnit, DrawBomb),
        Ball("ball_blue", Color.Hex("#2F7BF5"), Color.Hex("#0D2766"), Ringed),
        Ball("ball_green", Color.Hex("#35BF4A"), Color.Hex("#0E4619"), Dotted),
    ];

    /// <summary>Each ball's main hue, in the order of <see cref="balls"/>: its warning's countdown ring wears it.</summary>
    public static readonly Color[] ballHues =
    [
        Color.Hex("#F2433B"), Color.Hex("#9B52EC"), Color.Hex("#FF8A1C"), Color.Hex("#8890B4"), Color.Hex("#2F7BF5"), Color.Hex("#35BF4A"),
    ];

    /// <summary>
    /// The "a ball is coming" sign: a big triangle inside the room of its countdown ring, about half
    /// a unit square, centred, so it fits whole 0.3 inside the screen's edge.
    /// </summary>
    public static readonly Sprite warningIcon = new("warning_icon", WarningSize, WarningSize, WarningPixelsPerUnit, DrawWarning);

    /// <summary>A pale disc with a dark edge behind the sign, lifting it off any backdrop; same frame as the icon.</summary>
    public static readonly Sprite warningRingTrack = new("warning_ring_track", WarningSize, WarningSize, WarningPixelsPerUnit, c =>
    {
        c.Ring(WarningCentre, WarningRingRadius + 9f, 3f, ArtPalette.Ink.WithAlpha(0.5f));
        c.Circle(WarningCentre, WarningRingRadius - 7f, Color.white.WithAlpha(0.7f));
    });

    /// <summary>
    /// The countdown ring: entry k shows k / <see cref="WarningRingSteps"/> of the wait still to go,
    /// running clockwise from the top, over a faint ghost of the whole ring. White with a dark rim,
    /// so a tint gives it the ball's hue.
    /// </summary>
    public static readonly Sprite[] warningRing = WarningRings();

    public const int WarningRingSteps = 32;


    /// <summary>
    /// Soft shadow under a ball, drawn twice as tall as it shows (0.6 x 0.32 units, centred):
    /// the shadow follower squashes its height to half its width.
    /// </summary>
    public static readonly Sprite ballShadow = new("ball_shadow", 96, 52, 160f, c =>
        ArtKit.SoftEllipse(c, new Vector2(48, 26), 46, 23f, ArtPalette.Ink.WithAlpha(0.38f), 5));

    /// <summary>
    /// Six coins, cheapest first: bronze, silver, gold, green gem, blue gem, rainbow star. The coin
    /// is 0.5 units across, centred, in a canvas a little wider that holds its shadow.
    /// </summary>
    public static readonly Sprite[] coins =
    [
        Coin("coin_bronze", new CoinMetal(Color.Hex("#B3652B"), Color.Hex("#DB8C4A"), Color.Hex("#F4B577"), Color.Hex("#4A2508")), CoinMark.Dot),
        Coin("coin_silver", new CoinMetal(Color.Hex("#8D99AE"), Color.Hex("#C6D0DE"), Color.Hex("#F2F6FA"), Color.Hex("#2D3648")), CoinMark.Diamond),
        Coin("coin_gold", new CoinMetal(Color.Hex("#D6990F"), Color.Hex("#FFC928"), Color.Hex("#FFEB8A"), Color.Hex("#5A3A00")), CoinMark.Star),
        // The gem coins are gems set in a gold coin: a green or blue disc would read as the green
        // or blue ball at a glance.
        Coin("coin_green_gem", new CoinMetal(Color.Hex("#D6990F"), Color.Hex("#FFF1B8"), Color.Hex("#FFFBE6"), Color.Hex("#5A3A00")), CoinMark.GreenGem),
        Coin("coin_blue_gem", new CoinMetal(Color.Hex("#D6990F"), Color.Hex("#FFF1B8"), Color.Hex("#FFFBE6"), Color.Hex("#5A3A00")), CoinMark.BlueGem),
        new Sprite("coin_rainbow", CoinCanvas, CoinCanvas, 160f, DrawRainbowCoin),
    ];

    /// <summary>The sniper's reticle, 1.1 units, centred on the aim point.</summary>
    public static readonly Sprite crosshair = new("crosshair", 176, 176, 160f, DrawCrosshair);

    /// <summary>The sniper's shot: a white-hot slug in a flame skin, 0.7 units, centred.</summary>
    public static readonly Sprite specialBall = new("special_ball", 112, 112, 160f, DrawSpecialBall);

    /// <summary>
    /// 112 pixels at 160 per unit give 0.7 units, the same width as the special ball; the height is
    /// about 0.19 units.
    /// </summary>
    public static readonly Sprite specialBallShadow = new("special_ball_shadow", 112, 30, 160f, c =>
        ArtKit.SoftEllipse(c, new Vector2(56, 15), 54, 13.5f, ArtPalette.Ink.WithAlpha(0.42f), 5));

    /// <summary>The near-miss "+1", drawn from strokes so it looks the same on every backend. 0.5 units tall, centred.</summary>
    public static readonly Sprite plusOne = new("plus_one", 120, 84, 168f, DrawPlusOne);

    /// <summary>
    /// Selects the emblem in Coin's switch. A new value needs a case there, or its coin comes out
    /// with a bare face.
    /// </summary>
    private enum CoinMark
    {
        Dot,
        Diamond,
        Star,
        GreenGem,
        BlueGem,
    }

    /// <summary>
    /// The tones of one coin: ink for the outer edge, rim for the raised border and the emblem's
    /// shadow, face for the middle, shine for the struck emblem.
    /// </summary>
    private readonly record struct CoinMetal(Color rim, Color face, Color shine, Color ink);

    /// <summary>
    /// The pattern is painted after the shading and before the highlight, so the gloss lies over
    /// it. Nothing clips the pattern here: it has to stay inside BallRadius by itself, or it will
    /// cover the ink ring.
    /// </summary>
    private static Sprite Ball(string name, Color fill, Color ink, Action<VectorCanvas, Color> pattern) =>
        new(name, BallSize, BallSize, BallPixelsPerUnit, c =>
        {
            c.Circle(BallCentre, BallRadius + 3f, ink);
            Shaded(c, BallCentre, BallRadius, fill);
            pattern(c, fill);
            Highlight(c, BallCentre, BallRadius);
        });

    /// <summary>A disc with a darker crescent at the lower right, lit from the upper left.</summary>
    internal static void Shaded(VectorCanvas c, Vector2 centre, float r, Color fill)
    {
        c.Circle(centre, r, ArtKit.Darken(fill, 0.28f));
        c.Circle(centre - new Vector2(r * 0.1f, r * 0.12f), r * 0.86f, fill);
    }

    internal static void Highlight(VectorCanvas c, Vector2 centre, float r)
    {
        c.Polygon(Color.white.WithAlpha(0.75f), ArtKit.Ellipse(centre + new Vector2(-r * 0.4f, -r * 0.46f), r * 0.26f, r * 0.15f, 24, -0.7f));
        c.Circle(centre + new Vector2(-r * 0.66f, -r * 0.08f), r * 0.07f, Color.white.WithAlpha(0.6f));
    }

    /// <summary>
    /// Paints each stripe twice, in a shaded tone across the whole ball and in a lighter one across
    /// the lit disc only, so the crescent of shadow carries on through the stripes.
    /// </summary>
    private static void Stripes(VectorCanvas c, Color fill)
    {
        var light = Color.Hex("#DDB8FF");
        var lightShade = Color.Hex("#B98BE8");
        const float angle = -0.55f;
        foreach (var (d0, d1) in new[] { (-20f, -11f), (-3.5f, 3.5f), (11f, 20f) })
        {
            c.Polygon(lightShade, ArtKit.CircleBand(BallCentre, BallRadius, angle, d0, d1));

            // The lit part of the stripe, measured from the lit disc's own centre.
            var lit = BallCentre - new Vector2(BallRadius * 0.1f, BallRadius * 0.12f);
            var n = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Converts a distance from the ball's centre into one from the lit disc's centre,
            // measured along the stripes' normal. Here s is about 0.63, so the stripe from 11 to
            // 20 becomes 11.63 to 20.63 and both tones line up.
            float s = Vector2.Dot(BallCentre - lit, n);
            float r = BallRadius * 0.86f;
            // Skips a stripe that lies wholly outside the lit disc, where there is no band to cut.
            // The present three all pass, the outermost edge being 20.63 against a radius of
            // 24.08.
            if (d0 + s < r && d1 + s > -r)
            {
                c.Polygon(light, ArtKit.CircleBand(lit, r, angle, d0 + s, d1 + s));
            }
        }
    }

    private static void Ringed(VectorCanvas c, Color fill)
    {
        const float angle = 1.9f;
        c.Polygon(Color.Hex("#8FC4FF"), ArtKit.CircleBand(BallCentre, BallRadius, angle, -6f, 6f));
        c.Polygon(Color.Hex("#D6EAFF"), ArtKit.CircleBand(BallCentre - new Vector2(2.8f, 3.4f), BallRadius * 0.86f, angle, -6f + 0.1f, 6f + 0.1f));
        // The two thin lines lie at equal distances on either side of the middle band, and their
        // colour comes from the fill, so they follow a change of the ball's colour.
        c.Polygon(ArtKit.Darken(fill, 0.2f), ArtKit.CircleBand(BallCentre, BallRadius, angle, 13f, 16f));
        c.Polygon(ArtKit.Darken(fill, 0.2f), ArtKit.CircleBand(BallCentre, BallRadius, angle, -16f, -13f));
    }

    private static void Dotted(VectorCanvas c, Color fill)
    {
        var dot = Color.Hex("#B6F59C");
        // Each entry is x, y and radius. The dots are not clipped; the farthest reaches about 22.8
        // from the centre, well within the radius of 28.
        foreach (var (x, y, r) in new[] { (32f, 32f, 6f), (18f, 24f, 3.6f), (44f, 18f, 4.2f), (46f, 42f, 4.6f), (22f, 46f, 4f), (33f, 52f, 2.8f), (52f, 30f, 2.6f), (30f, 12f, 2.5f) })
        {
            c.Circle(new Vector2(x, y), r, dot);
        }
    }

    /// <summary>
    /// Sets twelve triangles round a smaller body of radius 24. Their bases lie at 21, inside the
    /// body, so the disc painted later hides them and only the points show.
    /// </summary>
    private static void DrawSpiky(VectorCanvas c)
    {
        var fill = Color.Hex("#FF8A1C");
        var ink = Color.Hex("#5A2600");
        const int spikes = 12;
        var pieces = new Vector2[spikes][];
        for (int i = 0; i < spikes; i++)
        {
            // Spikes are 0.524 radians apart and 0.48 wide at the base, so neighbours almost
            // touch. More spikes need a smaller half width than 0.24, or they will overlap.
            float a = (i * MathF.Tau / spikes) + 0.13f;
            pieces[i] = [ArtKit.Polar(BallCentre, 21f, a - 0.24f), ArtKit.Polar(BallCentre, 28.5f, a), ArtKit.Polar(BallCentre, 21f, a + 0.24f)];
        }

        ArtKit.Outline(c, ink, 2.6f, pieces);
        c.Circle(BallCentre, 24f + 2.6f, ink);
        // The spikes are filled after the ink disc; the other way round, its ring from 24 to 26.6
        // would cut a dark line between each spike and the body.
        ArtKit.Fill(c, ArtKit.Darken(fill, 0.15f), pieces);
        Shaded(c, BallCentre, 24f, fill);
        foreach (var p in pieces)
        {
            // Element 1 is the spike's tip. The glint sits 12% of the way back to the centre, at
            // about 25.1, just clear of the body's edge.
            c.Circle(p[1] + ((BallCentre - p[1]) * 0.12f), 1.3f, Color.Hex("#FFD08A"));
        }

        Highlight(c, BallCentre, 24f);
    }

    internal static void DrawBomb(VectorCanvas c)
    {
        var body = Color.Hex("#30313F");
        var ink = Color.Hex("#0C0C14");
        var centre = new Vector2(30f, 34f);
        const float r = 25f;

        // Fuse cap and fuse first, so the body's outline covers their roots.
        var capCentre = new Vector2(46.5f, 14.5f);
        var cap = ArtKit.RoundedBox(capCentre, new Vector2(7.5f, 5.5f), 2.5f, 0.75f, 4);
        ArtKit.Outlined(c, Color.Hex("#8A90A6"), ink, 2.6f, cap);
        ArtKit.Arc(c, new Vector2(56f, 16.5f), 5.5f, MathF.PI * 1.05f, MathF.PI * 1.5f, 3.5f, Color.Hex("#C9A46A"), 6);
        ArtKit.Outlined(c, Color.Hex("#FFD23F"), Color.Hex("#FF6A00"), 1.6f, ArtKit.Star(new Vector2(55f, 9f), 5.5f, 2.3f, 5));
        c.Circle(new Vector2(55f, 9f), 1.5f, Color.white);

        c.Circle(centre, r + 3f, ink);
        Shaded(c, centre, r, body);
        c.Polygon(Color.Hex("#8FA0D8").WithAlpha(0.55f), ArtKit.Ellipse(centre + new Vector2(-r * 0.4f, -r * 0.45f), r * 0.3f, r * 0.16f, 24, -0.7f));
        c.Circle(centre + new Vector2(-r * 0.68f, -r * 0.05f), r * 0.08f, Color.Hex("#8FA0D8").WithAlpha(0.5f));
    }

    private static void DrawWarning(VectorCanvas c)
    {
        var ink = ArtPalette.Ink;

        // The triangle's centre of mass sits a little under the ring's centre, so it looks centred.
        var top = new Vector2(80f, 30f);
        var right = new Vector2(127f, 112f);
        var left = new Vector2(33f, 112f);
        var tri = ArtKit.RoundedTriangle(top, right, left, 10f);

        // A white halo keeps the sign readable over the dark track face as well as the sky.
        ArtKit.Outline(c, Color.white, 8f, tri);
        ArtKit.Outlined(c, Color.Hex("#FFC414"), ink, 5.5f, tri);
        c.Polygon(Color.Hex("#FFE15A"), ArtKit.RoundedTriangle(top + new Vector2(0f, 9f), right + new Vector2(-8f, -5f), left + new Vector2(8f, -5f), 7f));
        c.Polygon(ink, new Vector2(73f, 52f), new Vector2(87f, 52f), new Vector2(83.5f, 86f), new Vector2(76.5f, 86f));
        c.Circle(new Vector2(80f, 53f), 7f, ink);
        c.Circle(new Vector2(80f, 99f), 6.8f, ink);
    }

    private static Sprite[] WarningRings()
    {
        var rings = new Sprite[WarningRingSteps + 1];
        for (int k = 0; k <= WarningRingSteps; k++)
        {
            float share = (float)k / WarningRingSteps;
            rings[k] = new Sprite("warning_ring_" + k, WarningSize, WarningSize, WarningPixelsPerUnit, c =>
            {
                c.Ring(WarningCentre, WarningRingRadius, 20f, ArtPalette.Ink.WithAlpha(0.3f));
                c.Ring(WarningCentre, WarningRingRadius, 13f, Color.white.WithAlpha(0.35f));
                if (share <= 0f)
                {
                    return;
                }

                const float from = -MathF.PI / 2f;
                float to = from + (share * MathF.Tau);
                int segments = Math.Max(2, (int)(share * 48f));
                ArtKit.Arc(c, WarningCentre, WarningRingRadius, from, to, 20f, ArtPalette.Ink, segments);
                ArtKit.Arc(c, WarningCentre, WarningRingRadius, from, to, 13f, Color.white, segments);
            });
        }

        return rings;
    }

    private static Sprite Coin(string name, CoinMetal m, CoinMark mark) =>
        new(name, CoinCanvas, CoinCanvas, 160f, c =>
        {
            var centre = CoinCentre;
            CoinHalo(c, centre);
            CoinBody(c, centre, m);
            switch (mark)
            {
                case CoinMark.Dot:
                    c.Circle(centre + new Vector2(1f, 1.5f), 9f, m.rim);
                    c.Circle(centre, 9f, m.shine);
                    break;
                case CoinMark.Diamond:
                    c.Polygon(m.rim, ArtKit.RegularPolygon(centre + new Vector2(1f, 1.5f), 13f, 4, -MathF.PI / 2f));
                    c.Polygon(m.shine, ArtKit.RegularPolygon(centre, 13f, 4, -MathF.PI / 2f));
                    break;
                case CoinMark.Star:
                    ArtKit.Fill(c, m.rim, ArtKit.Star(centre + new Vector2(1f, 2f), 16f, 7f));
                    ArtKit.Fill(c, m.shine, ArtKit.Star(centre, 16f, 7f));
                    break;
                case CoinMark.GreenGem:
                    TrackArt.Gem(c, centre + new Vector2(0, 1), 19f, Color.Hex("#2FD37A"), Color.Hex("#0B4224"), 2f);
                    break;
                case CoinMark.BlueGem:
                    TrackArt.Gem(c, centre + new Vector2(0, 1), 19f, Color.Hex("#4FB8FF"), Color.Hex("#0D2966"), 2f);
                    break;
            }

            Shine(c, centre, 28f);
            if (mark is CoinMark.GreenGem or CoinMark.BlueGem)
            {
                ArtKit.Fill(c, Color.white, ArtKit.Star(centre + new Vector2(23, -24), 7f, 1.8f, 4, 0f));
            }
        });

    // The coin's 80 pixels plus room on every side for the halo; the coin keeps its size.
    private const int CoinCanvas = 96;

    // A property: the coins above are painted while the type's fields are still being set.
    private static Vector2 CoinCentre => new(CoinCanvas / 2f, CoinCanvas / 2f);

    // A dark outline just outside the metal and a faint shadow past it, a little lower: the pale
    // gem coins and the gold stand out from the pale sky and clouds as well as from the track.
    // The shadow stays faint enough that the coin looks no bigger than it touches.
    private static void CoinHalo(VectorCanvas c, Vector2 centre)
    {
        c.Circle(centre + new Vector2(0f, 1.5f), 45f, ArtPalette.Ink.WithAlpha(0.14f));
        c.Circle(centre + new Vector2(0f, 0.5f), 39.5f, ArtPalette.Ink.WithAlpha(0.85f));
    }

    private static void CoinBody(VectorCanvas c, Vector2 centre, CoinMetal m)
    {
        c.Circle(centre, 38f, m.ink);
        c.Circle(centre, 35f, m.rim);
        c.Circle(centre - new Vector2(1.2f, 1.5f), 33.5f, ArtKit.Lighten(m.rim, 0.3f));
        c.Circle(centre, 28.5f, ArtKit.Darken(m.rim, 0.1f));
        // The face is shifted 1 pixel to the lower right inside the dark disc of 28.5. That leaves
        // about 2.5 pixels of dark at the upper left and 0.5 opposite, so the face looks sunk
        // below the rim.
        c.Circle(centre + new Vector2(0.6f, 0.8f), 27f, m.face);
    }

    /// <summary>
    /// Lays two parallel streaks, 8 and 3 wide with a gap of 4, cut to a circle of radius r.
    /// Callers pass 28, just under the recess, so the gloss stays off the rim.
    /// </summary>
    private static void Shine(VectorCanvas c, Vector2 centre, float r)
    {
        c.Polygon(Color.white.WithAlpha(0.35f), ArtKit.CircleBand(centre, r, -0.8f, -20f, -12f));
        c.Polygon(Color.white.WithAlpha(0.25f), ArtKit.CircleBand(centre, r, -0.8f, -8f, -5f));
    }

    private static void DrawRainbowCoin(VectorCanvas c)
    {
        var centre = CoinCentre;
        CoinHalo(c, centre);
        var ink = Color.Hex("#3B1F5E");
        string[] hues = ["#FF5A5F", "#FF9F1C", "#FFD93D", "#4CD964", "#3DA5FF", "#A066FF"];
        c.Circle(centre, 38f, ink);
        c.Circle(centre, 35f, Color.Hex("#FFD23F"));
        c.Circle(centre - new Vector2(1.2f, 1.5f), 33.5f, Color.Hex("#FFE888"));
        for (int i = 0; i < hues.Length; i++)
        {
            float a0 = (i * MathF.Tau / hues.Length) - (MathF.PI / 2f);
            float a1 = a0 + (MathF.Tau / hues.Length);
            c.Polygon(Color.Hex(hues[i]), [centre, .. ArtKit.ArcPoints(centre, 29f, a0, a1, 8)]);
        }

        c.Ring(centre, 29.5f, 2f, Color.Hex("#E0A800"));
        ArtKit.Outlined(c, Color.white, ink, 2.6f, ArtKit.Star(centre, 19f, 8.5f));
        ArtKit.Fill(c, Color.Hex("#FFF3A8"), ArtKit.Star(centre + new Vector2(0, 1.5f), 12f, 5.5f));
        Shine(c, centre, 28f);
        ArtKit.Fill(c, Color.white, ArtKit.Star(centre + new Vector2(24, -25), 8f, 2f, 4, 0f));
        ArtKit.Fill(c, Color.white, ArtKit.Star(centre + new Vector2(-26, 22), 5f, 1.4f, 4, 0f));
    }

    private static void DrawCrosshair(VectorCanvas c)
    {
        var centre = new Vector2(88, 88);
        var red = Color.Hex("#FF2D2D");
        var ink = Color.Hex("#4D0008");
        c.Circle(centre, 66f, red.WithAlpha(0.1f));

        // Dark under-strokes first: the reticle stays legible over sky and track alike.
        c.Ring(centre, 74f, 14f, ink);
        c.Ring(centre, 38f, 10f, ink);
        foreach (float a in new[] { 0f, MathF.PI / 2f, MathF.PI, MathF.PI * 1.5f })
        {
            // Arms start 14 pixels out, which keeps the middle open round the aim dot.
            c.Line(ArtKit.Polar(centre, 14f, a), ArtKit.Polar(centre, 80f, a), 11f, ink);
        }

        for (int i = 0; i < 4; i++)
        {
            float a = (MathF.PI / 4f) + (i * MathF.PI / 2f);
            c.Line(ArtKit.Polar(centre, 50f, a), ArtKit.Polar(centre, 62f, a), 9f, ink);
        }

        // Each red ring has a radius 3 smaller and a width 6 smaller than its ink ring, and the
        // arms go from 11 to 5 wide, so 3 pixels of dark remain on both sides. Resize ink and red
        // as pairs.
        c.Ring(centre, 71f, 8f, red);
        c.Ring(centre, 35f, 4f, red);
        foreach (float a in new[] { 0f, MathF.PI / 2f, MathF.PI, MathF.PI * 1.5f })
        {
            c.Line(ArtKit.Polar(centre, 14f, a), ArtKit.Polar(centre, 80f, a), 5f, red);
            // Unit vector at right angles to the arm, used to lay a 12 pixel tick across it. For a
            // = 0 the tick runs from (139, 82) to (139, 94).
            var side = ArtKit.Polar(Vector2.Zero, 1f, a + (MathF.PI / 2f));
            var at = ArtKit.Polar(centre, 51f, a);
            c.Line(at - (side * 6f), at + (side * 6f), 3.5f, red);
        }

        for (int i = 0; i < 4; i++)
        {
            float a = (MathF.PI / 4f) + (i * MathF.PI / 2f);
            c.Line(ArtKit.Polar(centre, 50f, a), ArtKit.Polar(centre, 62f, a), 4f, red);
        }

        c.Circle(centre, 6f, ink);
        c.Circle(centre, 3.8f, red);
        ArtKit.Arc(c, centre, 68.5f, -2.6f, -1.9f, 2.2f, Color.Hex("#FF9A9A"), 8);
    }

    private static void DrawSpecialBall(VectorCanvas c)
    {
        // A white-hot slug in a flame-coloured skin; a thin dark rim keeps its edge on the pale sky.
        var centre = new Vector2(56, 56);
        c.Circle(centre, 54f, Color.Hex("#FF5A1F").WithAlpha(0.35f));
        c.Circle(centre, 46f, Color.Hex("#5A1000"));
        c.Circle(centre, 43f, Color.Hex("#FF6A1F"));
        c.Circle(centre - new Vector2(3, 4), 35f, Color.Hex("#FFB323"));
        c.Circle(centre - new Vector2(4, 6), 25f, Color.Hex("#FFE58A"));
        c.Circle(centre - new Vector2(5, 7), 15f, Color.Hex("#FFFBEA"));
        c.Polygon(Color.white.WithAlpha(0.8f), ArtKit.Ellipse(centre + new Vector2(-16, -22), 10f, 5f, 24, -0.6f));
    }

    private static void DrawPlusOne(VectorCanvas c)
    {
        const float height = 52f, gap = 7f, thick = 15f, rim = 4.5f;
        float width = StrokeFont.Measure("+1", height, gap);
        // Centres the text by its measured width, then moves it 2 pixels up and left to balance
        // the shadow, which falls 2.5 right and 3.5 down.
        var topLeft = new Vector2((120f - width) / 2f - 2f, (84f - height) / 2f - 2f);
        // Flattens the letters into one list of strokes, so each pass covers both letters before
        // the next starts and no letter's ink lands on the other's green. ToList fixes the result,
        // as four passes read it.
        var letters = StrokeFont.Layout("+1", topLeft, height, gap).SelectMany(l => l).ToList();
        var ink = Color.Hex("#154A12");
        // The rim counts twice because a stroke widens on both sides: 15 + 9 = 24 leaves 4.5
        // pixels of ink on each side of the green.
        StrokeFont.Strokes(c, letters, thick + (rim * 2f), ink.WithAlpha(0.35f), new Vector2(2.5f, 3.5f));
        StrokeFont.Strokes(c, letters, thick + (rim * 2f), ink);
        StrokeFont.Strokes(c, letters, thick, Color.Hex("#5FD93A"));
        StrokeFont.Strokes(c, letters, thick * 0.45f, Color.Hex("#B8FF8C"), new Vector2(-1.5f, -2f));
    }
}
