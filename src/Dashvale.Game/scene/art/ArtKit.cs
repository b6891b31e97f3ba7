/*
 * Computes shapes as arrays of points and paints them on a VectorCanvas. One group of methods,
 * such as Ellipse, RoundedBox and Star, only returns points and touches no canvas; the other
 * draws, either from such points or straight from circles, lines and rings. A caller usually
 * builds its pieces, then hands them to Outlined, which lays the rim before the fill. Nothing is
 * stored between calls, so the order that matters is paint order, where later shapes cover earlier
 * ones. Angles are in radians, and as y grows downward a rising angle turns clockwise on screen.
 */
namespace Dashvale.Game.Scene;

/// <summary>
/// Shape helpers on top of the vector canvas. The canvas only fills convex polygons, so
/// anything concave (stars, letters, hands) is built from convex pieces, and outlines are
/// drawn as a darker pass under the fill.
/// </summary>
internal static class ArtKit
{
    /// <summary>
    /// Scales each channel toward black and keeps alpha: 0.5 darkened by 0.2 gives 0.4. The amount
    /// is not clamped, so keep it within 0 to 1.
    /// </summary>
    public static Color Darken(Color c, float amount) =>
        new(c.r * (1f - amount), c.g * (1f - amount), c.b * (1f - amount), c.a);

    /// <summary>
    /// Moves each channel the given share of its remaining way to white and keeps alpha: 0.5
    /// lightened by 0.4 gives 0.7.
    /// </summary>
    public static Color Lighten(Color c, float amount) =>
        new(c.r + ((1f - c.r) * amount), c.g + ((1f - c.g) * amount), c.b + ((1f - c.b) * amount), c.a);

    public static Vector2 Polar(Vector2 centre, float radius, float angle) =>
        centre + new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);

    public static Vector2[] Ellipse(Vector2 centre, float rx, float ry, int segments = 40, float rotation = 0f)
    {
        var pts = new Vector2[segments];
        float cr = MathF.Cos(rotation), sr = MathF.Sin(rotation);
        for (int i = 0; i < segments; i++)
        {
            // Dividing by segments stops one step short of a full turn, so the first point is not
            // repeated at the end.
            float a = i * MathF.Tau / segments;
            float x = MathF.Cos(a) * rx, y = MathF.Sin(a) * ry;
            pts[i] = centre + new Vector2((x * cr) - (y * sr), (x * sr) + (y * cr));
        }

        return pts;
    }

    /// <summary>Part of an ellipse's outline from angle <paramref name="from"/> to <paramref name="to"/>, closed by the chord.</summary>
    public static Vector2[] EllipseSlice(Vector2 centre, float rx, float ry, float from, float to, int segments = 24)
    {
        // One point more than segments, because both ends of the slice are included; the polygon's
        // closing edge then forms the chord.
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = from + ((to - from) * i / segments);
            pts[i] = centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }

        return pts;
    }

    public static Vector2[] RegularPolygon(Vector2 centre, float radius, int corners, float rotation = 0f)
    {
        var pts = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            pts[i] = Polar(centre, radius, rotation + (i * MathF.Tau / corners));
        }

        return pts;
    }

    /// <summary>A rounded rectangle as a polygon, so it can be turned.</summary>
    public static Vector2[] RoundedBox(Vector2 centre, Vector2 half, float radius, float rotation = 0f, int perCorner = 7)
    {
        // A radius above the shorter half side would make inner negative and cross the corners
        // over, so it is capped there. At the cap the short sides become full half circles.
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var inner = half - new Vector2(radius);
        var pts = new Vector2[perCorner * 4];
        float cr = MathF.Cos(rotation), sr = MathF.Sin(rotation);
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Corners in order: bottom-right, bottom-left, top-left, top-right (y down).
            float sx = corner is 0 or 3 ? 1f : -1f;
            float sy = corner is 0 or 1 ? 1f : -1f;
            float start = corner * MathF.PI / 2f;
            for (int i = 0; i < perCorner; i++)
            {
                // Dividing by perCorner - 1 puts a point on both ends of the quarter turn, so the
                // straight sides join exactly where the arcs end. perCorner must be at least 2, as
                // 1 gives 0 / 0 and NaN points.
                float a = start + (MathF.PI / 2f * i / (perCorner - 1));
                float x = (sx * inner.X) + (MathF.Cos(a) * radius);
                float y = (sy * inner.Y) + (MathF.Sin(a) * radius);
                pts[n++] = centre + new Vector2((x * cr) - (y * sr), (x * sr) + (y * cr));
            }
        }

        return pts;
    }

    /// <summary>A triangle with rounded corners (convex, so one polygon).</summary>
    public static Vector2[] RoundedTriangle(Vector2 a, Vector2 b, Vector2 c, float radius, int perCorner = 8)
    {
        var corners = new[] { a, b, c };
        var pts = new List<Vector2>();
        for (int i = 0; i < 3; i++)
        {
            var p = corners[i];
            var prev = corners[(i + 2) % 3];
            var next = corners[(i + 1) % 3];
            var d1 = Vector2.Normalize(prev - p);
            var d2 = Vector2.Normalize(next - p);
            // Half the corner's angle fixes the rounding circle: its centre lies radius /
            // sin(half) along the bisector and it touches the sides radius / tan(half) from the
            // corner. For a right angle and radius 10 that is 14.1 and 10. The clamp keeps
            // rounding errors from turning Acos into NaN. The radius is not capped, so it must be
            // small enough for the touching points to fit on the sides.
            float half = MathF.Acos(Math.Clamp(Vector2.Dot(d1, d2), -1f, 1f)) / 2f;
            float dist = radius / MathF.Sin(half);
            var bis = Vector2.Normalize(d1 + d2);
            var arcCentre = p + (bis * dist);
            var t1 = p + (d1 * (radius / MathF.Tan(half)));
            var t2 = p + (d2 * (radius / MathF.Tan(half)));
            float a1 = MathF.Atan2(t1.Y - arcCentre.Y, t1.X - arcCentre.X);
            float a2 = MathF.Atan2(t2.Y - arcCentre.Y, t2.X - arcCentre.X);
            float sweep = a2 - a1;
            // Atan2 jumps at half a turn, so the raw difference may go the long way round. From
            // 170 to -130 degrees it is -300, which becomes 60 and keeps the arc on the corner's
            // outer side.
            while (sweep > MathF.PI)
            {
                sweep -= MathF.Tau;
            }

            while (sweep < -MathF.PI)
            {
                sweep += MathF.Tau;
            }

            for (int k = 0; k < perCorner; k++)
            {
                pts.Add(Polar(arcCentre, radius, a1 + (sweep * k / (perCorner - 1))));
            }
        }

        return [.. pts];
    }

    /// <summary>A star as convex pieces: the inner polygon and one triangle per point.</summary>
    public static Vector2[][] Star(Vector2 centre, float outer, float inner, int points = 5, float rotation = -MathF.PI / 2f)
    {
        var pieces = new Vector2[points + 1][];
        var innerPts = new Vector2[points];
        float step = MathF.Tau / points;
        for (int i = 0; i < points; i++)
        {
            // Inner points sit half a step after their tip, so tip i lies between inner points i -
            // 1 and i.
            innerPts[i] = Polar(centre, inner, rotation + (step * (i + 0.5f)));
        }

        for (int i = 0; i < points; i++)
        {
            var tip = Polar(centre, outer, rotation + (step * i));
            // Adding points before the remainder keeps the index from going negative: for the
            // first of five tips it picks inner point 4.
            pieces[i] = [innerPts[(i + points - 1) % points], tip, innerPts[i]];
        }

        pieces[points] = innerPts;
        return pieces;
    }

    /// <summary>Paints convex pieces with a dark rim of <paramref name="width"/> around their union.</summary>
    public static void Outlined(VectorCanvas c, Color fill, Color outline, float width, params Vector2[][] pieces)
    {
        Outline(c, outline, width, pieces);
        Fill(c, fill, pieces);
    }

    /// <summary>
    /// Each edge is stroked at twice the width because half of the stroke falls inside the piece,
    /// where a later fill covers it. Every piece must be outlined before any is filled, or the rim
    /// of one piece would show as a seam across its neighbour.
    /// </summary>
    public static void Outline(VectorCanvas c, Color outline, float width, params Vector2[][] pieces)
    {
        foreach (var piece in pieces)
        {
            c.Polygon(outline, piece);
            for (int i = 0; i < piece.Length; i++)
            {
                c.Line(piece[i], piece[(i + 1) % piece.Length], width * 2f, outline);
            }
        }
    }

    public static void Fill(VectorCanvas c, Color fill, params Vector2[][] pieces)
    {
        foreach (var piece in pieces)
        {
            c.Polygon(fill, piece);
        }
    }

    public static void OutlinedCircle(VectorCanvas c, Vector2 centre, float radius, Color fill, Color outline, float width)
    {
        c.Circle(centre, radius + width, outline);
        c.Circle(centre, radius, fill);
    }

    public static void OutlinedLine(VectorCanvas c, Vector2 a, Vector2 b, float thickness, Color fill, Color outline, float width)
    {
        c.Line(a, b, thickness + (width * 2f), outline);
        c.Line(a, b, thickness, fill);
    }

    /// <summary>
    /// Draws separate segments without closing the path; fewer than two points draw nothing.
    /// </summary>
    public static void Polyline(VectorCanvas c, IReadOnlyList<Vector2> points, float thickness, Color color)
    {
        for (int i = 0; i + 1 < points.Count; i++)
        {
            c.Line(points[i], points[i + 1], thickness, color);
        }
    }

    public static Vector2[] ArcPoints(Vector2 centre, float radius, float from, float to, int segments = 16)
    {
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            pts[i] = Polar(centre, radius, from + ((to - from) * i / segments));
        }

        return pts;
    }

    public static void Arc(VectorCanvas c, Vector2 centre, float radius, float from, float to, float thickness, Color color, int segments = 16) =>
        Polyline(c, ArcPoints(centre, radius, from, to, segments), thickness, color);

    /// <summary>A soft-edged ellipse: stacked faint layers, widest first.</summary>
    public static void SoftEllipse(VectorCanvas c, Vector2 centre, float rx, float ry, Color color, int layers = 5)
    {
        // Solves for the layer alpha that stacks up to the requested one where the layers overlap.
        // For alpha 0.32 and 6 layers it is about 0.062, since 1 - 0.938^6 is 0.32.
        float alpha = 1f - MathF.Pow(1f - color.a, 1f / layers);
        for (int i = 0; i < layers; i++)
        {
            // Layers shrink in even steps, with 5 of them from full size down to 0.64, so the edge
            // gets one faint layer and the middle gets them all.
            float k = 1f - (0.45f * i / layers);
            c.Polygon(color.WithAlpha(alpha), Ellipse(centre, rx * k, ry * k, 48));
        }
    }

    /// <summary>The part of a circle between two parallel lines at distances d0..d1 along <paramref name="angle"/>.</summary>
    public static Vector2[] CircleBand(Vector2 centre, float radius, float angle, float d0, float d1, int segments = 14)
    {
        var n = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var t = new Vector2(-n.Y, n.X);
        // The clamps keep the Acos arguments within -1 to 1, so a band reaching past the circle
        // ends at its edge instead of giving NaN. The radius must be above zero.
        d0 = Math.Clamp(d0, -radius, radius);
        d1 = Math.Clamp(d1, -radius, radius);
        // Turns each distance into the angle, measured from n, at which its chord meets the
        // circle. With radius 10, distances 0 and 5 give 90 and 60 degrees.
        float a0 = MathF.Acos(d0 / radius), a1 = MathF.Acos(d1 / radius);
        var pts = new List<Vector2>();

        // Walk one side of the circle from the d0 chord to the d1 chord, then back on the other.
        for (int i = 0; i <= segments; i++)
        {
            float a = a0 + ((a1 - a0) * i / segments);
            pts.Add(centre + (n * (MathF.Cos(a) * radius)) + (t * (MathF.Sin(a) * radius)));
        }

        for (int i = 0; i <= segments; i++)
        {
            float a = a1 + ((a0 - a1) * i / segments);
            pts.Add(centre + (n * (MathF.Cos(a) * radius)) - (t * (MathF.Sin(a) * radius)));
        }

        return [.. pts];
    }

    /// <summary>A cog: rounded teeth around a rim, a hole in the middle left see-through.</summary>
    public static void Gear(VectorCanvas c, Vector2 centre, float radius, int teeth, float hole, Color body, Color rim, Color? outline = null, float outlineWidth = 0f)
    {
        float toothDepth = radius * 0.2f;
        float rootRadius = radius - toothDepth;
        // Half the spacing between teeth is pi / teeth, and 0.55 of it is the nominal half width.
        // With 8 teeth that is 12.4 degrees, narrowed to 8.7 at the tip and widened to 14.2 at the
        // root. The roots start one pixel inside the root radius, so they overlap the ring and
        // leave no gap.
        float toothHalf = MathF.PI / teeth * 0.55f;
        var pieces = new List<Vector2[]>();
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.Tau / teeth;
            pieces.Add(
            [
                Polar(centre, rootRadius - 1f, a - (toothHalf * 1.15f)),
                Polar(centre, radius, a - (toothHalf * 0.7f)),
                Polar(centre, radius, a + (toothHalf * 0.7f)),
                Polar(centre, rootRadius - 1f, a + (toothHalf * 1.15f)),
            ]);
        }

        if (outline is { } o)
        {
            Outline(c, o, outlineWidth, [.. pieces]);
            // The extra width is counted twice, once for each side of the ring. With root radius
            // 40, hole 15 and outline 3, the ring starts at 43 and is 31 thick, so it ends at 12,
            // three pixels inside the hole's edge.
            c.Ring(centre, rootRadius + outlineWidth, rootRadius - hole + (outlineWidth * 2f), o);
        }

        Fill(c, body, [.. pieces]);
        // The thickness is the root radius less the hole, so the body stops at the hole and
        // whatever was painted there before stays visible.
        c.Ring(centre, rootRadius, rootRadius - hole, body);
        c.Ring(centre, rootRadius * 0.72f, rootRadius * 0.12f, rim);
        c.Ring(centre, hole + (radius * 0.07f), radius * 0.07f, rim);
    }
}
