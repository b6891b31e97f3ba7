namespace Dashvale.Game.Scene;

/// <summary>
/// Draws in a character's body space (frame pixels of the upright idle figure). Every point goes
/// through the pose's body matrix, so whatever is drawn with it leans, bobs, squashes and spins
/// with the body and every skin keeps the same animation.
/// </summary>
internal readonly struct BodyPen(VectorCanvas canvas, Matrix3x2 body)
{
    public const float Outline = 3f;

    public VectorCanvas canvas { get; } = canvas;

    /// <summary>How far the body is turned, for what is not a plain point (arc angles, a look offset).</summary>
    public float turn => MathF.Atan2(body.M12, body.M11);

    public Vector2 At(Vector2 v) => Vector2.Transform(v, body);

    public Vector2[] Map(Vector2[] pts)
    {
        var mapped = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            mapped[i] = Vector2.Transform(pts[i], body);
        }

        return mapped;
    }

    public void Fill(Color colour, Vector2[] piece)
    {
        if (piece.Length >= 3)
        {
            canvas.Polygon(colour, Map(piece));
        }
    }

    /// <summary>Convex pieces with one ink rim round their union.</summary>
    public void Outlined(Color fill, params Vector2[][] pieces) => Outlined(fill, Outline, pieces);

    public void Outlined(Color fill, float width, params Vector2[][] pieces)
    {
        var mapped = new Vector2[pieces.Length][];
        for (int i = 0; i < pieces.Length; i++)
        {
            mapped[i] = Map(pieces[i]);
        }

        ArtKit.Outlined(canvas, fill, ArtPalette.Ink, width, mapped);
    }

    public void Circle(Vector2 centre, float radius, Color colour) => canvas.Circle(At(centre), radius, colour);

    public void OutlinedCircle(Vector2 centre, float radius, Color fill, float width = Outline) =>
        ArtKit.OutlinedCircle(canvas, At(centre), radius, fill, ArtPalette.Ink, width);

    public void Line(Vector2 a, Vector2 b, float thickness, Color colour) => canvas.Line(At(a), At(b), thickness, colour);

    public void OutlinedLine(Vector2 a, Vector2 b, float thickness, Color fill, float width = Outline) =>
        ArtKit.OutlinedLine(canvas, At(a), At(b), thickness, fill, ArtPalette.Ink, width);

    public void Polyline(Vector2[] pts, float thickness, Color colour) => ArtKit.Polyline(canvas, Map(pts), thickness, colour);

    /// <summary>A thick stroke along <paramref name="pts"/> with an ink rim, the rim laid first so joints stay clean.</summary>
    public void OutlinedPolyline(Vector2[] pts, float thickness, Color fill, float width = Outline)
    {
        var mapped = Map(pts);
        ArtKit.Polyline(canvas, mapped, thickness + (width * 2f), ArtPalette.Ink);
        ArtKit.Polyline(canvas, mapped, thickness, fill);
    }

    /// <summary>The part of <paramref name="shape"/> inside <paramref name="within"/>, both convex; empty when they miss.</summary>
    public void FillInside(Color colour, Vector2[] shape, Vector2[] within) => Fill(colour, Clip(shape, within));

    public static Vector2[] Turned(Vector2[] pts, Vector2 about, float angle)
    {
        var rot = Matrix3x2.CreateRotation(angle, about);
        var turned = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            turned[i] = Vector2.Transform(pts[i], rot);
        }

        return turned;
    }

    /// <summary>
    /// Cuts a polygon down to a convex one (Sutherland-Hodgman). The canvas has no clipping, so
    /// patterns are cut to the body before they are painted.
    /// </summary>
    public static Vector2[] Clip(Vector2[] subject, Vector2[] convex)
    {
        float area = 0f;
        for (int i = 0; i < convex.Length; i++)
        {
            area += Cross(convex[i], convex[(i + 1) % convex.Length]);
        }

        float sign = area >= 0f ? 1f : -1f;
        var output = new List<Vector2>(subject);
        for (int i = 0; i < convex.Length && output.Count > 0; i++)
        {
            var a = convex[i];
            var edge = convex[(i + 1) % convex.Length] - a;
            var input = output;
            output = new List<Vector2>(input.Count + 2);
            for (int j = 0; j < input.Count; j++)
            {
                var p = input[j];
                var q = input[(j + 1) % input.Count];
                float sp = sign * Cross(edge, p - a), sq = sign * Cross(edge, q - a);
                if (sp >= 0f)
                {
                    output.Add(p);
                }

                if ((sp >= 0f) != (sq >= 0f))
                {
                    output.Add(p + ((q - p) * (sp / (sp - sq))));
                }
            }
        }

        return [.. output];
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
