using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object, in world units through the main camera, tinted by
/// <see cref="color"/>. Renderers are painted by sorting layer, then by order in layer, then in
/// creation order.
/// </summary>
public sealed class SpriteRenderer : Component
{
    private Material? materialValue;

    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    public string sortingLayerName { get; set; } = "Default";

    public int sortingOrder { get; set; }

    public SpriteMaskInteraction maskInteraction { get; set; }

    /// <summary>This renderer's own material, made on first use.</summary>
    public Material material
    {
        get => materialValue ??= new Material();
        set => materialValue = value;
    }

    internal Material? materialIfAny
    {
        get => materialValue;
        set => materialValue = value;
    }
}
