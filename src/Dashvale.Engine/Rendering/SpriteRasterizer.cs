using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dashvale.Engine.UI;
using SkiaSharp;

namespace Dashvale.Engine.Rendering;

/// <summary>
/// Paints a sprite's recorded shapes and text into RGBA pixels (top row first, straight alpha)
/// with SkiaSharp's antialiasing, the same pixels for the window and for headless frames.
/// Transparent pixels keep the colour of the nearest edge at alpha 0, so a filtered texture
/// shows no dark fringe.
/// </summary>
public static class SpriteRasterizer
{

    /// <summary>
    /// The sprite's pixels, <see cref="PixelSize"/> large: at its own size, or with
    /// <paramref name="scale"/> above 1 larger, for a window that shows it larger.
    /// </summary>
    public static byte[] Rasterize(Sprite sprite, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var (w, h) = PixelSize(sprite, scale);
        var rgba = new byte[w * h * 4];
        Paint(w, h, w / (float)sprite.width, h / (float)sprite.height, sprite.commands, rgba);
        return rgba;
    }

    /// <summary>The size of the sprite's pixels at a raster scale: its own size at 1, rounded up otherwise.</summary>
    public static (int width, int height) PixelSize(Sprite sprite, float scale)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!(scale > 0f) || scale == 1f)
        {
            return (sprite.width, sprite.height);
        }

        return (Math.Max(1, (int)MathF.Ceiling(sprite.width * scale)), Math.Max(1, (int)MathF.Ceiling(sprite.height * scale)));
    }

    /// <summary>
    /// Paints one of every shape but text on a scrap canvas, so the first real sprites find
    /// the drawing code compiled and the native side ready. Meant for a spare core while the
    /// scene loads; touches no shared state.
    /// </summary>
    public static void WarmUp()
    {
        var canvas = new VectorCanvas(16, 16);
        canvas.VerticalGradient(0, 0, 16, 16, Color.white, Color.gray);
        canvas.Circle(new Vector2(8, 8), 5, Color.red);
        canvas.Ring(new Vector2(8, 8), 6, 1, Color.black);
        canvas.Rectangle(1, 1, 3, 3, Color.black);
        canvas.RoundedRectangle(2, 2, 8, 6, 2, Color.white.WithAlpha(0.5f));
        canvas.Polygon(Color.black, new Vector2(0, 0), new Vector2(6, 0), new Vector2(0, 6));
        canvas.Line(new Vector2(0, 15), new Vector2(15, 0), 1.5f, Color.red);
        Paint(16, 16, 1f, 1f, canvas.Commands, new byte[16 * 16 * 4]);
    }

    /// <summary>Every sprite's pixels, in the order given, painted on all cores (at a raster scale, as <see cref="Rasterize"/>).</summary>
    public static byte[][] RasterizeAll(IReadOnlyList<Sprite> sprites, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var result = new byte[sprites.Count][];
        if (sprites.Count == 1)
        {
            result[0] = Rasterize(sprites[0], scale);
            return result;
        }

        // Largest first, so one big picture does not start last and hold up the rest.
        var order = new int[sprites.Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) => ((long)sprites[b].width * sprites[b].height).CompareTo((long)sprites[a].width * sprites[a].height));
        Parallel.For(0, order.Length, k => result[order[k]] = Rasterize(sprites[order[k]], scale));
        return result;
    }

    private static void Paint(int w, int h, float scaleX, float scaleY, IReadOnlyList<CanvasCommand> commands, byte[] rgba)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, pin.AddrOfPinnedObject(), w * 4);
            using var paint = new SKPaint { IsAntialias = true };
            var canvas = surface.Canvas;
            if (scaleX != 1f || scaleY != 1f)
            {
                canvas.Scale(scaleX, scaleY);
            }

            foreach (var cmd in commands)
            {
                Draw(canvas, paint, cmd);
            }

            canvas.Flush();
        }
        finally
        {
            pin.Free();
        }

        Unpremultiply(rgba);
        BleedEdges(rgba, w, h);
    }

    private static void Draw(SKCanvas canvas, SKPaint paint, CanvasCommand cmd)
    {
        // One paint serves all commands, so whatever a case may change is reset first. The stroke
        // width is not, because only stroked shapes use it and each sets its own.
        paint.Shader = null;
        paint.Style = SKPaintStyle.Fill;
        paint.StrokeCap = SKStrokeCap.Butt;
        paint.Color = TextPainter.ToSkia(cmd.color);
        var at = cmd.position;
        switch (cmd.kind)
        {
            case CanvasCommandKind.Circle:
                canvas.DrawCircle(at.X, at.Y, cmd.radius, paint);
                break;
            case CanvasCommandKind.Ring:
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = cmd.thickness;
                // A stroke is centred on its path, so the circle is pulled in by half the
                // thickness to keep the outer edge at the radius: radius 6 and thickness 1 draw at
                // 5.5 and cover 5 to 6.
                canvas.DrawCircle(at.X, at.Y, cmd.radius - (cmd.thickness / 2f), paint);
                break;
            case CanvasCommandKind.Rectangle:
                canvas.DrawRect(at.X, at.Y, cmd.size.X, cmd.size.Y, paint);
                break;
            case CanvasCommandKind.RoundedRectangle:
                {
                    // Corners are limited to half the shorter side: an 8 x 6 box asked for radius
                    // 5 gets 3.
                    float r = MathF.Min(cmd.radius, MathF.Min(cmd.size.X, cmd.size.Y) / 2f);
                    canvas.DrawRoundRect(SKRect.Create(at.X, at.Y, cmd.size.X, cmd.size.Y), r, r, paint);
                    break;
                }

            case CanvasCommandKind.VerticalGradient:
                {
                    using var shader = SKShader.CreateLinearGradient(
                        new SKPoint(0f, at.Y), new SKPoint(0f, at.Y + cmd.size.Y), [TextPainter.ToSkia(cmd.color), TextPainter.ToSkia(cmd.color2)], SKShaderTileMode.Clamp);
                    paint.Shader = shader;
                    canvas.DrawRect(at.X, at.Y, cmd.size.X, cmd.size.Y, paint);
                    paint.Shader = null;
                    break;
                }

            case CanvasCommandKind.Polygon:
                {
                    using var builder = new SKPathBuilder();
                    // The first point is read without a check, so a polygon command must carry at
                    // least one.
                    builder.MoveTo(cmd.points[0].X, cmd.points[0].Y);
                    for (int i = 1; i < cmd.points.Length; i++)
                    {
                        builder.LineTo(cmd.points[i].X, cmd.points[i].Y);
                    }

                    builder.Close();
                    using var path = builder.Detach();
                    canvas.DrawPath(path, paint);
                    break;
                }

            case CanvasCommandKind.Line:
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = cmd.thickness;
                paint.StrokeCap = SKStrokeCap.Round;
                // For a line, size holds the end point, not an extent. The round caps reach half
                // the thickness past both ends.
                canvas.DrawLine(at.X, at.Y, cmd.size.X, cmd.size.Y, paint);
                break;
            case CanvasCommandKind.Text:
                // For text, radius carries the font size. The font is made for this command and
                // disposed after it; when none can be made, the text is skipped.
                if (cmd.text.Length > 0 && cmd.radius > 0f)
                {
                    using var font = GameFont.shared.CreateDrawingFont(cmd.radius, out float baseline);
                    if (font != null)
                    {
                        TextPainter.Draw(canvas, font, baseline, cmd.text, at.X, at.Y, cmd.size.X, cmd.size.Y, cmd.radius, cmd.alignment, paint);
                    }
                }

                break;
        }
    }

    // Run once per sprite at start-up, over many pixels: compiled optimized from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Unpremultiply(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a is 0 or 255)
            {
                continue;
            }

            // Adding half of alpha rounds to nearest: a stored 64 at alpha 128 gives (16320 + 64)
            // / 128 = 128. The cap keeps a channel larger than its alpha from wrapping in the byte
            // cast.
            rgba[i] = (byte)Math.Min(255, ((rgba[i] * 255) + (a / 2)) / a);
            rgba[i + 1] = (byte)Math.Min(255, ((rgba[i + 1] * 255) + (a / 2)) / a);
            rgba[i + 2] = (byte)Math.Min(255, ((rgba[i + 2] * 255) + (a / 2)) / a);
        }
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of a painted neighbour (the first of right, left,
    /// below, above), two pixels deep: each of the two passes reads the picture as the pass before
    /// left it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void BleedEdges(byte[] bytes, int w, int h)
    {
        // Only the row being changed and the one above it (changed already) are kept as they
        // were; the row below is not changed yet. Two rows, not a copy of the whole picture,
        // which was one more large allocation per sprite at start-up.
        int stride = w * 4;
        var above = new byte[stride];
        var row = new byte[stride];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int y = 0; y < h; y++)
            {
                (above, row) = (row, above);
                int start = y * stride;
                Buffer.BlockCopy(bytes, start, row, 0, stride);
                for (int x = 0; x < w; x++)
                {
                    int i = x * 4;
                    if (Painted(row, i))
                    {
                        continue;
                    }

                    if (x + 1 < w && Painted(row, i + 4))
                    {
                        Lend(row, i + 4, bytes, start + i);
                    }
                    else if (x > 0 && Painted(row, i - 4))
                    {
                        Lend(row, i - 4, bytes, start + i);
                    }
                    else if (y + 1 < h && Painted(bytes, start + stride + i))
                    {
                        Lend(bytes, start + stride + i, bytes, start + i);
                    }
                    else if (y > 0 && Painted(above, i))
                    {
                        Lend(above, i, bytes, start + i);
                    }
                }
            }
        }
    }

    // A pixel with any colour or any coverage; one bled in the first pass counts in the second.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Painted(byte[] pixels, int at) => pixels[at + 3] != 0 || (pixels[at] | pixels[at + 1] | pixels[at + 2]) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Lend(byte[] from, int at, byte[] to, int into)
    {
        to[into] = from[at];
        to[into + 1] = from[at + 1];
        to[into + 2] = from[at + 2];
    }
}
