using System.Runtime.InteropServices;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Scene;
using Dashvale.Engine.UI;

namespace Dashvale.Engine.Rendering;

/// <summary>
/// Turns the scene into the frame's draw list: world sprites and particles through the main
/// camera (moved by its draw offset), sorted by sorting layer, then order in layer, then
/// creation; then the user interface on top, never offset. The lists are reused from frame to frame.
/// </summary>
public sealed class DrawListBuilder
{
    // The backdrop's sorting layer is the first; the bars beside a playfield show only it.
    private const int BackdropLayer = 0;

    private static readonly Color BarShade = new(0.05f, 0.08f, 0.16f, 0.22f);

    private readonly List<DrawItem> items = [];
    private readonly List<Entry> entries = [];

    public IReadOnlyList<DrawItem> Items => items;

    /// <summary>Empties the list, so a list painted only now and then keeps no object alive between paints.</summary>
    public void Clear()
    {
        items.Clear();
        entries.Clear();
    }

    /// <summary>
    /// Rebuilds the list for the given camera (the main one when null); with no camera only the
    /// interface is listed. Items are in viewport pixels: when the viewport is wider than its
    /// <see cref="Playfield"/>, the playfield's world and interface are moved to its place and
    /// clipped to it, and the bars beside it show the world's backdrop layer (the first sorting
    /// layer) as the camera would see it there, under a light shade that marks them as outside play.
    /// </summary>
    public IReadOnlyList<DrawItem> Build(GameRuntime runtime, Camera? camera = null) =>
        Build(runtime, camera, new Vector4(0f, 0f, runtime.screenWidth, runtime.screenHeight));

    /// <summary>
    /// Rebuilds the list for a surface that shows <paramref name="surface"/> (left, bottom, width,
    /// height in viewport pixels, reaching past the viewport where a window's bars are), in the
    /// surface's own pixels from its bottom-left corner. Whatever of the surface lies outside the
    /// playfield is a bar, painted as <see cref="Build(GameRuntime, Camera)"/> paints the bars of a
    /// wide viewport; the playfield itself as a surface has none. A translucent shade over the
    /// whole interface (a dimmer behind a card) darkens the bars as well.
    /// </summary>
    public IReadOnlyList<DrawItem> Build(GameRuntime runtime, Camera? camera, Vector4 surface)
    {
        items.Clear();
        entries.Clear();
        camera ??= Camera.main;
        var field = runtime.playfield;
        var origin = new Vector2(field.x - surface.X, field.y - surface.Y);
        bool letterboxed = MathF.Abs(origin.X) > 0.01f || MathF.Abs(origin.Y) > 0.01f
            || MathF.Abs(surface.Z - field.width) > 0.01f || MathF.Abs(surface.W - field.height) > 0.01f;
        bool clipping = false;
        if (camera != null && camera.orthographicSize > 0f)
        {
            CollectWorld(runtime);
            entries.Sort(static (a, b) =>
                a.layer != b.layer ? a.layer.CompareTo(b.layer)
                : a.order != b.order ? a.order.CompareTo(b.order)
                : a.sequence.CompareTo(b.sequence));
            float pixelsPerUnit = camera.pixelHeight / (2f * camera.orthographicSize);
            var shift = camera.drawOffset + origin;
            foreach (var entry in entries)
            {
                if (letterboxed && !clipping && entry.layer != BackdropLayer)
                {
                    PaintBars(field, origin, surface, null, BarShade);
                    items.Add(new DrawItem { kind = DrawItemKind.BeginClip, clip = new Vector4(origin.X, origin.Y, field.width, field.height) });
                    clipping = true;
                }

                Emit(entry, camera, pixelsPerUnit, shift);
            }
        }

        if (letterboxed && !clipping)
        {
            PaintBars(field, origin, surface, null, BarShade);
            items.Add(new DrawItem { kind = DrawItemKind.BeginClip, clip = new Vector4(origin.X, origin.Y, field.width, field.height) });
            clipping = true;
        }

        // The interface goes on top of the world.
        if (runtime.TryGetSystem<UISystem>(out var ui))
        {
            int first = items.Count;
            ui.CollectDrawItems(items);
            int last = items.Count;
            if (origin != Vector2.Zero)
            {
                MoveBy(first, origin);
            }

            if (clipping)
            {
                items.Add(new DrawItem { kind = DrawItemKind.EndClip });
                clipping = false;
                ShadeBarsUnder(first, last, field, origin, surface);
            }
        }

        if (clipping)
        {
            items.Add(new DrawItem { kind = DrawItemKind.EndClip });
        }

        return items;
    }

    // The interface is laid out in the playfield and clipped to it; a dimmer that covers all of
    // it would leave the bars bright beside a darkened picture, so each is drawn over them too.
    private void ShadeBarsUnder(int first, int last, Playfield field, Vector2 origin, Vector4 surface)
    {
        for (int i = first; i < last; i++)
        {
            var item = items[i];
            if ((item.kind != DrawItemKind.Sprite && item.kind != DrawItemKind.Rectangle) || item.rotation != 0f
                || item.color.a <= 0f || item.color.a >= 1f || item.textureOffset != Vector2.Zero)
            {
                continue;
            }

            var size = new Vector2(MathF.Abs(item.size.X), MathF.Abs(item.size.Y));
            var corner = item.position - (item.pivot * size) - origin;
            if (corner.X <= 0.5f && corner.Y <= 0.5f && corner.X + size.X >= field.width - 0.5f && corner.Y + size.Y >= field.height - 0.5f)
            {
                PaintBars(field, origin, surface, item.sprite, item.color);
            }
        }
    }

    // Paints the bars of the surface around the playfield (up to four rectangles) with a colour,
    // or with a sprite stretched over each, tinted.
    private void PaintBars(Playfield field, Vector2 origin, Vector4 surface, Sprite? sprite, Color color)
    {
        float left = origin.X, bottom = origin.Y, right = origin.X + field.width, top = origin.Y + field.height;
        Bar(0f, 0f, left, surface.W, sprite, color);
        Bar(right, 0f, surface.Z - right, surface.W, sprite, color);
        Bar(left, 0f, field.width, bottom, sprite, color);
        Bar(left, top, field.width, surface.W - top, sprite, color);
    }

    private void Bar(float x, float y, float width, float height, Sprite? sprite, Color color)
    {
        if (width <= 0.01f || height <= 0.01f)
        {
            return;
        }

        items.Add(new DrawItem
        {
            kind = sprite != null ? DrawItemKind.Sprite : DrawItemKind.Rectangle,
            sprite = sprite,
            position = new Vector2(x, y),
            size = new Vector2(width, height),
            color = color,
        });
    }

    private void MoveBy(int first, Vector2 by)
    {
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = first; i < span.Length; i++)
        {
            span[i].position += by;
            if (span[i].kind == DrawItemKind.BeginClip)
            {
                span[i].clip += new Vector4(by.X, by.Y, 0f, 0f);
            }
        }
    }

    private void CollectWorld(GameRuntime runtime)
    {
        var all = runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is SpriteRenderer sr)
            {
                if (sr.isActiveAndEnabled && sr.sprite != null && sr.color.a > 0f)
                {
                    entries.Add(new Entry(SortingLayers.IndexOf(sr.sortingLayerName), sr.sortingOrder, i, sr, null));
                }
            }
            else if (c is ParticleSystem ps && ps.isActiveAndEnabled && ps.particleCount > 0)
            {
                entries.Add(new Entry(SortingLayers.IndexOf(ps.sortingLayerName), ps.sortingOrder, i, null, ps));
            }
        }
    }

    private void Emit(in Entry entry, Camera camera, float pixelsPerUnit, Vector2 shift)
    {
        if (entry.particles != null)
        {
            EmitParticles(entry.particles, camera, pixelsPerUnit, shift);
            return;
        }

        var sr = entry.renderer!;
        var t = sr.transform;

        // Bodies are drawn between their last two physics steps, children with them.
        t.GetDrawnPose(out var drawn, out float turn);
        var screen = camera.WorldToScreenPoint(drawn);
        var scale = t.lossyScale;
        var sprite = sr.sprite!;
        var size = sprite.worldSize * new Vector2(scale.X, scale.Y) * pixelsPerUnit;
        if (sr.flipX)
        {
            size.X = -size.X;
        }

        if (sr.flipY)
        {
            size.Y = -size.Y;
        }

        bool clipped = false;
        if (sr.maskInteraction == SpriteMaskInteraction.VisibleInsideMask)
        {
            var mask = sr.GetComponentInParent<SpriteMask>();
            if (mask != null && mask.isActiveAndEnabled)
            {
                var centre = camera.WorldToScreenPoint(mask.transform.position) + new Vector3(shift, 0f);
                var ms = mask.transform.lossyScale;
                var half = mask.size * new Vector2(MathF.Abs(ms.X), MathF.Abs(ms.Y)) * pixelsPerUnit * 0.5f;
                items.Add(new DrawItem { kind = DrawItemKind.BeginClip, clip = new Vector4(centre.X - half.X, centre.Y - half.Y, half.X * 2f, half.Y * 2f) });
                clipped = true;
            }
        }

        items.Add(new DrawItem
        {
            kind = DrawItemKind.Sprite,
            sprite = sprite,
            position = new Vector2(screen.X, screen.Y) + shift,
            size = size,
            pivot = sprite.pivot,
            rotation = t.eulerAngles.Z + (turn * (180f / MathF.PI)),
            color = sr.color,
            textureOffset = sr.materialIfAny?.mainTextureOffset ?? Vector2.Zero,
        });

        if (clipped)
        {
            items.Add(new DrawItem { kind = DrawItemKind.EndClip });
        }
    }

    private void EmitParticles(ParticleSystem ps, Camera camera, float pixelsPerUnit, Vector2 shift)
    {
        int n = ps.particleCount;
        for (int i = 0; i < n; i++)
        {
            ps.GetParticle(i, out var position, out float size, out var color);
            if (color.a <= 0f || size <= 0f)
            {
                continue;
            }

            var screen = camera.WorldToScreenPoint(position);
            items.Add(new DrawItem
            {
                kind = DrawItemKind.Circle,
                position = new Vector2(screen.X, screen.Y) + shift,
                size = new Vector2(size * 0.5f * pixelsPerUnit, 0f),
                color = color,
            });
        }
    }

    private readonly record struct Entry(int layer, int order, int sequence, SpriteRenderer? renderer, ParticleSystem? particles);
}
