/*
 * Defines the shop's icons as static sprites, each pairing a key and a pixel size with a callback
 * that paints it on a VectorCanvas. Small icons are painted by a lambda and larger ones by a Draw
 * method, with both arrows sharing DrawArrow. Coordinates are absolute pixels chosen for the
 * declared size, so resizing a sprite means placing its shapes again. Paint order is the layering:
 * ink first, then colour, then details.
 */
namespace Dashvale.Game.Scene;

/// <summary>
/// The skin shop's pieces: the padlock on locked entries, the page arrows and dots, the stand
/// the selected character poses on, the price tag's gem and the Random entry's dice.
/// </summary>
public static class ShopArt
{
    private const float UiPixelsPerUnit = 100f;
    /// <summary>
    /// Ink width on one side of a shape. Strokes add it twice to their width, while circles add it
    /// once to their radius.
    /// </summary>
    private const float IconInk = 3.5f;

    /// <summary>
    /// Static fields are initialised in the order they are written, so this is set before the
    /// sprites below are constructed.
    /// </summary>
    private static readonly Color Ink = ArtPalette.Ink;

    public static readonly Sprite padlock = new("shop_padlock", 64, 76, UiPixelsPerUnit, DrawPadlock);

    public static readonly Sprite arrowLeft = new("shop_arrow_left", 80, 80, UiPixelsPerUnit, c => DrawArrow(c, -1f));

    public static readonly Sprite arrowRight = new("shop_arrow_right", 80, 80, UiPixelsPerUnit, c => DrawArrow(c, 1f));

    public static readonly Sprite dotOff = new("shop_dot_off", 24, 24, UiPixelsPerUnit, c => c.Circle(new Vector2(12, 12), 8f, ArtPalette.PanelBorder.WithAlpha(0.55f)));

    /// <summary>
    /// Radius 8.5 plus 2.5 of ink makes 11, which fits the 12 pixels from the centre to the edge.
    /// </summary>
    public static readonly Sprite dotOn = new("shop_dot_on", 24, 24, UiPixelsPerUnit, c => ArtKit.OutlinedCircle(c, new Vector2(12, 12), 8.5f, Color.Hex("#FF6B35"), Ink, 2.5f));

    public static readonly Sprite stand = new("shop_stand", 260, 70, UiPixelsPerUnit, DrawStand);

    public static readonly Sprite gem = new("shop_gem", 40, 40, UiPixelsPerUnit, c => TrackArt.Gem(c, new Vector2(20, 21), 15f, ArtPalette.Gem, Ink, 2.5f));

    public static readonly Sprite dice = new("shop_dice", 64, 64, UiPixelsPerUnit, DrawDice);

    private static void DrawPadlock(VectorCanvas c)
    {
        var metal = Color.Hex("#FFC928");
        var shackle = Color.Hex("#9AA6C8");

        // The shackle first, so the body covers its feet.
        ArtKit.Arc(c, new Vector2(32, 30), 15f, MathF.PI, 2f * MathF.PI, 8f + (IconInk * 2f), Ink);
        c.Line(new Vector2(17, 30), new Vector2(17, 40), 8f + (IconInk * 2f), Ink);
        c.Line(new Vector2(47, 30), new Vector2(47, 40), 8f + (IconInk * 2f), Ink);
        ArtKit.Arc(c, new Vector2(32, 30), 15f, MathF.PI, 2f * MathF.PI, 8f, shackle);
        c.Line(new Vector2(17, 30), new Vector2(17, 40), 8f, shackle);
        c.Line(new Vector2(47, 30), new Vector2(47, 40), 8f, shackle);

        ArtKit.Outlined(c, metal, Ink, IconInk, ArtKit.RoundedBox(new Vector2(32, 54), new Vector2(24, 17), 6f, 0f, 5));
        c.RoundedRectangle(13, 41, 38, 6, 3, ArtKit.Lighten(metal, 0.45f));
        c.Circle(new Vector2(32, 52), 5f, Ink);
        // The slot starts inside the round hole, which reaches down to y = 57, so the two read as
        // one keyhole.
        c.Line(new Vector2(32, 54), new Vector2(32, 63), 4f, Ink);
    }

    private static void DrawArrow(VectorCanvas c, float direction)
    {
        // A chevron pointing left or right, drawn around the icon's centre.
        float tip = 40f + (direction * 15f);
        float back = 40f - (direction * 11f);
        var top = new Vector2(back, 16f);
        var point = new Vector2(tip, 40f);
        var bottom = new Vector2(back, 64f);
        c.Line(top, point, 15f + (IconInk * 2f), Ink);
        c.Line(point, bottom, 15f + (IconInk * 2f), Ink);
        // The circles round off the ends and the elbow, so each radius is half the stroke width:
        // 11 for 22 here, 7.5 for 15 in the fill.
        c.Circle(top, 7.5f + IconInk, Ink);
        c.Circle(point, 7.5f + IconInk, Ink);
        c.Circle(bottom, 7.5f + IconInk, Ink);
        var fill = Color.Hex("#FF6B35");
        c.Line(top, point, 15f, fill);
        c.Line(point, bottom, 15f, fill);
        c.Circle(top, 7.5f, fill);
        c.Circle(point, 7.5f, fill);
        c.Circle(bottom, 7.5f, fill);
    }

    private static void DrawStand(VectorCanvas c)
    {
        var top = Color.Hex("#FFE3A3");
        var side = Color.Hex("#F2B86B");
        ArtKit.SoftEllipse(c, new Vector2(130, 46), 124f, 22f, ArtPalette.Shadow.WithAlpha(0.12f));
        ArtKit.Outlined(c, side, Ink, IconInk, ArtKit.Ellipse(new Vector2(130, 38), 112f, 24f, 48));
        // The top sits 10 pixels higher than the side, leaving a front rim 12 pixels deep, from y
        // = 50 to 62.
        ArtKit.Outlined(c, top, Ink, IconInk, ArtKit.Ellipse(new Vector2(130, 28), 112f, 22f, 48));
        c.Polygon(ArtKit.Lighten(top, 0.5f), ArtKit.Ellipse(new Vector2(112, 22), 60f, 8f, 32));
    }

    private static void DrawDice(VectorCanvas c)
    {
        var face = Color.white;
        ArtKit.Outlined(c, face, Ink, IconInk, ArtKit.RoundedBox(new Vector2(32, 32), new Vector2(25, 25), 9f, 0.12f, 6));
        var pip = Color.Hex("#7056E8");
        // The pips are placed by hand to follow the box's 0.12 tilt: the right-hand ones sit 4
        // pixels lower than the left. Change the angle and they must move too.
        foreach (var p in new Vector2[] { new(20, 18), new(44, 22), new(32, 32), new(20, 42), new(44, 46) })
        {
            c.Circle(p, 5f, pip);
        }
    }
}
