namespace Dashvale.Engine.Rendering;

/// <summary>Whether a sprite is clipped by the nearest sprite mask above it.</summary>
public enum SpriteMaskInteraction
{
    None,
    VisibleInsideMask,
}
