namespace Dashvale.Game.Scene;

/// <summary>
/// The options card's controls: the on/off switch, the level slider's track, fill and knob, the
/// key cap a rebindable key is shown on, and the options icon. Each is drawn at the size it is
/// shown. A switch tells on from off by its knob's side and by a mark (a tick, a ring), never by
/// its colour alone.
/// </summary>
public static class OptionsArt
{
    public const int SwitchWidth = 84;
    public const int SwitchHeight = 44;
    public const int SliderWidth = 200;
    public const int SliderHeight = 16;
    public const int KnobSize = 40;
    public const int KeyCapWidth = 150;
    public const int KeyCapHeight = 46;
    public const int TextFieldWidth = 360;
    public const int TextFieldHeight = 44;

    private const float PixelsPerUnit = 100f;
    private const float Rim = 3f;

    private static readonly Color Ink = ArtPalette.Ink;
    private static readonly Color Track = Color.Hex("#C9CFDD");

    /// <summary>A switch that is off: a pale track, the knob at the left, a ring on the right.</summary>
    public static readonly Sprite switchOff = new("switch_off", SwitchWidth, SwitchHeight, PixelsPerUnit, c =>
    {
        Pill(c, 0, 0, SwitchWidth, SwitchHeight, Track);
        c.Ring(new Vector2(SwitchWidth - 22f, SwitchHeight * 0.5f), 7f, 3f, ArtKit.Darken(Track, 0.45f));
        Knob(c, new Vector2(22f, SwitchHeight * 0.5f), 16f);
    });

    /// <summary>A switch that is on: a green track, the knob at the right, a tick on the left.</summary>
    public static readonly Sprite switchOn = new("switch_on", SwitchWidth, SwitchHeight, PixelsPerUnit, c =>
    {
        Pill(c, 0, 0, SwitchWidth, SwitchHeight, ArtPalette.Green);
        ArtKit.Polyline(c, [new Vector2(15f, 23f), new Vector2(21f, 29f), new Vector2(31f, 16f)], 4f, Color.white);
        Knob(c, new Vector2(SwitchWidth - 22f, SwitchHeight * 0.5f), 16f);
    });

    /// <summary>The slider's whole track, pale.</summary>
    public static readonly Sprite sliderTrack = new("slider_track", SliderWidth, SliderHeight, PixelsPerUnit, c =>
        Pill(c, 0, 0, SliderWidth, SliderHeight, Track));

    /// <summary>The part of the track up to the level: the same pill, coloured, shown from the left as far as the level.</summary>
    public static readonly Sprite sliderFill = new("slider_fill", SliderWidth, SliderHeight, PixelsPerUnit, c =>
        Pill(c, 0, 0, SliderWidth, SliderHeight, UiKit.Accent));

    /// <summary>The knob dragged along the track.</summary>
    public static readonly Sprite sliderKnob = new("slider_knob", KnobSize, KnobSize, PixelsPerUnit, c =>
        Knob(c, new Vector2(KnobSize * 0.5f, KnobSize * 0.5f), (KnobSize * 0.5f) - 3f));

    /// <summary>A key cap: a pale key with a darker lip, the key's name written on it by the card.</summary>
    public static readonly Sprite keyCap = new("key_cap", KeyCapWidth, KeyCapHeight, PixelsPerUnit, c =>
    {
        c.RoundedRectangle(0, 0, KeyCapWidth, KeyCapHeight, 10f, Ink);
        c.RoundedRectangle(Rim, Rim, KeyCapWidth - (2f * Rim), KeyCapHeight - (2f * Rim), 8f, ArtPalette.PaperShade);
        c.RoundedRectangle(Rim, Rim, KeyCapWidth - (2f * Rim), KeyCapHeight - (2f * Rim) - 5f, 8f, ArtPalette.Paper);
    });

    /// <summary>A one-line text field: a pale well with a dark rim, the text written in it by the card.</summary>
    public static readonly Sprite textField = new("text_field", TextFieldWidth, TextFieldHeight, PixelsPerUnit, c =>
    {
        c.RoundedRectangle(0, 0, TextFieldWidth, TextFieldHeight, 10f, Ink);
        c.RoundedRectangle(Rim, Rim, TextFieldWidth - (2f * Rim), TextFieldHeight - (2f * Rim), 8f, ArtPalette.Paper);
        c.Rectangle(Rim + 6f, Rim + 2f, TextFieldWidth - (2f * Rim) - 12f, 3f, ArtPalette.PaperShade);
    });

    /// <summary>The options icon: three level lines with their knobs, on the usual 80-pixel icon square.</summary>
    public static readonly Sprite iconOptions = new("icon_options", 80, 80, PixelsPerUnit, c =>
    {
        float[] rows = [22f, 40f, 58f];
        float[] knobs = [52f, 28f, 46f];
        for (int i = 0; i < rows.Length; i++)
        {
            ArtKit.OutlinedLine(c, new Vector2(14f, rows[i]), new Vector2(66f, rows[i]), 6f, Color.Hex("#8C9BBD"), Ink, 3f);
        }

        for (int i = 0; i < rows.Length; i++)
        {
            ArtKit.OutlinedCircle(c, new Vector2(knobs[i], rows[i]), 8f, UiKit.Accent, Ink, 3.5f);
        }
    });

    private static void Pill(VectorCanvas c, float x, float y, float w, float h, Color fill)
    {
        c.RoundedRectangle(x, y, w, h, h * 0.5f, Ink);
        c.RoundedRectangle(x + Rim, y + Rim, w - (2f * Rim), h - (2f * Rim), (h * 0.5f) - Rim, fill);
    }

    private static void Knob(VectorCanvas c, Vector2 centre, float radius)
    {
        c.Circle(centre + new Vector2(0f, 2f), radius + 1f, ArtPalette.Shadow.WithAlpha(0.25f));
        ArtKit.OutlinedCircle(c, centre, radius, ArtPalette.Paper, Ink, Rim);
    }
}
