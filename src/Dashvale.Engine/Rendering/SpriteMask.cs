using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Rendering;

/// <summary>
/// A rectangle of <see cref="size"/> world units centred on its object. Sprites below it in the
/// tree with <see cref="SpriteMaskInteraction.VisibleInsideMask"/> show only inside it.
/// </summary>
public sealed class SpriteMask : Component
{
    public Vector2 size { get; set; } = Vector2.One;

    /// <summary>Puts every sprite of the tree under the mask that encloses it.</summary>
    public static void ApplyTo(GameObject root)
    {
        foreach (var renderer in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            renderer.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        }
    }
}
