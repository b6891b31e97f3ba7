using Dashvale.Engine.Rendering;

namespace Dashvale.Engine.UI;

/// <summary>A sprite stretched over the rectangle, or a plain rectangle of <see cref="Graphic.color"/> without one.</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Sprite? sprite { get; set; }

    /// <summary>Fits the sprite inside the rectangle at its own proportions, keeping the pivot in place.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>How much of the image shows, from the left edge: 0 nothing, 1 all.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = Math.Clamp(value, 0f, 1f);
    }
}
