namespace Dashvale.Engine.Rendering;

/// <summary>
/// One recorded drawing step of a sprite, in the sprite's pixels with the origin at the top-left
/// corner and y pointing down. Which fields matter depends on the kind.
/// </summary>
public sealed class CanvasCommand
{
    public CanvasCommandKind kind { get; init; }

    /// <summary>Centre of circles and rings; top-left corner of rectangles and text boxes; first end of a line.</summary>
    public Vector2 position { get; init; }

    /// <summary>Width and height of rectangles and text boxes; the second end of a line.</summary>
    public Vector2 size { get; init; }

    /// <summary>Circle radius, corner radius, line or ring thickness, or text size, as the kind needs.</summary>
    public float radius { get; init; }

    public float thickness { get; init; }

    public Color color { get; init; }

    /// <summary>The bottom colour of a gradient.</summary>
    public Color color2 { get; init; }

    /// <summary>Convex polygon corners, in order.</summary>
    public Vector2[] points { get; init; } = [];

    public string text { get; init; } = string.Empty;

    public TextAnchor alignment { get; init; } = TextAnchor.MiddleCenter;
}
