using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// A screen-space overlay over the whole viewport. Its children are laid out in reference
/// pixels: the layout is designed for <see cref="referenceWidth"/> × <see cref="referenceHeight"/>
/// and scaled by <see cref="scaleFactor"/> so it fits the screen; the canvas rectangle is the
/// viewport in reference pixels, so stretched anchors follow the screen's own shape.
/// Canvases are drawn (and hit) in ascending <see cref="sortingOrder"/>, creation order among
/// equals. A canvas below another canvas is part of that one and is not drawn on its own.
/// The canvas's transform is kept at the viewport centre with the scale factor as its scale.
/// </summary>
public sealed class Canvas : Component
{
    private static long lastSequence;

    public Canvas()
    {
        sequence = Interlocked.Increment(ref lastSequence);
    }

    public float referenceWidth { get; set; } = 450f;

    public float referenceHeight { get; set; } = 800f;

    public int sortingOrder { get; set; }

    /// <summary>Viewport pixels per reference pixel: the reference layout fits inside the screen.</summary>
    public float scaleFactor
    {
        get
        {
            var runtime = gameObject.runtime;
            if (referenceWidth <= 0f || referenceHeight <= 0f)
            {
                return 1f;
            }

            var play = runtime.playfield;
            return MathF.Min(play.width / referenceWidth, play.height / referenceHeight);
        }
    }

    internal long sequence { get; }

    /// <summary>No canvas sits above this one.</summary>
    internal bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var above = t.gameObject.GetComponent<Canvas>();
                if (above != null && above.enabled)
                {
                    return false;
                }
            }

            return true;
        }
    }

    internal static LayoutFrame ViewportFrame(int screenWidth, int screenHeight, float scale)
    {
        // A zero-sized screen has no meaningful scale; keep the maths finite.
        if (!(scale > 0f) || float.IsInfinity(scale))
        {
            scale = 1f;
        }

        float w = screenWidth / scale;
        float h = screenHeight / scale;
        var centre = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
        return new LayoutFrame(centre, new Vector2(scale, scale), new Rect(-w * 0.5f, -h * 0.5f, w, h), new Vector2(0.5f, 0.5f), centre);
    }

    internal LayoutFrame RootFrame()
    {
        var play = gameObject.runtime.playfield;
        return ViewportFrame(play.width, play.height, scaleFactor);
    }

    protected override void OnEnable() => UISystem.Of(gameObject.runtime).Register(this);

    protected override void OnDisable() => UISystem.Of(gameObject.runtime).Unregister(this);
}
