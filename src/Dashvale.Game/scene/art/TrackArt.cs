namespace Dashvale.Game.Scene;

/// <summary>
/// The ground the runner stands on and the scenery behind it. Everything here is calm and pale
/// next to the hazards, and anything that repeats uses a period that divides the strip's width
/// so strips and background tiles chain without a seam.
/// </summary>
public static class TrackArt
{
    public const int StripWidth = 1280;
    public const int StripHeight = 300;
    public const float PixelsPerUnit = 100f;

    /// <summary>Depth of the light walkway band at the top of the strip, in pixels.</summary>
    public const int WalkwayDepth = 60;

    private static readonly Color Sand = Color.Hex("#F3E0BA");
    private static readonly Color SandDeep = Color.Hex("#E8CFA0");
    private static readonly Color SandJoint = Color.Hex("#D9BF8E");
    private static readonly Color Lip = Color.Hex("#C7A674");
    private static readonly Color Face = Color.Hex("#5C6D91");
    private static readonly Color Brick = Color.Hex("#6A7CA1");
    private static readonly Color BrickTop = Color.Hex("#7A8CB0");
    private static readonly Color FaceInk = Color.Hex("#3E4B68");
    private static readonly Color Glow = Color.Hex("#3FE0F2");
    private static readonly Color GemInk = Color.Hex("#17506A");
    private static readonly Color SkyTop = Color.Hex("#A9DCF6");

    // The strip's face under its bottom shade (face ink at 0.7 over the face).
    private static readonly Color WallFoot = Color.Hex("#475574");

    /// <summary>One track segment, 12.8 x 3 units, hung from its top edge (pivot top-centre).</summary>
    public static readonly Sprite strip = new("track_strip", StripWidth, StripHeight, PixelsPerUnit, new Vector2(0.5f, 1f), DrawStrip);

    /// <summary>The "Line" score gate: a glowing post 1.5 units tall standing on its base (pivot bottom-centre).</summary>
    public static readonly Sprite lineMarker = new("line_marker", 36, 150, PixelsPerUnit, new Vector2(0.5f, 0f), DrawLineMarker);

    /// <summary>The "ScoreGem" marker, 0.42 units across, centred.</summary>
    public static readonly Sprite scoreGem = new("score_gem", 84, 84, 200f, DrawScoreGem);

    public static readonly Sprite gearLarge = new("gear_large", 140, 140, PixelsPerUnit, c => DrawGear(c, 140, 12));

    public static readonly Sprite gearSmall = new("gear_small", 80, 80, PixelsPerUnit, c => DrawGear(c, 80, 8));

    /// <summary>A 6 x 10 unit sky tile, centred; its left and right edges meet when tiled.</summary>
    public static readonly Sprite background = new("background", 600, 1000, PixelsPerUnit, DrawBackground);

    /// <summary>The sky tile's top colour, as a unit square standing on its bottom edge, stretched upward above the tiles.</summary>
    public static readonly Sprite skyAbove = new("sky_above", 8, 8, 8f, new Vector2(0.5f, 0f), c => c.Rectangle(0, 0, 8, 8, SkyTop));

    /// <summary>The strip's shaded foot, as a unit square hung from its top edge, stretched downward under the track.</summary>
    public static readonly Sprite wallBelow = new("wall_below", 8, 8, 8f, new Vector2(0.5f, 1f), c => c.Rectangle(0, 0, 8, 8, WallFoot));


    private static void DrawStrip(VectorCanvas c)
    {
        const int w = StripWidth;

        // Front face with staggered bricks; periods of 128 and 64 divide the width.
        c.Rectangle(0, WalkwayDepth, w, StripHeight - WalkwayDepth, Face);
        for (int row = 0; row < 6; row++)
        {
            float y = 74 + (row * 44);
            float offset = row % 2 == 0 ? 0f : 64f;
            for (int k = -1; k <= 10; k++)
            {
                float x = (k * 128) + offset + 2;
                c.RoundedRectangle(x, y, 124, 40, 7, Brick);
                c.RoundedRectangle(x + 6, y + 3, 112, 4, 2, BrickTop);
            }
        }

        // Bolts along the top of the face.
        for (int k = 0; k < w / 64; k++)
        {
            var at = new Vector2(32 + (k * 64), 68);
            c.Circle(at, 3.5f, FaceInk);
            c.Circle(at - new Vector2(0.8f, 0.8f), 2f, BrickTop);
        }

        c.VerticalGradient(0, 190, w, 110, Face.WithAlpha(0f), FaceInk.WithAlpha(0.7f));

        // Walkway: a sandy band with paving joints, a bright top edge and a darker front lip.
        c.VerticalGradient(0, 0, w, WalkwayDepth, Sand, SandDeep);
        for (int k = 0; k < w / 80; k++)
        {
            float x = 40 + (k * 80);
            c.Line(new Vector2(x, 14), new Vector2(x - 3, 50), 2.5f, SandJoint);
        }

        for (int k = 0; k < w / 160; k++)
        {
            float x = 95 + (k * 160);
            c.Circle(new Vector2(x, 34), 2.5f, SandJoint);
            c.Circle(new Vector2(x + 22, 42), 1.8f, SandJoint);
        }

        c.Rectangle(0, 0, w, 5, Color.Hex("#FFF6E2"));
        c.Rectangle(0, 5, w, 2, Color.Hex("#FBEBCB"));
        c.Rectangle(0, WalkwayDepth - 6, w, 10, Lip);
        c.Rectangle(0, WalkwayDepth + 4, w, 3, FaceInk);
    }

    private static void DrawLineMarker(VectorCanvas c)
    {
        const float cx = 18f;

        // Halo, then the post, then a bright core so it reads as light rather than a stick.
        c.RoundedRectangle(cx - 15, 6, 30, 140, 15, Glow.WithAlpha(0.14f));
        c.RoundedRectangle(cx - 11, 10, 22, 134, 11, Glow.WithAlpha(0.2f));
        c.RoundedRectangle(cx - 6, 18, 12, 126, 6, GemInk);
        c.RoundedRectangle(cx - 4.5f, 19.5f, 9, 123, 4.5f, Glow);
        c.RoundedRectangle(cx - 1.5f, 24, 3, 112, 1.5f, Color.white.WithAlpha(0.85f));

        ArtKit.OutlinedCircle(c, new Vector2(cx, 16), 8.5f, Glow, GemInk, 1.5f);
        c.Circle(new Vector2(cx - 2.5f, 13.5f), 3f, Color.white.WithAlpha(0.9f));

        c.RoundedRectangle(cx - 14, 141, 28, 9, 4.5f, GemInk);
        c.RoundedRectangle(cx - 12, 142.5f, 24, 3, 1.5f, Color.Hex("#2C7A96"));
    }

    private static void DrawScoreGem(VectorCanvas c)
    {
        ArtKit.SoftEllipse(c, new Vector2(42, 42), 40, 40, Glow.WithAlpha(0.35f), 4);
        Gem(c, new Vector2(42, 44), 30f, Color.Hex("#3FD8EE"), GemInk);
        ArtKit.Fill(c, Color.white, ArtKit.Star(new Vector2(64, 18), 8f, 2.2f, 4, 0f));
    }

    /// <summary>A cut gem, <paramref name="radius"/> from its middle to the side corners.</summary>
    internal static void Gem(VectorCanvas c, Vector2 centre, float radius, Color colour, Color ink, float outline = 2.5f)
    {
        float r = radius;
        var tl = centre + new Vector2(-0.55f * r, -0.62f * r);
        var tr = centre + new Vector2(0.55f * r, -0.62f * r);
        var l = centre + new Vector2(-r, -0.12f * r);
        var rr = centre + new Vector2(r, -0.12f * r);
        var ml = centre + new Vector2(-0.34f * r, -0.12f * r);
        var mr = centre + new Vector2(0.34f * r, -0.12f * r);
        var tip = centre + new Vector2(0, 0.95f * r);

        ArtKit.Outline(c, ink, outline, [tl, tr, rr, tip, l]);
        c.Polygon(ArtKit.Lighten(colour, 0.25f), tl, ml, l);
        c.Polygon(ArtKit.Lighten(colour, 0.6f), tl, tr, mr, ml);
        c.Polygon(colour, tr, rr, mr);
        c.Polygon(colour, l, ml, tip);
        c.Polygon(ArtKit.Lighten(colour, 0.3f), ml, mr, tip);
        c.Polygon(ArtKit.Darken(colour, 0.22f), mr, rr, tip);
        c.Line(l, rr, 1.2f, ArtKit.Lighten(colour, 0.7f).WithAlpha(0.8f));
    }

    private static void DrawGear(VectorCanvas c, int size, int teeth)
    {
        float r = (size / 2f) - 4.5f;
        var centre = new Vector2(size / 2f, size / 2f);
        ArtKit.Gear(c, centre, r, teeth, r * 0.17f, Color.Hex("#7688AB"), Color.Hex("#6678A0"), Color.Hex("#4A5878"), 2f);
    }

    private static void DrawBackground(VectorCanvas c)
    {
        const int w = 600;

        c.VerticalGradient(0, 0, w, 560, SkyTop, Color.Hex("#E4F4FA"));
        c.VerticalGradient(0, 560, w, 110, Color.Hex("#E4F4FA"), Color.Hex("#FDF3DF"));
        c.VerticalGradient(0, 666, w, 334, Color.Hex("#C4E2CF"), Color.Hex("#D7E6CB"));

        // A hazy sun, well inside the tile so it needs no wrapping.
        c.Circle(new Vector2(455, 175), 70, Color.Hex("#FFFBEA").WithAlpha(0.35f));
        c.Circle(new Vector2(455, 175), 48, Color.Hex("#FFF6D6"));

        // Everything else is drawn three times, a tile to either side, so the edges agree.
        foreach (float shift in new[] { -w, 0f, w })
        {
            Cloud(c, new Vector2(120 + shift, 150), 1.0f);
            Cloud(c, new Vector2(370 + shift, 300), 0.75f);
            Cloud(c, new Vector2(575 + shift, 80), 0.6f);

            var far = Color.Hex("#CFE3EE");
            foreach (var (x, rx, ry) in new[] { (60f, 190f, 120f), (330f, 170f, 150f), (560f, 200f, 105f) })
            {
                c.Polygon(far, ArtKit.EllipseSlice(new Vector2(x + shift, 652), rx, ry, MathF.PI, MathF.Tau, 26));
            }

            var town = Color.Hex("#D9E3F1");
            var window = Color.Hex("#E8EEF7");
            foreach (var (x, bw, bh) in new[] { (150f, 44f, 120f), (198f, 34f, 86f), (236f, 52f, 150f), (420f, 40f, 100f), (466f, 58f, 132f), (530f, 30f, 76f) })
            {
                c.RoundedRectangle(x + shift, 640 - bh, bw, bh + 20, 12, town);
                for (float wy = 640 - bh + 18; wy < 620; wy += 24)
                {
                    c.RoundedRectangle(x + shift + (bw / 2f) - 5, wy, 10, 12, 4, window);
                }
            }

            var near = Color.Hex("#C4E2CF");
            foreach (var (x, rx, ry) in new[] { (0f, 170f, 70f), (250f, 210f, 85f), (470f, 160f, 62f) })
            {
                c.Polygon(near, ArtKit.EllipseSlice(new Vector2(x + shift, 668), rx, ry, MathF.PI, MathF.Tau, 26));
            }
        }
    }

    private static void Cloud(VectorCanvas c, Vector2 at, float s)
    {
        var white = Color.Hex("#FAFDFF");
        var shade = Color.Hex("#DCEFF8");
        c.RoundedRectangle(at.X - (70 * s), at.Y + (2 * s), 140 * s, 34 * s, 17 * s, shade);
        c.Circle(at + (new Vector2(-38, 4) * s), 28 * s, white);
        c.Circle(at + (new Vector2(4, -14) * s), 38 * s, white);
        c.Circle(at + (new Vector2(44, 6) * s), 26 * s, white);
        c.RoundedRectangle(at.X - (72 * s), at.Y, 144 * s, 32 * s, 16 * s, white);
    }
}
