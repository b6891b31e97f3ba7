namespace Dashvale.Engine.Rendering;

/// <summary>
/// One entry of the frame's draw list, in viewport pixels with the origin at the bottom-left
/// corner. The backend paints the entries in order and knows nothing of the scene.
/// </summary>
public struct DrawItem
{
    public DrawItemKind kind;

    public Sprite? sprite;

    /// <summary>Sprites and rectangles: the pivot's place; circles: the centre; text: the box's bottom-left corner.</summary>
    public Vector2 position;

    /// <summary>Width and height in pixels (negative when flipped); a circle's radius is size.X.</summary>
    public Vector2 size;

    /// <summary>0..1 from the bottom-left of the quad: the point at <see cref="position"/>.</summary>
    public Vector2 pivot;

    /// <summary>Counter-clockwise, in degrees.</summary>
    public float rotation;

    public Color color;

    /// <summary>Texture offset in texture widths and heights, wrapping (a scrolling background).</summary>
    public Vector2 textureOffset;

    public string? text;

    public float fontSize;

    public TextAnchor alignment;

    /// <summary>The clipping rectangle (x, y of the bottom-left corner, width, height) for <see cref="DrawItemKind.BeginClip"/>.</summary>
    public Vector4 clip;
}
