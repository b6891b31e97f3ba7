namespace Dashvale.Game.Scene;

/// <summary>
/// The looks of the sniper event around its crosshair: the lock-on ring at the final spot, the
/// shot's glow and tracer, its muzzle flash and impact, and the banner that announces it. All
/// hot colours, so the shot reads as fire over the sky and the dark wall alike.
/// </summary>
public static class SniperArt
{
    private static readonly Color Red = Color.Hex("#FF2D2D");
    private static readonly Color Ink = Color.Hex("#4D0008");
    private static readonly Color Hot = Color.Hex("#FFF6C2");
    private static readonly Color Flame = Color.Hex("#FFB323");
    private static readonly Color Ember = Color.Hex("#FF5A1F");

    /// <summary>Four brackets round a ring, closing on the spot the shot will hit; 1.1 units, centred.</summary>
    public static readonly Sprite lockOn = new("sniper_lock_on", 176, 176, 160f, DrawLockOn);

    /// <summary>A soft hot halo that rides with the shot, 1 unit, centred.</summary>
    public static readonly Sprite shotGlow = new("sniper_shot_glow", 160, 160, 160f, c =>
    {
        var centre = new Vector2(80, 80);
        ArtKit.SoftEllipse(c, centre, 78f, 78f, Ember.WithAlpha(0.55f), 6);
        ArtKit.SoftEllipse(c, centre, 46f, 46f, Flame.WithAlpha(0.75f), 5);
    });

    /// <summary>
    /// The tracer streak: wide and white-hot at its top, where the shot is, thinning to nothing
    /// below. 0.3 x 1.6 units, pivot at the top centre, so it trails the way it is turned.
    /// </summary>
    public static readonly Sprite tracer = new("sniper_tracer", 48, 256, 160f, new Vector2(0.5f, 1f), DrawTracer);

    /// <summary>The flash where the shot leaves: a fan of hot spikes, 1.2 units, centred.</summary>
    public static readonly Sprite muzzleFlash = new("sniper_muzzle_flash", 192, 192, 160f, c => Burst(c, new Vector2(96, 96), 92f, 9, 0.2f));

    /// <summary>The flash where the shot ends, 1.2 units, centred.</summary>
    public static readonly Sprite impactFlash = new("sniper_impact_flash", 192, 192, 160f, c => Burst(c, new Vector2(96, 96), 92f, 12, 0.05f));

    /// <summary>A thin shock ring that spreads from the impact, 1.2 units, centred; white so a tint colours it.</summary>
    public static readonly Sprite shockRing = new("sniper_shock_ring", 192, 192, 160f, c =>
    {
        c.Ring(new Vector2(96, 96), 86f, 10f, Color.white.WithAlpha(0.5f));
        c.Ring(new Vector2(96, 96), 86f, 5f, Color.white);
    });

    /// <summary>The banner's band: a red ribbon with notched ends and a reticle at each end, 400 x 96 pixels.</summary>
    public static readonly Sprite banner = new("sniper_banner", 400, 96, 100f, DrawBanner);

    private static void DrawLockOn(VectorCanvas c)
    {
        var centre = new Vector2(88, 88);
        c.Ring(centre, 44f, 11f, Ink);
        c.Ring(centre, 44f, 5f, Color.Hex("#FFE15A"));
        for (int i = 0; i < 4; i++)
        {
            float a = (MathF.PI / 4f) + (i * MathF.PI / 2f);
            var bracket = ArtKit.ArcPoints(centre, 72f, a - 0.42f, a + 0.42f, 10);
            ArtKit.Polyline(c, bracket, 14f, Ink);
            ArtKit.Polyline(c, bracket, 7f, Red);
            ArtKit.OutlinedLine(c, ArtKit.Polar(centre, 58f, a), ArtKit.Polar(centre, 74f, a), 5f, Red, Ink, 3.5f);
        }
    }

    private static void DrawTracer(VectorCanvas c)
    {
        // Layers from the widest and faintest in, each tapering to a point at the bottom.
        (float half, float length, Color color)[] layers =
        [
            (21f, 250f, Ember.WithAlpha(0.45f)),
            (15f, 220f, Flame.WithAlpha(0.8f)),
            (8f, 170f, Hot),
        ];
        foreach (var (half, length, color) in layers)
        {
            c.Polygon(color, [.. ArtKit.ArcPoints(new Vector2(24, half + 3f), half, MathF.PI, MathF.Tau, 10), new Vector2(24, length)]);
        }
    }

    private static void Burst(VectorCanvas c, Vector2 centre, float reach, int spikes, float turn)
    {
        ArtKit.SoftEllipse(c, centre, reach * 0.75f, reach * 0.75f, Ember.WithAlpha(0.5f), 5);
        ArtKit.Fill(c, Flame, ArtKit.Star(centre, reach, reach * 0.36f, spikes, turn));
        ArtKit.Fill(c, Hot, ArtKit.Star(centre, reach * 0.62f, reach * 0.26f, spikes, turn + (MathF.PI / spikes)));
        c.Circle(centre, reach * 0.24f, Color.white);
    }

    private static void DrawBanner(VectorCanvas c)
    {
        // Notched ribbon ends, so it reads as a sign, not a button.
        Vector2[] band = [new(6, 8), new(394, 8), new(374, 48), new(394, 88), new(6, 88), new(26, 48)];
        c.Polygon(Color.Hex("#2B0006").WithAlpha(0.35f), [.. ShiftedBy(band, new Vector2(4, 6))]);
        ArtKit.Outlined(c, Color.Hex("#E3161B"), Ink, 5f, band);
        c.Polygon(Color.Hex("#FF4A3D"), new Vector2(30, 14), new Vector2(370, 14), new Vector2(358, 36), new Vector2(42, 36));
        foreach (float x in new[] { 46f, 354f })
        {
            var at = new Vector2(x, 48);
            c.Ring(at, 15f, 4.5f, Color.white);
            c.Line(at - new Vector2(22, 0), at - new Vector2(7, 0), 4f, Color.white);
            c.Line(at + new Vector2(7, 0), at + new Vector2(22, 0), 4f, Color.white);
            c.Line(at - new Vector2(0, 22), at - new Vector2(0, 7), 4f, Color.white);
            c.Line(at + new Vector2(0, 7), at + new Vector2(0, 22), 4f, Color.white);
            c.Circle(at, 3.5f, Color.white);
        }
    }

    private static IEnumerable<Vector2> ShiftedBy(Vector2[] points, Vector2 by)
    {
        foreach (var p in points)
        {
            yield return p + by;
        }
    }
}
