using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Rendering;

/// <summary>
/// Paints the draw list into an RGB image on the CPU, for captures where no window draws:
/// sprites (scaled, turned, flipped, tinted, scrolled), rectangles, particles and clips.
/// Text needs the window's font and is left out. Slow next to the GPU, so it runs only when
/// a capture asks for a frame.
/// </summary>
public sealed class SoftwareRenderer
{
    private readonly Dictionary<int, byte[]> sprites = [];
    private readonly DrawListBuilder builder = new();
    private readonly Stack<Vector4> clips = new();

    /// <summary>The scene as the main camera sees it, top row first.</summary>
    public (int width, int height, byte[] rgb) Render(GameRuntime runtime, Camera? camera = null)
    {
        camera ??= Camera.main;
        int w = Math.Max(1, runtime.screenWidth), h = Math.Max(1, runtime.screenHeight);
        var background = (camera?.backgroundColor ?? Color.black).ToBytes();
        var rgb = new byte[w * h * 3];
        for (int i = 0; i < rgb.Length; i += 3)
        {
            rgb[i] = background.r;
            rgb[i + 1] = background.g;
            rgb[i + 2] = background.b;
        }

        clips.Clear();
        var items = builder.Build(runtime, camera);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.kind)
            {
                case DrawItemKind.Sprite:
                case DrawItemKind.Rectangle:
                    Quad(rgb, w, h, item);
                    break;
                case DrawItemKind.Circle:
                    Disc(rgb, w, h, item);
                    break;
                case DrawItemKind.BeginClip:
                    clips.Push(clips.Count > 0 ? Intersect(item.clip, clips.Peek()) : item.clip);
                    break;
                case DrawItemKind.EndClip:
                    if (clips.Count > 0)
                    {
                        clips.Pop();
                    }

                    break;
            }
        }

        // Painted once in a long while: the list would otherwise hold that frame's objects until the next capture.
        builder.Clear();
        return (w, h, rgb);
    }

    private static Vector4 Intersect(Vector4 a, Vector4 b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Z, b.X + b.Z), y1 = MathF.Min(a.Y + a.W, b.Y + b.W);
        return new Vector4(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>The pixel range to paint, in image rows (top first), cut to the clip.</summary>
    private (int x0, int y0, int x1, int y1) Bounds(int w, int h, float minX, float minY, float maxX, float maxY)
    {
        if (clips.Count > 0)
        {
            var c = clips.Peek();
            minX = MathF.Max(minX, c.X);
            minY = MathF.Max(minY, c.Y);
            maxX = MathF.Min(maxX, c.X + c.Z);
            maxY = MathF.Min(maxY, c.Y + c.W);
        }

        // Viewport y runs up; image rows run down.
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(w, (int)MathF.Ceiling(maxX));
        int r0 = Math.Max(0, (int)MathF.Floor(h - maxY)), r1 = Math.Min(h, (int)MathF.Ceiling(h - minY));
        return (x0, r0, x1, r1);
    }

    private void Quad(byte[] rgb, int w, int h, in DrawItem item)
    {
        float sw = MathF.Abs(item.size.X), sh = MathF.Abs(item.size.Y);
        if (sw < 0.5f || sh < 0.5f)
        {
            return;
        }

        float angle = item.rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);

        // The quad's corners around the pivot, turned, for the pixel range.
        float left = -item.pivot.X * sw, bottom = -item.pivot.Y * sh;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            float lx = left + ((k & 1) * sw), ly = bottom + ((k >> 1) * sh);
            float x = item.position.X + (lx * cos) - (ly * sin), y = item.position.Y + (lx * sin) + (ly * cos);
            minX = MathF.Min(minX, x);
            minY = MathF.Min(minY, y);
            maxX = MathF.Max(maxX, x);
            maxY = MathF.Max(maxY, y);
        }

        var (x0, r0, x1, r1) = Bounds(w, h, minX, minY, maxX, maxY);
        byte[]? texels = item.sprite == null ? null : Texels(item.sprite);
        int tw = item.sprite?.width ?? 1, th = item.sprite?.height ?? 1;
        for (int row = r0; row < r1; row++)
        {
            float py = h - row - 0.5f;
            for (int x = x0; x < x1; x++)
            {
                // Back into the quad's own frame: u, v from its bottom-left, 0..1.
                float dx = x + 0.5f - item.position.X, dy = py - item.position.Y;
                float lx = (dx * cos) + (dy * sin), ly = (-dx * sin) + (dy * cos);
                float u = (lx - left) / sw, v = (ly - bottom) / sh;
                if (u < 0f || u >= 1f || v < 0f || v >= 1f)
                {
                    continue;
                }

                Color c = item.color;
                if (texels != null)
                {
                    if (item.size.X < 0f)
                    {
                        u = 1f - u;
                    }

                    if (item.size.Y < 0f)
                    {
                        v = 1f - v;
                    }

                    // Texture rows run down from the top; the offset wraps.
                    float tu = u + item.textureOffset.X, tv = (1f - v) - item.textureOffset.Y;
                    tu -= MathF.Floor(tu);
                    tv -= MathF.Floor(tv);
                    int tx = Math.Min(tw - 1, (int)(tu * tw)), ty = Math.Min(th - 1, (int)(tv * th));
                    int t = ((ty * tw) + tx) * 4;
                    c = new Color(c.r * texels[t] / 255f, c.g * texels[t + 1] / 255f, c.b * texels[t + 2] / 255f, c.a * texels[t + 3] / 255f);
                }

                Blend(rgb, ((row * w) + x) * 3, c);
            }
        }
    }

    private void Disc(byte[] rgb, int w, int h, in DrawItem item)
    {
        float r = item.size.X;
        var (x0, r0, x1, r1) = Bounds(w, h, item.position.X - r, item.position.Y - r, item.position.X + r, item.position.Y + r);
        for (int row = r0; row < r1; row++)
        {
            float py = h - row - 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float dx = x + 0.5f - item.position.X, dy = py - item.position.Y;
                if ((dx * dx) + (dy * dy) <= r * r)
                {
                    Blend(rgb, ((row * w) + x) * 3, item.color);
                }
            }
        }
    }

    private byte[] Texels(Sprite sprite)
    {
        if (!sprites.TryGetValue(sprite.id, out var texels))
        {
            texels = SpriteRasterizer.Rasterize(sprite);
            sprites[sprite.id] = texels;
        }

        return texels;
    }

    private static void Blend(byte[] rgb, int i, Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        if (a <= 0f)
        {
            return;
        }

        rgb[i] = (byte)((rgb[i] * (1f - a)) + (Math.Clamp(c.r, 0f, 1f) * 255f * a));
        rgb[i + 1] = (byte)((rgb[i + 1] * (1f - a)) + (Math.Clamp(c.g, 0f, 1f) * 255f * a));
        rgb[i + 2] = (byte)((rgb[i + 2] * (1f - a)) + (Math.Clamp(c.b, 0f, 1f) * 255f * a));
    }
}
