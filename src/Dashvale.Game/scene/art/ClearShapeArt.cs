namespace Dashvale.Game.Scene;

/// <summary>
/// The "Clear shapes" looks of the six balls and the sniper's shot: each wears a bold pattern and
/// an outline of its own, light on dark or dark on light, so no two are told apart by their hue
/// alone (in greyscale, and for players who confuse red with green or blue with yellow). Each
/// keeps its plain look's hue, size, pixels per unit and centre. Nothing here is drawn until a
/// look is first asked for, so a launch with the option off never records or paints them.
/// </summary>
public static class ClearShapeArt
{
    private const int BallSize = 64;
    private const float BallPixelsPerUnit = 107f;
    private const float BallRadius = 28f;
    private const int ShotSize = 112;
    private const float ShotPixelsPerUnit = 160f;

    private static Vector2 BallCentre => new(32f, 32f);

    private static Sprite[]? balls;
    private static Sprite? specialBall;

    /// <summary>
    /// The clear look of ball <paramref name="index"/>, in the order of <see cref="HazardArt.balls"/>:
    /// red with a cross, purple striped, orange spiked, the bomb with a dashed rim, blue ringed
    /// like a target, green dotted.
    /// </summary>
    public static Sprite Ball(int index) => (balls ??= MakeBalls())[index];

    /// <summary>The clear look of the sniper's shot: a chequered slug in a double rim.</summary>
    public static Sprite SpecialBall() => specialBall ??= new Sprite("special_ball_clear", ShotSize, ShotSize, ShotPixelsPerUnit, DrawShot);

    /// <summary>The clear counterpart of one of <see cref="HazardArt"/>'s ball looks or its shot; any other sprite as it is.</summary>
    public static Sprite For(Sprite plain)
    {
        ArgumentNullException.ThrowIfNull(plain);
        if (ReferenceEquals(plain, HazardArt.specialBall))
        {
            return SpecialBall();
        }

        int index = Array.IndexOf(HazardArt.balls, plain);
        return index >= 0 ? Ball(index) : plain;
    }

    private static Sprite[] MakeBalls() =>
    [
        new Sprite("ball_red_clear", BallSize, BallSize, BallPixelsPerUnit, DrawRed),
        new Sprite("ball_purple_clear", BallSize, BallSize, BallPixelsPerUnit, DrawPurple),
        new Sprite("ball_spiky_clear", BallSize, BallSize, BallPixelsPerUnit, DrawSpiky),
        new Sprite("ball_bomb_clear", BallSize, BallSize, BallPixelsPerUnit, DrawBomb),
        new Sprite("ball_blue_clear", BallSize, BallSize, BallPixelsPerUnit, DrawBlue),
        new Sprite("ball_green_clear", BallSize, BallSize, BallPixelsPerUnit, DrawGreen),
    ];

    // Red: a bold pale cross from rim to rim, inside a thick solid outline.
    private static void DrawRed(VectorCanvas c)
    {
        var fill = Color.Hex("#E8352D");
        var pale = Color.Hex("#FFF1EC");
        c.Circle(BallCentre, BallRadius + 3f, Color.Hex("#3D0A0A"));
        const float r = BallRadius - 1f;
        HazardArt.Shaded(c, BallCentre, r, fill);
        c.Polygon(pale, ArtKit.CircleBand(BallCentre, r - 1f, 0f, -5.5f, 5.5f));
        c.Polygon(pale, ArtKit.CircleBand(BallCentre, r - 1f, MathF.PI / 2f, -5.5f, 5.5f));
        HazardArt.Highlight(c, BallCentre, r);
    }

    // Purple: three broad pale stripes on a deep purple, in a double ring (dark, pale, dark).
    private static void DrawPurple(VectorCanvas c)
    {
        var ink = Color.Hex("#22093F");
        var pale = Color.Hex("#F4E9FF");
        c.Circle(BallCentre, BallRadius + 3f, ink);
        c.Circle(BallCentre, BallRadius + 1.4f, pale);
        c.Circle(BallCentre, BallRadius - 0.2f, ink);
        const float r = BallRadius - 1.8f;
        HazardArt.Shaded(c, BallCentre, r, Color.Hex("#6A28C0"));
        const float angle = -0.55f;
        foreach (var (d0, d1) in new[] { (-19f, -12f), (-3.5f, 3.5f), (12f, 19f) })
        {
            c.Polygon(pale, ArtKit.CircleBand(BallCentre, r, angle, d0, d1));
        }

        HazardArt.Highlight(c, BallCentre, r);
    }

    // Orange: dark spikes all round a bright body, and a dark eye in the middle.
    private static void DrawSpiky(VectorCanvas c)
    {
        var fill = Color.Hex("#FF9A2E");
        var ink = Color.Hex("#3F1A00");
        const int spikes = 12;
        var pieces = new Vector2[spikes][];
        for (int i = 0; i < spikes; i++)
        {
            float a = (i * MathF.Tau / spikes) + 0.13f;
            pieces[i] = [ArtKit.Polar(BallCentre, 20f, a - 0.26f), ArtKit.Polar(BallCentre, 28.5f, a), ArtKit.Polar(BallCentre, 20f, a + 0.26f)];
        }

        ArtKit.Outline(c, ink, 2.6f, pieces);
        c.Circle(BallCentre, 23f + 2.8f, ink);
        ArtKit.Fill(c, Color.Hex("#7A3500"), pieces);
        HazardArt.Shaded(c, BallCentre, 23f, fill);
        c.Circle(BallCentre, 8.5f, ink);
        c.Circle(BallCentre, 4f, Color.Hex("#FFE2B8"));
        HazardArt.Highlight(c, BallCentre, 23f);
    }

    // The bomb: its near-black body and fuse, with a pale dashed rim that also lifts it off a dark backdrop.
    private static void DrawBomb(VectorCanvas c)
    {
        HazardArt.DrawBomb(c);
        var centre = new Vector2(30f, 34f);
        const int dashes = 10;
        for (int i = 0; i < dashes; i++)
        {
            float a = (i * MathF.Tau / dashes) - 0.9f;
            ArtKit.Arc(c, centre, 26.5f, a, a + (MathF.Tau / dashes * 0.55f), 2.6f, Color.Hex("#F2F4FF"), 4);
        }
    }

    // Blue: a target (pale centre, pale ring) inside a dark rim notched with pale ticks.
    private static void DrawBlue(VectorCanvas c)
    {
        var ink = Color.Hex("#0A1D4D");
        var pale = Color.Hex("#EEF5FF");
        c.Circle(BallCentre, BallRadius + 3f, ink);
        const int notches = 8;
        for (int i = 0; i < notches; i++)
        {
            float a = i * MathF.Tau / notches;
            var side = ArtKit.Polar(Vector2.Zero, 1.8f, a + (MathF.PI / 2f));
            Vector2 inner = ArtKit.Polar(BallCentre, BallRadius + 0.4f, a), outer = ArtKit.Polar(BallCentre, BallRadius + 2.5f, a);
            c.Polygon(pale, inner - side, outer - side, outer + side, inner + side);
        }

        HazardArt.Shaded(c, BallCentre, BallRadius, Color.Hex("#1D4FC4"));
        c.Ring(BallCentre, 19.5f, 6.5f, pale);
        c.Circle(BallCentre, 7f, pale);
        HazardArt.Highlight(c, BallCentre, BallRadius);
    }

    // Green: a light body with big dark dots round a plain middle (dark on light, where the others
    // are light on dark), and a rim of pale beads.
    private static void DrawGreen(VectorCanvas c)
    {
        var ink = Color.Hex("#0B3A14");
        var pale = Color.Hex("#EFFFE6");
        c.Circle(BallCentre, BallRadius + 3f, ink);
        const int beads = 14;
        for (int i = 0; i < beads; i++)
        {
            c.Circle(ArtKit.Polar(BallCentre, BallRadius + 1.5f, i * MathF.Tau / beads), 1.2f, pale);
        }

        HazardArt.Shaded(c, BallCentre, BallRadius, Color.Hex("#4CCF5E"));
        for (int i = 0; i < 5; i++)
        {
            c.Circle(ArtKit.Polar(BallCentre, 14.5f, (i * MathF.Tau / 5f) - (MathF.PI / 2f)), 5.8f, ink);
        }

        HazardArt.Highlight(c, BallCentre, BallRadius);
    }

    // The shot: its flame glow, then a double rim and a body chequered in dark and white-hot quarters.
    private static void DrawShot(VectorCanvas c)
    {
        var centre = new Vector2(56, 56);
        var ink = Color.Hex("#4A0D00");
        var hot = Color.Hex("#FFF3B0");
        c.Circle(centre, 54f, Color.Hex("#FF5A1F").WithAlpha(0.35f));
        c.Circle(centre, 46f, ink);
        c.Circle(centre, 43f, hot);
        c.Circle(centre, 40f, ink);
        c.Circle(centre, 37.5f, Color.Hex("#FF8A1F"));
        for (int q = 0; q < 4; q++)
        {
            float a0 = (q * MathF.PI / 2f) - (MathF.PI / 4f);
            c.Polygon(q % 2 == 0 ? hot : ink, [centre, .. ArtKit.ArcPoints(centre, 31f, a0, a0 + (MathF.PI / 2f), 10)]);
        }

        c.Ring(centre, 31f, 3f, Color.Hex("#FF8A1F"));
        c.Polygon(Color.white.WithAlpha(0.8f), ArtKit.Ellipse(centre + new Vector2(-16, -22), 10f, 5f, 24, -0.6f));
    }
}
