namespace Dashvale.Engine.UI;

/// <summary>The scroll-view windows open along a walk; each one is already cut to the one around it.</summary>
internal sealed class ClipStack
{
    private readonly List<Rect> areas = [];

    public int Count => areas.Count;

    public Rect Top => areas[^1];

    /// <summary>Opens a window, cut to the open one; returns what is left of it.</summary>
    public Rect Push(Rect area)
    {
        if (areas.Count > 0)
        {
            area = Rect.Intersect(areas[^1], area);
        }

        areas.Add(area);
        return area;
    }

    public void Pop() => areas.RemoveAt(areas.Count - 1);

    public void Clear() => areas.Clear();

    /// <summary>Outside every open window nothing can be hit.</summary>
    public bool Shows(Vector2 point) => areas.Count == 0 || areas[^1].Contains(point);
}
