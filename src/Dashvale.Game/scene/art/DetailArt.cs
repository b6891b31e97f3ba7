/*
 * Draws a skin's extra mark in three passes, Behind, OnBody and OnFace, which have to run in that
 * order with the body's fill between the first two and the eyes and mouth before the last. A pass
 * paints nothing for a detail it has no case for, so all three can be run for any skin; the cape
 * has a part in both Behind and OnBody. Later strokes cover earlier ones, so the order inside a
 * case matters too. Positions are fixed numbers with y growing downwards, and must be checked
 * again if the body's outline changes.
 */
namespace Dashvale.Game.Scene;

/// <summary>
/// The detail of each skin, in the character's body space (see <see cref="BodyPen"/>): patterns
/// cut to the body, things worn round it, and marks on the face.
/// </summary>
internal static class DetailArt
{
    /// <summary>Parts that hang behind the body.</summary>
    public static void Behind(BodyPen pen, CharacterSkin skin)
    {
        if (skin.detail == CharacterDetail.Cape)
        {
            // Wider than the body and flared behind it, so it shows on both sides.
            Vector2[] cape = [new(19f, 76f), new(66f, 76f), new(72f, 110f), new(5f, 112f)];
            pen.Outlined(skin.trim, cape);
            // The dark fold runs a little below the top edge of the accent hem, so the hem must be
            // painted after it to hide its lower end.
            pen.Fill(ArtKit.Darken(skin.trim, 0.3f), [new(24f, 84f), new(40f, 84f), new(34f, 109.5f), new(12.5f, 110.7f)]);
            pen.Fill(skin.accent, [new(5.3f, 109.6f), new(71.7f, 107.6f), new(72f, 110f), new(5f, 112f)]);
        }
    }

    /// <summary>Drawn over the body's fill, under the headgear and the face.</summary>
    public static void OnBody(BodyPen pen, CharacterSkin skin)
    {
        // A negative offset shrinks the outline by the ink's width, so patterns cut to it leave
        // the body's dark edge uncovered. Scarf and cape use a positive 2.5 instead, because cloth
        // worn round the body has to stand slightly outside it.
        var inside = CharacterArt.BodyOutline(-BodyPen.Outline);
        switch (skin.detail)
        {
            case CharacterDetail.Stripes:
                // Each stripe is 6 high and the tops are 12 apart, so stripe and gap are equal: 77
                // to 83, 89 to 95, 101 to 107.
                foreach (float y in new[] { 77f, 89f, 101f })
                {
                    pen.FillInside(skin.trim, Band(y, y + 6f), inside);
                }

                break;
            case CharacterDetail.Spots:
                foreach (var (at, r) in new (Vector2, float)[] { (new(21f, 76f), 7f), (new(31f, 95f), 5f), (new(27f, 55f), 4f), (new(74f, 95f), 5.5f), (new(44f, 103f), 4.5f), (new(78f, 62f), 4.5f) })
                {
                    pen.FillInside(skin.trim, ArtKit.Ellipse(at, r, r, 18), inside);
                }

                break;
            case CharacterDetail.Confetti:
                Confetti(pen, skin, inside);
                break;
            case CharacterDetail.Scarf:
                Scarf(pen, skin);
                break;
            case CharacterDetail.Beard:
                Beard(pen, skin);
                break;
            case CharacterDetail.Bowtie:
                {
                    // Both wings have their tip at (58, 88). The knot is a circle on that same
                    // point and is drawn last, so it hides the join; move all three together.
                    var wings = new[]
                    {
                        ArtKit.RoundedTriangle(new(58f, 88f), new(46f, 81f), new(47f, 95f), 2.5f),
                        ArtKit.RoundedTriangle(new(58f, 88f), new(70f, 81f), new(69f, 95f), 2.5f),
                    };
                    pen.Outlined(skin.trim, 2.5f, wings);
                    pen.Fill(ArtKit.Darken(skin.trim, 0.2f), ArtKit.RoundedTriangle(new(56f, 88f), new(50f, 85f), new(50f, 91f), 1f));
                    pen.OutlinedCircle(new(58f, 88f), 3.2f, ArtKit.Darken(skin.trim, 0.1f), 2f);
                    break;
                }

            case CharacterDetail.Cape:
                {
                    // The cape's shoulders, fastened at the front with a gold clasp.
                    var shoulders = BodyPen.Clip(Band(78f, 85f), CharacterArt.BodyOutline(2.5f));
                    pen.Outlined(skin.trim, shoulders);
                    pen.FillInside(ArtKit.Lighten(skin.trim, 0.25f), Band(78f, 80.5f), shoulders);
                    // The clasp takes the skin's accent, so its colour changes with the skin.
                    pen.OutlinedCircle(new(60f, 82f), 3.8f, skin.accent, 2f);
                    break;
                }
        }
    }

    /// <summary>Drawn over the eyes and the mouth.</summary>
    public static void OnFace(BodyPen pen, CharacterSkin skin)
    {
        switch (skin.detail)
        {
            case CharacterDetail.Freckles:
                {
                    // Derived from the body colour rather than the trim, so freckles look like
                    // darker skin on any body colour.
                    var dot = ArtKit.Darken(skin.body, 0.35f);
                    foreach (var at in new Vector2[] { new(38f, 71f), new(42f, 73.5f), new(37f, 75.5f), new(70f, 70f), new(74f, 71.5f), new(71.5f, 74.5f) })
                    {
                        pen.Circle(at, 1.6f, dot);
                    }

                    break;
                }

            case CharacterDetail.Whiskers:
                {
                    var ink = ArtPalette.Ink;
                    pen.Line(new(40f, 72f), new(27f, 69.5f), 2f, ink);
                    pen.Line(new(40f, 75f), new(28f, 77f), 2f, ink);
                    pen.Line(new(75f, 70f), new(86f, 67f), 2f, ink);
                    pen.Line(new(75f, 73f), new(86f, 74f), 2f, ink);
                    pen.Outlined(skin.accent, 1.5f, ArtKit.RoundedTriangle(new(57.5f, 66.5f), new(64.5f, 66.5f), new(61f, 70f), 1.2f));
                    break;
                }

            case CharacterDetail.Eyepatch:
                {
                    var ink = ArtPalette.Ink;
                    pen.Line(new(66f, 53f), new(38f, 42f), 2.4f, ink);
                    pen.Line(new(74f, 55f), new(79f, 52f), 2.4f, ink);
                    // The patch goes on after its straps and covers the strap ends beneath it. It
                    // follows FarEye, but the straps have fixed ends, so moving the eye means
                    // moving them by hand.
                    pen.Fill(ink, ArtKit.Ellipse(CharacterArt.FarEye + new Vector2(0.5f, 0.5f), 8.2f, 7.4f, 20, 0.2f));
                    pen.Fill(ArtKit.Lighten(ink, 0.25f), ArtKit.Ellipse(CharacterArt.FarEye + new Vector2(-2f, -2f), 2.5f, 1.6f, 10, -0.5f));
                    break;
                }
        }
    }

    /// <summary>
    /// Scatters eight bits, each cut to the inner outline so that one near the edge cannot spill
    /// over the ink.
    /// </summary>
    private static void Confetti(BodyPen pen, CharacterSkin skin, Vector2[] inside)
    {
        var colours = new[] { skin.trim, Color.Hex("#7A5CFF"), Color.white, Color.Hex("#22B5BF") };
        var bits = new (Vector2 at, float angle)[]
        {
            (new(22f, 74f), 0.5f), (new(30f, 90f), -0.4f), (new(26f, 55f), 1.1f), (new(42f, 100f), 0.2f),
            (new(73f, 94f), -0.7f), (new(60f, 100f), 0.9f), (new(34f, 77f), -1.2f), (new(79f, 80f), 0.3f),
        };
        for (int i = 0; i < bits.Length; i++)
        {
            var (at, angle) = bits[i];
            // Even bits are tilted boxes and odd ones are dots, which ignore their angle. With
            // four colours the parity also ties colour to shape: bits 0 and 4 are trim-coloured
            // boxes, bits 1 and 5 purple dots. An odd number of colours would mix them.
            var piece = i % 2 == 0
                ? ArtKit.RoundedBox(at, new(4f, 2f), 1f, angle, 3)
                : ArtKit.Ellipse(at, 2.6f, 2.6f, 12);
            pen.FillInside(colours[i % colours.Length], piece, inside);
        }
    }

    /// <summary>
    /// Paints the tail before the wrap, so that the band round the neck covers the tail's upper
    /// end.
    /// </summary>
    private static void Scarf(BodyPen pen, CharacterSkin skin)
    {
        var wool = skin.trim;
        var stripe = skin.accent;

        // The tail hangs from the back and flies behind.
        const float swing = 0.55f;
        var root = new Vector2(19f, 96f);
        // Unit vector down the tilted tail, about (-0.52, 0.85). Stripes are placed along it from
        // the tail's centre: d = 4 lands near (16.9, 99.4). They are made wider than the tail, 12
        // against 5.5, and then cut to it, so their ends meet its edges exactly.
        var along = new Vector2(-MathF.Sin(swing), MathF.Cos(swing));
        var tail = ArtKit.RoundedBox(root, new(5.5f, 11f), 3f, swing, 4);
        pen.Outlined(wool, tail);
        foreach (float d in new[] { -3f, 4f })
        {
            pen.FillInside(stripe, ArtKit.RoundedBox(root + (along * d), new(12f, 1.6f), 0f, swing, 2), tail);
        }

        var wrap = BodyPen.Clip(Band(79f, 91f), CharacterArt.BodyOutline(2.5f));
        pen.Outlined(wool, wrap);
        foreach (float x in new[] { 30f, 46f, 62f })
        {
            pen.FillInside(stripe, [new(x, 70f), new(x + 4f, 70f), new(x + 4f, 100f), new(x, 100f)], wrap);
        }
    }

    /// <summary>
    /// Builds the beard from the lower half of an ellipse, with the moustache over its top edge.
    /// The parts mirror each other about x = 61, so a sideways move has to shift them all.
    /// </summary>
    private static void Beard(BodyPen pen, CharacterSkin skin)
    {
        var hair = skin.trim;
        var beard = ArtKit.EllipseSlice(new(61f, 72f), 18.5f, 24f, -0.08f, MathF.PI + 0.08f, 20);
        pen.Outlined(hair, beard);
        pen.Outlined(hair, 2.5f, ArtKit.Ellipse(new(55f, 71f), 7.5f, 4.2f, 16, -0.25f), ArtKit.Ellipse(new(67f, 71f), 7.5f, 4.2f, 16, 0.25f));

        // Two braids' ties and a few strands.
        var dark = ArtKit.Darken(hair, 0.25f);
        pen.Line(new(53f, 86f), new(57f, 92f), 2f, dark);
        pen.Line(new(69f, 86f), new(65f, 92f), 2f, dark);
        pen.OutlinedCircle(new(61f, 94f), 2.6f, skin.accent, 1.8f);
        pen.Fill(ArtKit.Lighten(hair, 0.3f), ArtKit.Ellipse(new(50f, 80f), 2f, 4f, 10, 0.3f));
    }

    /// <summary>A horizontal band across the whole figure, to be cut to a shape.</summary>
    private static Vector2[] Band(float top, float bottom) => [new(-20f, top), new(120f, top), new(120f, bottom), new(-20f, bottom)];
}
