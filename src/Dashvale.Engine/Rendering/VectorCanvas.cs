namespace Dashvale.Engine.Rendering;

/// <summary>
/// What a sprite's drawing routine draws on: shapes in the sprite's pixels, origin top-left,
/// y down, painted in call order. The canvas only records; <see cref="SpriteRasterizer"/>
/// paints the recording once, for the window's texture or a headless picture.
/// </summary>
public sealed class VectorCanvas
{
    private readonly List<CanvasCommand> commands = [];

    internal VectorCanvas(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public int width { get; }

    public int height { get; }

    public IReadOnlyList<CanvasCommand> Commands => commands;

    public void Circle(Vector2 centre, float radius, Color color) =>
        commands.Add(new CanvasCommand { kind = CanvasCommandKind.Circle, position = centre, radius = radius, color = color });

    public void Ring(Vector2 centre, float radius, float thickness, Color color) =>
        commands.Add(new CanvasCommand { kind = CanvasCommandKind.Ring, position = centre, radius = radius, thickness = thickness, color = color });

    public void Rectangle(float x, float y, float w, float h, Color color) =>
        commands.Add(new CanvasCommand { kind = CanvasCommandKind.Rectangle, position = new Vector2(x, y), size = new Vector2(w, h), color = color });

    public void RoundedRectangle(float x, float y, float w, float h, float cornerRadius, Color color) =>
        commands.Add(new CanvasCommand { kind = CanvasCommandKind.RoundedRectangle, position = new Vector2(x, y), size = new Vector2(w, h), radius = cornerRadius, color = color });

    /// <summary>A rectangle shading from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void VerticalGradient(float x, float y, float w, float h, Color top, Color bottom) =>
        commands.Add(new CanvasCommand { kind = CanvasCommandKind.VerticalGradient, position = new Vector2(x, y), size = new Vector2(w, h), color = top, color2 = bottom });

    /// <summary>A filled convex polygon.</summary>
    public void Polygon(Color color, params Vector2[] corners)
    {
        if (corners.Length < 3)
        {
            throw new ArgumentException("A polygon needs at least three corners.", nameof(corners));
        }

        commands.Add(new CanvasCommand { kind = CanvasCommandKind.Polygon, points = [.. corners], color = color });
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color) =>
        commands.Add(new CanvasCommand { kind = CanvasCommandKind.Line, position = from, size = to, thickness = thickness, color = color });

    /// <summary>Text of the given pixel size, placed in a box.</summary>
    public void Text(string text, float x, float y, float w, float h, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        commands.Add(new CanvasCommand { kind = CanvasCommandKind.Text, text = text, position = new Vector2(x, y), size = new Vector2(w, h), radius = size, color = color, alignment = alignment });
}
