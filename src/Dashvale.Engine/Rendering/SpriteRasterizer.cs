namespace Dashvale.Engine.Rendering;

/// <summary>
/// Paints a sprite's recorded shapes into RGBA pixels (top row first), with smooth edges from
/// each shape's distance to the pixel centre. Text commands are left to the backend, which
/// has the fonts. Transparent pixels keep the colour of the nearest edge at alpha 0, so a
/// filtered texture shows no dark fringe.
/// </summary>
public static class SpriteRasterizer
{
    public static byte[] Rasterize(Sprite sprite)
    {
        int w = sprite.width, h = sprite.height;
        var px = new float[w * h * 4];
        foreach (var cmd in sprite.commands)
        {
            switch (cmd.kind)
            {
                case CanvasCommandKind.Circle:
                    Fill(px, w, h, cmd.position.X - cmd.radius, cmd.position.Y - cmd.radius, cmd.position.X + cmd.radius, cmd.position.Y + cmd.radius, cmd.color, (x, y) => cmd.radius - Vector2.Distance(new Vector2(x, y), cmd.position));
                    break;
                case CanvasCommandKind.Ring:
                    {
                        float outer = cmd.radius, inner = cmd.radius - cmd.thickness;
                        Fill(px, w, h, cmd.position.X - outer, cmd.position.Y - outer, cmd.position.X + outer, cmd.position.Y + outer, cmd.color, (x, y) =>
                        {
                            float d = Vector2.Distance(new Vector2(x, y), cmd.position);
                            return MathF.Min(outer - d, d - inner);
                        });
                        break;
                    }

                case CanvasCommandKind.Rectangle:
                    Fill(px, w, h, cmd.position.X, cmd.position.Y, cmd.position.X + cmd.size.X, cmd.position.Y + cmd.size.Y, cmd.color, (x, y) => RoundedBox(x, y, cmd.position, cmd.size, 0f));
                    break;
                case CanvasCommandKind.RoundedRectangle:
                    Fill(px, w, h, cmd.position.X, cmd.position.Y, cmd.position.X + cmd.size.X, cmd.position.Y + cmd.size.Y, cmd.color, (x, y) => RoundedBox(x, y, cmd.position, cmd.size, cmd.radius));
                    break;
                case CanvasCommandKind.VerticalGradient:
                    FillGradient(px, w, h, cmd);
                    break;
                case CanvasCommandKind.Polygon:
                    FillPolygon(px, w, h, cmd);
                    break;
                case CanvasCommandKind.Line:
                    {
                        var a = cmd.position;
                        var b = cmd.size;
                        float r = cmd.thickness * 0.5f;
                        Fill(px, w, h, MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r, cmd.color, (x, y) => r - SegmentDistance(new Vector2(x, y), a, b));
                        break;
                    }
            }
        }

        return ToBytes(px, w, h);
    }

    /// <summary>Signed distance inside a rounded box: positive inside, in pixels.</summary>
    private static float RoundedBox(float x, float y, Vector2 topLeft, Vector2 size, float radius)
    {
        var half = size * 0.5f;
        var centre = topLeft + half;
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        float qx = MathF.Abs(x - centre.X) - (half.X - radius);
        float qy = MathF.Abs(y - centre.Y) - (half.Y - radius);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f);
        return radius - outside;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }

    private static void FillPolygon(float[] px, int w, int h, CanvasCommand cmd)
    {
        var pts = cmd.points;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float area = 0f;
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            area += (p.X * q.Y) - (q.X * p.Y);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        float sign = area >= 0f ? 1f : -1f;
        Fill(px, w, h, minX, minY, maxX, maxY, cmd.color, (x, y) =>
        {
            // Inside a convex polygon is inside every edge; the nearest edge gives the distance.
            float d = float.MaxValue;
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                var edge = b - a;
                float len = edge.Length();
                if (len < 1e-6f)
                {
                    continue;
                }

                float cross = ((edge.X * (y - a.Y)) - (edge.Y * (x - a.X))) / len;
                d = MathF.Min(d, cross * sign);
            }

            return d;
        });
    }

    private static void FillGradient(float[] px, int w, int h, CanvasCommand cmd)
    {
        float top = cmd.position.Y, height = MathF.Max(cmd.size.Y, 1e-3f);
        int x0 = Math.Max(0, (int)MathF.Floor(cmd.position.X)), x1 = Math.Min(w, (int)MathF.Ceiling(cmd.position.X + cmd.size.X));
        int y0 = Math.Max(0, (int)MathF.Floor(top)), y1 = Math.Min(h, (int)MathF.Ceiling(top + cmd.size.Y));
        for (int y = y0; y < y1; y++)
        {
            var c = Color.Lerp(cmd.color, cmd.color2, ((y + 0.5f) - top) / height);
            for (int x = x0; x < x1; x++)
            {
                float cover = Coverage(RoundedBox(x + 0.5f, y + 0.5f, cmd.position, cmd.size, 0f));
                Blend(px, ((y * w) + x) * 4, c, cover);
            }
        }
    }

    private static void Fill(float[] px, int w, int h, float minX, float minY, float maxX, float maxY, Color color, Func<float, float, float> inside)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX - 1)), x1 = Math.Min(w, (int)MathF.Ceiling(maxX + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(minY - 1)), y1 = Math.Min(h, (int)MathF.Ceiling(maxY + 1));
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float cover = Coverage(inside(x + 0.5f, y + 0.5f));
                if (cover > 0f)
                {
                    Blend(px, ((y * w) + x) * 4, color, cover);
                }
            }
        }
    }

    private static float Coverage(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    /// <summary>Paints a colour over a pixel ("over" with straight alpha).</summary>
    private static void Blend(float[] px, int i, Color c, float cover)
    {
        float sa = c.a * cover;
        if (sa <= 0f)
        {
            return;
        }

        float da = px[i + 3];
        float oa = sa + (da * (1f - sa));
        px[i] = ((c.r * sa) + (px[i] * da * (1f - sa))) / oa;
        px[i + 1] = ((c.g * sa) + (px[i + 1] * da * (1f - sa))) / oa;
        px[i + 2] = ((c.b * sa) + (px[i + 2] * da * (1f - sa))) / oa;
        px[i + 3] = oa;
    }

    private static byte[] ToBytes(float[] px, int w, int h)
    {
        var bytes = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++)
        {
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(px[i] * 255f), 0, 255);
        }

        BleedEdges(bytes, w, h);
        return bytes;
    }

    /// <summary>Gives fully transparent pixels the colour of a painted neighbour, a few pixels deep.</summary>
    private static void BleedEdges(byte[] bytes, int w, int h)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            var source = (byte[])bytes.Clone();
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int i = ((y * w) + x) * 4;
                    if (source[i + 3] != 0 || (source[i] | source[i + 1] | source[i + 2]) != 0)
                    {
                        continue;
                    }

                    for (int k = 0; k < 4; k++)
                    {
                        int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0);
                        int ny = y + (k == 2 ? 1 : k == 3 ? -1 : 0);
                        if (nx < 0 || ny < 0 || nx >= w || ny >= h)
                        {
                            continue;
                        }

                        int j = ((ny * w) + nx) * 4;
                        if (source[j + 3] != 0 || (source[j] | source[j + 1] | source[j + 2]) != 0)
                        {
                            bytes[i] = source[j];
                            bytes[i + 1] = source[j + 1];
                            bytes[i + 2] = source[j + 2];
                            break;
                        }
                    }
                }
            }
        }
    }
}
