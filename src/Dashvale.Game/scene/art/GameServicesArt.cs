/*
 * Builds the icons as named sprites, each with a callback that paints on an 80 by 80 canvas, which
 * is 0.8 units at 100 pixels per unit. Icon supplies the shared size and scale, so a callback only
 * holds shapes, painted from back to front. The colours stand above the sprites because static
 * fields are initialised in textual order, and so they are set whenever a callback runs.
 */
namespace Dashvale.Game.Scene;

/// <summary>The game services' pieces: the trophy and podium of the game-over buttons, a won medal and a padlock for the lists.</summary>
public static class GameServicesArt
{
    private const float UiPixelsPerUnit = 100f;
    private const float IconInk = 3.5f;

    private static readonly Color Ink = ArtPalette.Ink;
    private static readonly Color Gold = Color.Hex("#FFC928");
    private static readonly Color GoldLight = Color.Hex("#FFE98A");

    public static readonly Sprite iconTrophy = Icon("icon_trophy", c =>
    {
        ArtKit.Outlined(c, Color.Hex("#B9694A"), Ink, IconInk, ArtKit.RoundedBox(new Vector2(40, 66), new Vector2(18, 6), 3f, 0f, 3));
        ArtKit.Outlined(c, Gold, Ink, IconInk, ArtKit.RoundedBox(new Vector2(40, 54), new Vector2(5, 8), 1f, 0f, 2));
        c.Ring(new Vector2(18, 28), 9f, 5f, Ink);
        c.Ring(new Vector2(62, 28), 9f, 5f, Ink);
        c.Ring(new Vector2(18, 28), 9f, 2.2f, Gold);
        c.Ring(new Vector2(62, 28), 9f, 2.2f, Gold);
        // The cup comes after the handles and covers their inner sides, so full rings read as two
        // ears.
        ArtKit.Outlined(c, Gold, Ink, IconInk, new Vector2[] { new(18, 12), new(62, 12), new(58, 34), new(50, 46), new(30, 46), new(22, 34) });
        c.Polygon(GoldLight, new Vector2(25, 17), new Vector2(33, 17), new Vector2(31, 36), new Vector2(27, 32));
    });

    public static readonly Sprite iconBoard = Icon("icon_board", c =>
    {
        // Centre plus half height gives the same foot for all three bars: 54 + 14, 46 + 22 and 58
        // + 10 are all 68. Change both numbers together to keep them level.
        ArtKit.Outlined(c, ArtPalette.Blue, Ink, IconInk, ArtKit.RoundedBox(new Vector2(17, 54), new Vector2(10, 14), 3f, 0f, 3));
        ArtKit.Outlined(c, Gold, Ink, IconInk, ArtKit.RoundedBox(new Vector2(40, 46), new Vector2(11, 22), 3f, 0f, 3));
        ArtKit.Outlined(c, ArtPalette.Gem, Ink, IconInk, ArtKit.RoundedBox(new Vector2(63, 58), new Vector2(10, 10), 3f, 0f, 3));
        ArtKit.Outlined(c, Color.white, Ink, 2.5f, ArtKit.Star(new Vector2(40, 12), 9f, 4f));
    });

    /// <summary>A won achievement: a gold disc with a star.</summary>
    public static readonly Sprite medal = Icon("medal", c =>
    {
        ArtKit.OutlinedCircle(c, new Vector2(40, 40), 32f, Gold, Ink, IconInk);
        c.Ring(new Vector2(40, 40), 25f, 3f, Color.Hex("#E0A400"));
        ArtKit.Fill(c, GoldLight, ArtKit.Star(new Vector2(40, 42), 19f, 8f));
    });

    /// <summary>An achievement still to win: a grey padlock.</summary>
    public static readonly Sprite padlock = Icon("padlock", c =>
    {
        var grey = Color.Hex("#B4BACB");
        c.Ring(new Vector2(40, 32), 15f, 9f, Ink);
        c.Ring(new Vector2(40, 32), 15f, 4f, grey);
        // The body hides the lower part of the ring, which leaves only an arch as the shackle.
        ArtKit.Outlined(c, grey, Ink, IconInk, ArtKit.RoundedBox(new Vector2(40, 52), new Vector2(24, 18), 6f, 0f, 4));
        c.Circle(new Vector2(40, 50), 5f, Ink);
        c.Rectangle(38, 50, 4, 10, Ink);
    });

    private static Sprite Icon(string name, Action<VectorCanvas> draw) => new(name, 80, 80, UiPixelsPerUnit, draw);
}
