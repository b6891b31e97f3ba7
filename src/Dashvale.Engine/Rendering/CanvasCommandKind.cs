namespace Dashvale.Engine.Rendering;

/// <summary>What a vector-canvas command draws.</summary>
public enum CanvasCommandKind
{
    Circle,
    Ring,
    Rectangle,
    RoundedRectangle,
    VerticalGradient,
    Polygon,
    Line,
    Text,
}
