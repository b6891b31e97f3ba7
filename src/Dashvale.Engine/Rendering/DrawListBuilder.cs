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
    public IReadOnlyList<DrawItem> Build(GameRuntime runtime, Camera? camera = null)
    {
        items.Clear();
        entries.Clear();
        camera ??= Camera.main;
        var field = runtime.playfield;
        bool letterboxed = field.Letterboxes(runtime.screenWidth, runtime.screenHeight);
        var origin = new Vector2(field.x, field.y);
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
                    BeginPlayfield(runtime, field);
                    clipping = true;
                }

                Emit(entry, camera, pixelsPerUnit, shift);
            }
        }

        if (letterboxed && !clipping)
        {
            BeginPlayfield(runtime, field);
            clipping = true;
        }

        // The interface goes on top of the world.
        if (runtime.TryGetSystem<UISystem>(out var ui))
        {
            int first = items.Count;
            ui.CollectDrawItems(items);
            if (origin != Vector2.Zero)
            {
                MoveBy(first, origin);
            }
        }

        if (clipping)
        {
            items.Add(new DrawItem { kind = DrawItemKind.EndClip });
        }

        return items;
    }

    // The shade over the bars, then the clip that keeps the rest inside the playfield.
    private void BeginPlayfield(GameRuntime runtime, Playfield field)
    {
        float right = field.x + field.width;
        if (field.x > 0)
        {
            items.Add(new DrawItem { kind = DrawItemKind.Rectangle, position = Vector2.Zero, size = new Vector2(field.x, runtime.screenHeight), color = BarShade });
        }

        if (right < runtime.screenWidth)
        {
            items.Add(new DrawItem { kind = DrawItemKind.Rectangle, position = new Vector2(right, 0f), size = new Vector2(runtime.screenWidth - right, runtime.screenHeight), color = BarShade });
        }

        items.Add(new DrawItem { kind = DrawItemKind.BeginClip, clip = new Vector4(field.x, field.y, field.width, field.height) });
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
