namespace Dashvale.Engine.Rendering;

/// <summary>
/// How a renderer samples its sprite: the texture offset, in sprite widths and heights, wraps
/// around, so moving it scrolls a repeating picture.
/// </summary>
public sealed class Material
{
    public Vector2 mainTextureOffset { get; set; }
}
