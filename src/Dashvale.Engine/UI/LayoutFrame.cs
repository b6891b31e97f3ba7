namespace Dashvale.Engine.UI;

/// <summary>
/// Where one laid-out rectangle lands: its pivot point in viewport pixels, the pixels per
/// local unit on each axis (canvas scale times every local scale above and including it), and
/// its rectangle in its own units (origin at the pivot).
/// </summary>
internal readonly struct LayoutFrame(Vector2 origin, Vector2 scale, Rect rect, Vector2 pivot, Vector2 localPivot)
{
    public Vector2 origin { get; } = origin;

    public Vector2 scale { get; } = scale;

    public Rect rect { get; } = rect;

    /// <summary>0..1 of the rectangle, before any mirroring by a negative scale.</summary>
    public Vector2 pivot { get; } = pivot;

    /// <summary>The pivot's place in the parent's units, measured from the parent's pivot.</summary>
    public Vector2 localPivot { get; } = localPivot;

    /// <summary>The pivot as it falls on the drawn quad (a negative scale mirrors it).</summary>
    public Vector2 drawnPivot => new(scale.X < 0f ? 1f - pivot.X : pivot.X, scale.Y < 0f ? 1f - pivot.Y : pivot.Y);

    /// <summary>The rectangle in viewport pixels, corners put in order; zero-sized when collapsed.</summary>
    public Rect ToViewport()
    {
        float w = MathF.Max(rect.width, 0f) * scale.X;
        float h = MathF.Max(rect.height, 0f) * scale.Y;
        float x = origin.X + (rect.x * scale.X);
        float y = origin.Y + (rect.y * scale.Y);
        if (w < 0f)
        {
            x += w;
            w = -w;
        }

        if (h < 0f)
        {
            y += h;
            h = -h;
        }

        return new Rect(x, y, w, h);
    }

    /// <summary>The same bits in every field: a frame made from one is the frame made from the other.</summary>
    public static bool Identical(in LayoutFrame a, in LayoutFrame b) =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<LayoutFrame>(in a))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<LayoutFrame>(in b)));

    /// <summary>The frame of a child laid out against this one.</summary>
    public LayoutFrame Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 childPivot, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 localScale)
    {
        var r = rect;
        var low = new Vector2(r.x + (anchorMin.X * r.width), r.y + (anchorMin.Y * r.height));
        var high = new Vector2(r.x + (anchorMax.X * r.width), r.y + (anchorMax.Y * r.height));
        var size = high - low + sizeDelta;
        var at = low + ((high - low) * childPivot) + anchoredPosition;
        var own = new Rect(-childPivot.X * size.X, -childPivot.Y * size.Y, size.X, size.Y);
        return new LayoutFrame(origin + (at * scale), scale * localScale, own, childPivot, at);
    }
}
