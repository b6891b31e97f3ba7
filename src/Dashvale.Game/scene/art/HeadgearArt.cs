/*
 * Paints the one headgear named by skin.headgear onto a figure through a BodyPen, in two passes
 * around the body. Behind draws what the body must partly hide, and Front draws what sits on the
 * head; the viking helmet and the bandana have pieces in both, so they are complete only when both
 * passes run. Each pass picks one private method, which builds shapes with ArtKit in fixed body
 * coordinates and takes its main colour from the skin. Nothing is stored between calls. Later
 * shapes cover earlier ones, so the order of the pen calls is the layering and can't be shuffled.
 */
namespace Dashvale.Game.Scene;

/// <summary>
/// The headgear of each skin, in the character's body space (see <see cref="BodyPen"/>). The top
/// of the head is at y = 29; everything stays below y = 13 so the figure keeps its height.
/// </summary>
internal static class HeadgearArt
{
    private const float Pi = MathF.PI;

    /// <summary>Parts that sit behind the head, drawn before the body covers their roots.</summary>
    public static void Behind(BodyPen pen, CharacterSkin skin)
    {
        // Headgear without a case here draws nothing in this pass, which is right for pieces such
        // as the cap that sit wholly in front.
        switch (skin.headgear)
        {
            case CharacterHeadgear.CatEars:
                CatEars(pen, skin);
                break;
            case CharacterHeadgear.Bandana:
                BandanaTails(pen, skin);
                break;
            case CharacterHeadgear.VikingHelmet:
                // The near horn only; Viking adds the far one. Its root at (24, 42) falls inside
                // the helmet's rim, which spans x 14.5 to 79.5 and y 40.5 to 49.5, so the front
                // pass hides the blunt end.
                Horn(pen, new(24f, 42f), new(5f, 40f), new(11f, 26f));
                break;
        }
    }

    public static void Front(BodyPen pen, CharacterSkin skin)
    {
        // CatEars has no case because Behind draws the whole of it. VikingHelmet and Bandana come
        // round a second time to finish what Behind began.
        switch (skin.headgear)
        {
            case CharacterHeadgear.Cap:
                Cap(pen, skin.accent);
                break;
            case CharacterHeadgear.Beanie:
                Beanie(pen, skin);
                break;
            case CharacterHeadgear.Headphones:
                Headphones(pen, skin);
                break;
            case CharacterHeadgear.Bow:
                Bow(pen, skin);
                break;
            case CharacterHeadgear.Sprout:
                Sprout(pen, skin);
                break;
            case CharacterHeadgear.VikingHelmet:
                Viking(pen, skin);
                break;
            case CharacterHeadgear.TopHat:
                TopHat(pen, skin);
                break;
            case CharacterHeadgear.PropellerCap:
                PropellerCap(pen, skin);
                break;
            case CharacterHeadgear.Crown:
                Crown(pen, skin);
                break;
            case CharacterHeadgear.Bandana:
                Bandana(pen, skin);
                break;
            case CharacterHeadgear.Flower:
                Flower(pen, skin);
                break;
        }
    }

    /// <summary>A dome over the top of the body with the peak pointing the way we run.</summary>
    private static void Cap(BodyPen pen, Color accent)
    {
        var shade = ArtKit.Darken(accent, 0.2f);
        // The peak goes down before the dome, which then covers its inner end at x = 62. The dome
        // stops at 47 + 29.5 = 76.5, so only the end towards x = 80 sticks out.
        pen.OutlinedLine(new(62f, 43.5f), new(80f, 45.5f), 7f, shade);
        // With y growing downwards, the angles from Pi to Tau trace the upper half of the ellipse.
        // The flat edge lies at y = 44 and the top at 44 - 20 = 24, five units above the bare
        // head. The other domes are built the same way.
        pen.Outlined(accent, ArtKit.EllipseSlice(new(47f, 44f), 29.5f, 20f, Pi, MathF.Tau, 20));
        // Shine starts from a point 4 units left of the given one and adds an arc running up and
        // over it, here from about (26.7, 35.5) to (44.3, 30.4). Move it together with the dome or
        // the gloss slides off.
        pen.Fill(ArtKit.Lighten(accent, 0.35f), Shine(new(40f, 38f), 14f, 8f));
        pen.OutlinedCircle(new(47f, 24.5f), 3.5f, shade, 2f);
    }

    private static void Beanie(BodyPen pen, CharacterSkin skin)
    {
        var a = skin.accent;
        // The pompom spans y 17.5 to 30.5 and the dome's top is at y = 24, so drawing the dome
        // afterwards leaves just the upper half showing.
        pen.OutlinedCircle(new(47f, 24f), 6.5f, skin.trim);
        pen.Circle(new(45f, 22f), 2.2f, ArtKit.Lighten(skin.trim, 0.6f));
        pen.Outlined(a, ArtKit.EllipseSlice(new(47f, 44f), 30.5f, 20f, Pi, MathF.Tau, 22));
        pen.Fill(ArtKit.Lighten(a, 0.3f), Shine(new(39f, 38f), 12f, 7f));

        // The folded cuff, ribbed.
        var cuff = ArtKit.RoundedBox(new(47f, 45f), new(32.5f, 5.5f), 5f, 0f, 5);
        pen.Outlined(ArtKit.Darken(a, 0.15f), cuff);
        // Nine ribs, at x = 22, 28 and so on to 70. They run from y 41.5 to 48.5, two units short
        // of the cuff's edges at 39.5 and 50.5.
        for (float x = 22f; x <= 73f; x += 6f)
        {
            pen.Line(new(x, 41.5f), new(x, 48.5f), 2f, ArtKit.Darken(a, 0.35f));
        }
    }

    private static void Headphones(BodyPen pen, CharacterSkin skin)
    {
        var a = skin.accent;
        // The arc's ends, near (16.9, 46.5) and (73.9, 40.8), land inside the two cups drawn
        // below, which hide them. Moving a cup means adjusting the matching angle.
        var band = ArtKit.ArcPoints(new(47f, 60f), 33f, Pi + 0.42f, MathF.Tau - 0.62f, 18);
        pen.OutlinedPolyline(band, 6f, ArtKit.Darken(a, 0.25f));
        // The gleam is a straight line between two points of the band, so it depends on the band
        // having at least eleven points and shifts if the 18 or the angles change.
        pen.Line(band[3], band[10], 2f, ArtKit.Lighten(a, 0.3f));

        // The far cup peeks out past the face; the near one covers the ear.
        pen.Outlined(ArtKit.Darken(a, 0.15f), ArtKit.RoundedBox(new(77f, 44f), new(4f, 7.5f), 4f, -0.45f, 5));
        pen.Outlined(a, ArtKit.RoundedBox(new(23f, 57f), new(8.5f, 11.5f), 7.5f, 0f, 6));
        pen.Fill(ArtKit.Darken(a, 0.3f), ArtKit.RoundedBox(new(28f, 57f), new(3.5f, 8.5f), 3.5f, 0f, 5));
        pen.Fill(ArtKit.Lighten(a, 0.45f), ArtKit.Ellipse(new(20f, 52f), 2.2f, 4.5f, 12, 0.2f));
    }

    private static void Bow(BodyPen pen, CharacterSkin skin)
    {
        var a = skin.accent;
        var left = ArtKit.RoundedTriangle(new(48f, 29f), new(27f, 16f), new(29f, 41f), 4.5f);
        var right = ArtKit.RoundedTriangle(new(52f, 29f), new(73f, 16f), new(71f, 41f), 4.5f);
        pen.Outlined(a, left, right);
        pen.Fill(ArtKit.Darken(a, 0.2f), ArtKit.RoundedTriangle(new(46f, 29f), new(37f, 24f), new(38f, 34f), 2f));
        pen.Fill(ArtKit.Darken(a, 0.2f), ArtKit.RoundedTriangle(new(54f, 29f), new(63f, 24f), new(62f, 34f), 2f));
        foreach (var dot in new Vector2[] { new(33f, 22f), new(34f, 34f), new(67f, 22f), new(66f, 34f) })
        {
            pen.Circle(dot, 2.2f, skin.trim);
        }

        // The knot comes last because it spans x 45 to 55 and covers the inner corners of both
        // loops, at x = 48 and 52.
        pen.Outlined(ArtKit.Darken(a, 0.1f), ArtKit.RoundedBox(new(50f, 29f), new(5f, 6f), 3f, 0f, 5));
    }

    private static void Sprout(BodyPen pen, CharacterSkin skin)
    {
        var a = skin.accent;
        var stem = ArtKit.Darken(a, 0.2f);
        // The stem starts at y = 34, below the top of the head, so it looks rooted there. The
        // leaves then cover its upper end.
        pen.OutlinedPolyline([new(47f, 34f), new(46f, 30f), new(48f, 26f)], 4f, stem);
        var leafLeft = ArtKit.Ellipse(new(38f, 26f), 10f, 5f, 20, 0.3f);
        var leafRight = ArtKit.Ellipse(new(58f, 24f), 11f, 5.5f, 20, -0.42f);
        pen.Outlined(a, leafLeft);
        pen.Outlined(ArtKit.Lighten(a, 0.12f), leafRight);
        // Each vein follows the tilt of its leaf: this one drops 4 over 14 units, about 0.28
        // radians against the leaf's 0.3. Turn a leaf and its vein must turn too.
        pen.Line(new(46f, 28f), new(32f, 24f), 1.8f, stem);
        pen.Line(new(49f, 27f), new(64f, 21f), 1.8f, stem);
    }

    private static void Viking(BodyPen pen, CharacterSkin skin)
    {
        var steel = skin.accent;
        // The far horn belongs to the front pass but has to precede the dome, which covers its
        // root at (70, 39).
        Horn(pen, new(70f, 39f), new(86f, 37f), new(81f, 21f));
        pen.Outlined(steel, ArtKit.EllipseSlice(new(47f, 45f), 30.5f, 21f, Pi, MathF.Tau, 22));
        pen.Fill(ArtKit.Lighten(steel, 0.45f), Shine(new(39f, 39f), 12f, 8f));

        // A ridge over the crown and a riveted rim.
        pen.Fill(ArtKit.Darken(steel, 0.15f), ArtKit.EllipseSlice(new(52f, 45f), 5f, 21f, Pi, MathF.Tau, 10));
        pen.Outlined(ArtKit.Darken(steel, 0.2f), ArtKit.RoundedBox(new(47f, 45f), new(32.5f, 4.5f), 4.5f, 0f, 5));
        // Five rivets, at x = 24, 36, 48, 60 and 72, along the rim's centre line at y = 45.
        for (float x = 24f; x <= 72f; x += 12f)
        {
            pen.Circle(new(x, 45f), 1.8f, ArtKit.Lighten(steel, 0.5f));
        }
    }

    /// <summary>A curved, tapering horn: a chain of discs from root to tip along a bend.</summary>
    private static void Horn(BodyPen pen, Vector2 root, Vector2 bend, Vector2 tip)
    {
        const int steps = 14;
        var cream = Color.Hex("#FFF1D0");
        // The discs are kept in an array because three passes need the same positions and radii.
        // There are steps + 1 of them so that both the root and the tip get one.
        var discs = new (Vector2 at, float r)[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            // A quadratic Bezier curve: it starts at root and ends at tip, while bend only pulls
            // it sideways. For the near horn at t = 0.5 it gives (11.25, 37), with a radius of 6.5
            // - 2.15 = 4.35.
            var at = ((1 - t) * (1 - t) * root) + (2 * (1 - t) * t * bend) + (t * t * tip);
            discs[i] = (at, 6.5f - (4.3f * t));
        }

        // All the ink goes down before any cream. In a single loop, each disc's ink would cover
        // the cream of the one before it and stripe the horn.
        foreach (var (at, r) in discs)
        {
            pen.Circle(at, r + BodyPen.Outline, ArtPalette.Ink);
        }

        foreach (var (at, r) in discs)
        {
            pen.Circle(at, r, cream);
        }

        // Marks discs 3, 7 and 11, leaving root and tip plain. The spots scale with the disc
        // radius, so they shrink along the horn.
        for (int i = 3; i < steps - 2; i += 4)
        {
            pen.Circle(discs[i].at, discs[i].r * 0.45f, ArtKit.Darken(cream, 0.12f));
        }
    }

    private static void CatEars(BodyPen pen, CharacterSkin skin)
    {
        // The outer triangles use the body colour so that the ears look like part of the figure;
        // the accent colours only the smaller triangles laid inside them.
        var inner = skin.accent;
        var near = ArtKit.RoundedTriangle(new(19f, 46f), new(24f, 19f), new(44f, 32f), 4f);
        var far = ArtKit.RoundedTriangle(new(52f, 31f), new(72f, 17f), new(76f, 45f), 4f);
        pen.Outlined(skin.body, near);
        pen.Outlined(skin.body, far);
        pen.Fill(inner, ArtKit.RoundedTriangle(new(25f, 39f), new(26f, 26f), new(37f, 33f), 2.5f));
        pen.Fill(inner, ArtKit.RoundedTriangle(new(60f, 32f), new(70.5f, 24f), new(71f, 39f), 2.5f));
    }

    private static void TopHat(BodyPen pen, CharacterSkin skin)
    {
        var a = skin.accent;
        // Each part is laid out upright and then turned by this angle about the same point, so the
        // hat leans as one piece. With y downwards a negative angle leans the top to the left, by
        // about 2.4 units here.
        const float tilt = -0.12f;
        var about = new Vector2(47f, 38f);
        var crown = BodyPen.Turned(ArtKit.RoundedBox(new(48f, 28.5f), new(14.5f, 10.5f), 3f, 0f, 4), about, tilt);
        var brim = BodyPen.Turned(ArtKit.RoundedBox(new(47f, 38.5f), new(25f, 3.8f), 3.8f, 0f, 5), about, tilt);
        pen.Outlined(a, crown, brim);
        // The ribbon repeats the crown's centre x of 48 and half-width of 14.5 to reach both its
        // sides, so change them together.
        pen.Fill(skin.trim, BodyPen.Turned(ArtKit.RoundedBox(new(48f, 34f), new(14.5f, 3f), 0.5f, 0f, 2), about, tilt));
        pen.Fill(ArtKit.Lighten(a, 0.3f), BodyPen.Turned(ArtKit.RoundedBox(new(38.5f, 26f), new(1.8f, 5f), 1.8f, 0f, 4), about, tilt));
        pen.Fill(ArtKit.Lighten(a, 0.2f), BodyPen.Turned(ArtKit.RoundedBox(new(47f, 37.5f), new(22f, 1.1f), 1.1f, 0f, 3), about, tilt));
    }

    private static void PropellerCap(BodyPen pen, CharacterSkin skin)
    {
        var a = skin.accent;
        pen.OutlinedLine(new(62f, 44.5f), new(80f, 46.5f), 7f, ArtKit.Darken(a, 0.2f));
        var centre = new Vector2(47f, 45f);
        pen.Outlined(a, ArtKit.EllipseSlice(centre, 29.5f, 19f, Pi, MathF.Tau, 20));

        // Two coloured panels, cut as wedges from the dome's middle.
        pen.Fill(Color.Hex("#FFD23F"), Wedge(centre, 29.5f, 19f, Pi * 1.2f, Pi * 1.4f));
        pen.Fill(skin.trim, Wedge(centre, 29.5f, 19f, Pi * 1.6f, Pi * 1.8f));
        // Partly transparent, so the yellow panel beneath still shows through the gloss.
        pen.Fill(ArtKit.Lighten(a, 0.35f).WithAlpha(0.6f), Shine(new(40f, 39f), 12f, 7f));

        // The propeller on its stalk.
        pen.OutlinedLine(new(47f, 27f), new(47f, 21.5f), 2.5f, ArtKit.Darken(a, 0.3f), 2f);
        // The blades meet at x = 47: this one covers 30 to 47 and the next 47 to 64. The hub is
        // drawn last to hide the join.
        pen.Outlined(skin.trim, 2.2f, ArtKit.Ellipse(new(38.5f, 21.5f), 8.5f, 3f, 16, -0.12f));
        pen.Outlined(Color.Hex("#FFD23F"), 2.2f, ArtKit.Ellipse(new(55.5f, 21.5f), 8.5f, 3f, 16, 0.12f));
        pen.OutlinedCircle(new(47f, 21.5f), 2.6f, ArtKit.Darken(a, 0.3f), 2f);
    }

    private static void Crown(BodyPen pen, CharacterSkin skin)
    {
        var gold = skin.accent;
        const float tilt = 0.08f;
        var about = new Vector2(47f, 40f);
        Vector2[] band = [new(28f, 45f), new(66f, 45f), new(67f, 34f), new(27f, 34f)];
        // The spikes' bases sit at y = 35, one unit below the band's upper edge at 34, so no gap
        // opens between them.
        Vector2[][] pieces =
        [
            BodyPen.Turned(band, about, tilt),
            BodyPen.Turned([new(27f, 35f), new(29f, 22f), new(41f, 35f)], about, tilt),
            BodyPen.Turned([new(37f, 35f), new(47f, 19f), new(57f, 35f)], about, tilt),
            BodyPen.Turned([new(53f, 35f), new(65f, 22f), new(67f, 35f)], about, tilt),
        ];
        pen.Outlined(gold, pieces);
        pen.Fill(ArtKit.Darken(gold, 0.18f), BodyPen.Turned([new(28f, 45f), new(66f, 45f), new(66.3f, 41f), new(27.7f, 41f)], about, tilt));
        pen.Fill(ArtKit.Lighten(gold, 0.45f), BodyPen.Turned([new(30f, 34f), new(30.5f, 26f), new(33f, 34f)], about, tilt));

        // Circles need only their centres turned, so this matrix repeats the tilt and pivot used
        // for the pieces. The upright points below must match the spike tips above; the middle
        // one, (47, 19), moves to about (48.7, 19.1).
        var turn = Matrix3x2.CreateRotation(tilt, about);
        foreach (var tip in new Vector2[] { new(29f, 22f), new(47f, 19f), new(65f, 22f) })
        {
            pen.OutlinedCircle(Vector2.Transform(tip, turn), 2.6f, ArtKit.Lighten(gold, 0.3f), 2f);
        }

        pen.OutlinedCircle(Vector2.Transform(new(47f, 38.5f), turn), 3.6f, skin.trim, 2f);
        pen.OutlinedCircle(Vector2.Transform(new(34f, 38.5f), turn), 2.4f, Color.Hex("#4CCB5E"), 1.8f);
        pen.OutlinedCircle(Vector2.Transform(new(60f, 38.5f), turn), 2.4f, Color.Hex("#4CCB5E"), 1.8f);
    }

    private static void Bandana(BodyPen pen, CharacterSkin skin)
    {
        var a = skin.accent;
        // The extra 0.05 radians at each end takes the scarf about 1.15 units below its centre
        // line, to y = 48.15.
        var scarf = ArtKit.EllipseSlice(new(48f, 47f), 31f, 23f, Pi - 0.05f, MathF.Tau + 0.05f, 22);
        pen.Outlined(a, scarf);
        pen.Fill(ArtKit.Darken(a, 0.18f), ArtKit.RoundedBox(new(48f, 45.5f), new(30.5f, 2.2f), 2f, 0.03f, 3));
        foreach (var (dot, r) in new (Vector2, float)[] { (new(32f, 39f), 2.4f), (new(47f, 30f), 2.6f), (new(61f, 35f), 2.4f), (new(72f, 41f), 1.8f), (new(38f, 30f), 1.6f), (new(25f, 44f), 1.6f) })
        {
            pen.Circle(dot, r, skin.trim);
        }

        // The knot hides the corners where the tails begin, (20, 42) and (20, 46), both within its
        // radius of 5. Its shade matches the one in BandanaTails, so change both together.
        pen.OutlinedCircle(new(18f, 45f), 5f, ArtKit.Darken(a, 0.1f));
    }

    private static void BandanaTails(BodyPen pen, CharacterSkin skin)
    {
        var tail = ArtKit.Darken(skin.accent, 0.1f);
        pen.Outlined(
            tail,
            ArtKit.RoundedTriangle(new(20f, 42f), new(4f, 51f), new(8f, 58f), 2.5f),
            ArtKit.RoundedTriangle(new(20f, 46f), new(9f, 64f), new(15f, 66f), 2.5f));
    }

    /// <summary>A daisy tucked on top of the head, leaning the way we run.</summary>
    private static void Flower(BodyPen pen, CharacterSkin skin)
    {
        var petal = skin.accent;
        var centre = new Vector2(57f, 30f);
        // The leaf comes first so that the petals overlap its right end.
        pen.Outlined(Color.Hex("#4CCB5E"), 2.5f, ArtKit.Ellipse(new(40f, 32f), 9f, 4.2f, 16, -0.3f));
        pen.Line(new(34f, 34f), new(46f, 30.5f), 1.6f, Color.Hex("#2E9A45"));

        const int petals = 7;
        var pieces = new Vector2[petals][];
        for (int i = 0; i < petals; i++)
        {
            // Taking off a quarter turn points petal 0 straight up, and the rest follow every 51.4
            // degrees. Its centre is at y = 22.5 and its tip at 16.5; with 2.5 of ink that is 14,
            // just inside the limit of 13.
            float a = (i * MathF.Tau / petals) - (MathF.PI / 2f);
            pieces[i] = ArtKit.Ellipse(ArtKit.Polar(centre, 7.5f, a), 6f, 4.3f, 14, a);
        }

        pen.Outlined(petal, 2.5f, pieces);
        // A separate loop, because the highlights must land on finished petals. It repeats the
        // angle formula to stay lined up with them.
        for (int i = 0; i < petals; i++)
        {
            float a = (i * MathF.Tau / petals) - (MathF.PI / 2f);
            pen.Fill(ArtKit.Lighten(petal, 0.35f), ArtKit.Ellipse(ArtKit.Polar(centre, 9f, a), 2.8f, 1.6f, 10, a));
        }

        pen.OutlinedCircle(centre, 5.4f, skin.trim, 2f);
        pen.Circle(centre - new Vector2(1.6f, 1.6f), 1.7f, ArtKit.Lighten(skin.trim, 0.6f));
    }

    /// <summary>The glossy patch on the upper left of a dome.</summary>
    private static Vector2[] Shine(Vector2 at, float rx, float ry) =>
        [at - new Vector2(4f, 0f), .. ArtKit.EllipseSlice(at, rx, ry, Pi * 1.1f, Pi * 1.6f, 8)];

    /// <summary>A pie slice of an ellipse between two angles (under half a turn, so convex).</summary>
    private static Vector2[] Wedge(Vector2 centre, float rx, float ry, float from, float to) =>
        [centre, .. ArtKit.EllipseSlice(centre, rx, ry, from, to, 8)];
}
