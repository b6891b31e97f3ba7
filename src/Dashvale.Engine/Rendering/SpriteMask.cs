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
        // Walked in place rather than collected: every new track strip comes through here.
        var components = root.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is SpriteRenderer renderer && !renderer.destroyed)
            {
                renderer.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            }
        }

        var children = root.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            ApplyTo(children[i].gameObject);
        }
    }
}
