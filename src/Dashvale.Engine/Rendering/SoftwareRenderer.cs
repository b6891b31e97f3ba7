using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Dashvale.Engine.Loop;
using Dashvale.Engine.UI;
using SkiaSharp;

namespace Dashvale.Engine.Rendering;

/// <summary>
/// Paints the draw list on the CPU with SkiaSharp, for captures where no window draws: the
/// same sprite pixels and the same font as the window, so headless pictures show the score
/// and the labels. The surface, the pixel buffer and large textures resampled to the size they
/// are drawn at are kept from one capture to the next; a capture paints only when asked for a frame.
/// A frame can also be kept as its draw list and painted later (<see cref="Keep"/>, <see cref="PaintKept"/>):
/// the game's own pictures are mostly replaced before anyone looks at them.
/// </summary>
public sealed class SoftwareRenderer : IDisposable
{
    // Textures of this many pixels or more that are drawn smaller are resampled once for each
    // size they are drawn at; the background's downscale was most of a capture's painting.
    private const int ScaledFromPixels = 256 * 256;
    private const int ScaledKept = 16;

    // Skia's own pixel order: its filtered draws into it took a fifth of the time they took into RGBA.
    private const SKColorType Pixels = SKColorType.Bgra8888;

    // Counted in captures: a picture from a file goes once that many have not drawn it.
    private readonly TextureCache<SKImage> sprites = new(static (_, image) => image.Dispose());
    private readonly Dictionary<(int sprite, int width, int height), (SKImage image, int used)> scaled = [];
    private readonly List<(int, int, int)> stale = [];
    private readonly Dictionary<uint, SKColorFilter> tints = [];
    private readonly Dictionary<float, (SKFont font, float baseline)> fonts = [];
    private readonly List<Sprite> missing = [];
    private readonly DrawListBuilder builder = new();
    private readonly DrawListBuilder kept = new();
    private (Color background, int width, int height)? keptFrame;
    private readonly SKPaint paint = new() { IsAntialias = true };
    private readonly SKSamplingOptions sampling = new(SKFilterMode.Linear);
    private readonly SKSamplingOptions unfiltered = new(SKFilterMode.Nearest);
    private SKSurface? surface;
    private byte[] rgb = [];
    private int surfaceWidth, surfaceHeight;
    private int captures;

    /// <summary>
    /// The scene as the camera (the main one when null) sees it, top row first. The pixels
    /// are this renderer's own buffer, valid until it next renders: copy them to keep them.
    /// </summary>
    public (int width, int height, byte[] rgb) Render(GameRuntime runtime, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        camera ??= Camera.main;
        int w = Math.Max(1, runtime.screenWidth), h = Math.Max(1, runtime.screenHeight);
        return Render(runtime, camera, new Vector4(0f, 0f, w, h), w, h);
    }

    /// <summary>
    /// A camera's own shot: its playfield without the bars of a wide viewport, at the size
    /// <see cref="FrameCapture.ShotSize"/> gives (the camera's pixel size here, nothing scales it).
    /// </summary>
    public (int width, int height, byte[] rgb) RenderCamera(GameRuntime runtime, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(camera);
        var field = runtime.playfield;
        return Render(runtime, camera, new Vector4(field.x, field.y, field.width, field.height), Math.Max(1, field.width), Math.Max(1, field.height));
    }

    /// <summary>
    /// Keeps the scene as <see cref="Render(GameRuntime, Camera?)"/> would paint it now, as a draw
    /// list, for <see cref="PaintKept"/>; replaces whatever was kept before. Costs a draw list, not a picture.
    /// </summary>
    public void Keep(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var camera = Camera.main;
        int w = Math.Max(1, runtime.screenWidth), h = Math.Max(1, runtime.screenHeight);
        kept.Build(runtime, camera, new Vector4(0f, 0f, w, h));
        keptFrame = (camera?.backgroundColor ?? Color.black, w, h);
    }

    /// <summary>Paints the frame <see cref="Keep"/> kept, and forgets it; null when nothing is kept.</summary>
    public (int width, int height, byte[] rgb)? PaintKept()
    {
        if (keptFrame is not { } frame)
        {
            return null;
        }

        keptFrame = null;
        return Paint(kept, frame.background, frame.width, frame.height);
    }

    private (int width, int height, byte[] rgb) Render(GameRuntime runtime, Camera? camera, Vector4 area, int w, int h)
    {
        builder.Build(runtime, camera, area);
        return Paint(builder, camera?.backgroundColor ?? Color.black, w, h);
    }

    private (int width, int height, byte[] rgb) Paint(DrawListBuilder list, Color background, int w, int h)
    {
        var canvas = Surface(w, h).Canvas;
        captures++;
        sprites.NextFrame();
        canvas.Clear(TextPainter.ToSkia(background.WithAlpha(1f)));

        var items = list.Items;
        PrepareSprites(items);
        int clipDepth = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.kind)
            {
                case DrawItemKind.Sprite:
                case DrawItemKind.Rectangle:
                    Quad(canvas, h, item);
                    break;
                case DrawItemKind.Circle:
                    paint.ColorFilter = null;
                    paint.Color = TextPainter.ToSkia(item.color);
                    canvas.DrawCircle(item.position.X, h - item.position.Y, item.size.X, paint);
                    break;
                case DrawItemKind.Text:
                    Label(canvas, h, item);
                    break;
                case DrawItemKind.BeginClip:
                    {
                        // Whole pixels, as the window's scissor takes them; nested clips intersect.
                        var c = item.clip;
                        canvas.Save();
                        canvas.ClipRect(SKRect.Create((int)c.X, (int)(h - c.Y - c.W), (int)MathF.Ceiling(c.Z), (int)MathF.Ceiling(c.W)));
                        clipDepth++;
                        break;
                    }

                case DrawItemKind.EndClip:
                    if (clipDepth > 0)
                    {
                        canvas.Restore();
                        clipDepth--;
                    }

                    break;
            }
        }

        while (clipDepth-- > 0)
        {
            canvas.Restore();
        }

        // Painted once in a long while: the list would otherwise hold that frame's objects until the next capture.
        list.Clear();
        DropUnusedScaled();
        ReadRgb(w, h);
        return (w, h, rgb);
    }

    public void Dispose()
    {
        sprites.Clear();
        foreach (var (image, _) in scaled.Values)
        {
            image.Dispose();
        }

        foreach (var tint in tints.Values)
        {
            tint.Dispose();
        }

        foreach (var (font, _) in fonts.Values)
        {
            font.Dispose();
        }

        scaled.Clear();
        tints.Clear();
        fonts.Clear();
        paint.Dispose();
        surface?.Dispose();
        surface = null;
    }

    private SKSurface Surface(int w, int h)
    {
        if (surface == null || w != surfaceWidth || h != surfaceHeight)
        {
            surface?.Dispose();
            surface = SKSurface.Create(new SKImageInfo(w, h, Pixels, SKAlphaType.Premul))
                ?? throw new InvalidOperationException("No " + w + " x " + h + " drawing surface could be made.");
            surfaceWidth = w;
            surfaceHeight = h;
            rgb = new byte[w * h * 3];
        }

        return surface;
    }

    // Runs once per capture over every pixel, four pixels a step: sixteen BGRA bytes packed to
    // twelve RGB, the last four of each store written over by the next.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReadRgb(int w, int h)
    {
        var pixmap = surface!.PeekPixels();
        var bgra = pixmap.GetPixelSpan();
        int rowBytes = pixmap.RowBytes;
        var pack = Vector128.Create((byte)2, 1, 0, 6, 5, 4, 10, 9, 8, 14, 13, 12, 0xFF, 0xFF, 0xFF, 0xFF);
        var target = rgb.AsSpan();
        for (int y = 0; y < h; y++)
        {
            var row = bgra.Slice(y * rowBytes, w * 4);
            int s = 0, d = y * w * 3;
            for (; s + 16 <= row.Length && d + 16 <= target.Length; s += 16, d += 12)
            {
                Vector128.Shuffle(Vector128.Create(row.Slice(s, 16)), pack).CopyTo(target.Slice(d, 16));
            }

            for (; s < row.Length; s += 4, d += 3)
            {
                target[d] = row[s + 2];
                target[d + 1] = row[s + 1];
                target[d + 2] = row[s];
            }
        }
    }

    /// <summary>Rasterizes, on all cores at once, every sprite of the list not painted before.</summary>
    private void PrepareSprites(IReadOnlyList<DrawItem> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var sprite = items[i].sprite;
            if (items[i].kind == DrawItemKind.Sprite && sprite != null && !sprites.Contains(sprite) && !missing.Contains(sprite))
            {
                missing.Add(sprite);
            }
        }

        if (missing.Count == 0)
        {
            return;
        }

        var pixels = SpriteRasterizer.RasterizeAll(missing);
        for (int i = 0; i < missing.Count; i++)
        {
            var s = missing[i];
            sprites.Add(s, Premultiplied(s.width, s.height, pixels[i]));
        }

        missing.Clear();
    }

    /// <summary>
    /// The rasterizer's straight-alpha RGBA as a premultiplied image in the surface's order,
    /// marked opaque when no pixel shows through: converted once here, not on every draw.
    /// </summary>
    private static SKImage Premultiplied(int width, int height, byte[] straight)
    {
        bool opaque = true;
        for (int i = 3; i < straight.Length; i += 4)
        {
            if (straight[i] != 255)
            {
                opaque = false;
                break;
            }
        }

        var source = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var target = new SKImageInfo(width, height, Pixels, opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
        using var straightImage = SKImage.FromPixelCopy(source, straight);
        var bitmap = new SKBitmap(target);
        if (!straightImage.ReadPixels(target, bitmap.GetPixels(), bitmap.RowBytes, 0, 0))
        {
            bitmap.Dispose();
            throw new InvalidOperationException("The sprite's pixels could not be converted.");
        }

        bitmap.SetImmutable();
        using (bitmap)
        {
            return SKImage.FromBitmap(bitmap);
        }
    }

    /// <summary>
    /// The sprite's picture for a w x h pixel box: its own when it is small or not drawn smaller,
    /// else a copy resampled to the box once and kept while it is drawn.
    /// </summary>
    private SKImage Scaled(Sprite sprite, float w, float h)
    {
        sprites.TryGet(sprite, out var image);
        int sw = (int)MathF.Round(w), sh = (int)MathF.Round(h);
        if (image.Width * image.Height < ScaledFromPixels || sw < 1 || sh < 1 || (sw >= image.Width && sh >= image.Height))
        {
            return image;
        }

        var key = (sprite.id, sw, sh);
        if (scaled.TryGetValue(key, out var entry))
        {
            scaled[key] = (entry.image, captures);
            return entry.image;
        }

        // Filtered as the draw itself was, once: a cubic resampler looked no different and took twelve times as long.
        var info = new SKImageInfo(sw, sh, Pixels, image.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawImage(image, SKRect.Create(sw, sh), sampling);
        }

        bitmap.SetImmutable();
        SKImage copy;
        using (bitmap)
        {
            copy = SKImage.FromBitmap(bitmap);
        }

        scaled[key] = (copy, captures);
        return copy;
    }

    /// <summary>Past a few copies, those this capture did not draw go: a sprite whose size keeps changing must not fill the memory.</summary>
    private void DropUnusedScaled()
    {
        if (scaled.Count <= ScaledKept)
        {
            return;
        }

        foreach (var (key, entry) in scaled)
        {
            if (entry.used != captures)
            {
                stale.Add(key);
            }
        }

        foreach (var key in stale)
        {
            scaled[key].image.Dispose();
            scaled.Remove(key);
        }

        stale.Clear();
    }

    private void Quad(SKCanvas canvas, int h, in DrawItem item)
    {
        float w = MathF.Abs(item.size.X), hh = MathF.Abs(item.size.Y);
        if (w <= 0f || hh <= 0f)
        {
            return;
        }

        canvas.Save();
        canvas.Translate(item.position.X, h - item.position.Y);
        if (item.rotation != 0f)
        {
            // Counter-clockwise in the viewport, whose y runs up; the canvas's runs down.
            canvas.RotateDegrees(-item.rotation);
        }

        var dest = SKRect.Create(-item.pivot.X * w, -(1f - item.pivot.Y) * hh, w, hh);
        if (item.kind == DrawItemKind.Rectangle || item.sprite == null)
        {
            paint.ColorFilter = null;
            paint.Color = TextPainter.ToSkia(item.color);
            canvas.DrawRect(dest, paint);
            canvas.Restore();
            return;
        }

        var image = Scaled(item.sprite, w, hh);
        if (item.rotation == 0f && item.size.X > 0f && item.size.Y > 0f && image.Width == (int)MathF.Round(w) && image.Height == (int)MathF.Round(hh))
        {
            canvas.Restore();
            Aligned(canvas, image, (int)MathF.Round(item.position.X + dest.Left), (int)MathF.Round(h - item.position.Y + dest.Top), item);
            return;
        }

        if (item.size.X < 0f || item.size.Y < 0f)
        {
            canvas.Translate(dest.MidX, dest.MidY);
            canvas.Scale(item.size.X < 0f ? -1f : 1f, item.size.Y < 0f ? -1f : 1f);
            canvas.Translate(-dest.MidX, -dest.MidY);
        }

        paint.Color = SKColors.White;
        paint.ColorFilter = Tint(item.color);
        if (item.textureOffset == Vector2.Zero)
        {
            canvas.DrawImage(image, dest, sampling, paint);
        }
        else
        {
            Scrolled(canvas, image, dest, item.textureOffset);
        }

        paint.ColorFilter = null;
        canvas.Restore();
    }

    /// <summary>
    /// A picture the size of its box, upright, placed on whole pixels and copied without
    /// filtering: a filtered draw of a screen-sized picture took twelve times as long as the
    /// copy, and the shift is at most half a pixel. A scrolling texture is drawn twice side by side (four times
    /// when it scrolls both ways), clipped to its box.
    /// </summary>
    private void Aligned(SKCanvas canvas, SKImage image, int left, int top, in DrawItem item)
    {
        int w = image.Width, h = image.Height;
        paint.Color = SKColors.White;
        paint.ColorFilter = Tint(item.color);
        var offset = item.textureOffset;
        if (offset == Vector2.Zero)
        {
            canvas.DrawImage(image, left, top, unfiltered, paint);
            paint.ColorFilter = null;
            return;
        }

        // Where the texture starts, as the window's source rectangle (offset.X, -offset.Y) has it.
        int u = (int)MathF.Round((offset.X - MathF.Floor(offset.X)) * w) % w;
        int v = (int)MathF.Round((-offset.Y - MathF.Floor(-offset.Y)) * h) % h;
        canvas.Save();
        canvas.ClipRect(SKRect.Create(left, top, w, h));
        for (int i = 0; i < (u == 0 ? 1 : 2); i++)
        {
            for (int j = 0; j < (v == 0 ? 1 : 2); j++)
            {
                canvas.DrawImage(image, left - u + (i * w), top - v + (j * h), unfiltered, paint);
            }
        }

        canvas.Restore();
        paint.ColorFilter = null;
    }

    /// <summary>
    /// A scrolling texture wraps: the picture is drawn as up to four pieces cut at the wrap
    /// point (a repeating image shader gives the same and was ten times slower).
    /// </summary>
    private void Scrolled(SKCanvas canvas, SKImage image, SKRect dest, Vector2 offset)
    {
        float tw = image.Width, th = image.Height;

        // Where the texture starts, as the window's source rectangle (offset.X, -offset.Y) has it.
        float u = offset.X - MathF.Floor(offset.X), v = -offset.Y - MathF.Floor(-offset.Y);
        Span<float> us = [u, 1f, 0f, u];
        Span<float> vs = [v, 1f, 0f, v];
        float x = dest.Left;
        for (int i = 0; i < 2; i++)
        {
            float du = us[(i * 2) + 1] - us[i * 2];
            if (du <= 0f)
            {
                continue;
            }

            float y = dest.Top;
            for (int j = 0; j < 2; j++)
            {
                float dv = vs[(j * 2) + 1] - vs[j * 2];
                if (dv <= 0f)
                {
                    continue;
                }

                var source = SKRect.Create(us[i * 2] * tw, vs[j * 2] * th, du * tw, dv * th);
                canvas.DrawImage(image, source, SKRect.Create(x, y, du * dest.Width, dv * dest.Height), sampling, paint);
                y += dv * dest.Height;
            }

            x += du * dest.Width;
        }
    }

    /// <summary>A filter multiplying every channel by the tint, as the window's tinted draw does; none for white.</summary>
    private SKColorFilter? Tint(Color color)
    {
        var c = TextPainter.ToSkia(color);
        if (c == SKColors.White)
        {
            return null;
        }

        uint key = (uint)c;
        if (!tints.TryGetValue(key, out var filter))
        {
            filter = SKColorFilter.CreateBlendMode(c, SKBlendMode.Modulate);
            tints[key] = filter;
        }

        return filter;
    }

    private void Label(SKCanvas canvas, int h, in DrawItem item)
    {
        if (string.IsNullOrEmpty(item.text) || item.fontSize <= 0f)
        {
            return;
        }

        if (!fonts.TryGetValue(item.fontSize, out var entry))
        {
            var font = GameFont.shared.CreateDrawingFont(item.fontSize, out float baseline);
            if (font == null)
            {
                return;
            }

            entry = (font, baseline);
            fonts[item.fontSize] = entry;
        }

        paint.ColorFilter = null;
        paint.Color = TextPainter.ToSkia(item.color);
        TextPainter.Draw(canvas, entry.font, entry.baseline, item.text, item.position.X, h - item.position.Y - item.size.Y, item.size.X, item.size.Y, item.fontSize, item.alignment, paint);
    }
}
