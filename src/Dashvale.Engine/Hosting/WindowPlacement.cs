using System.Drawing;
using Dashvale.Engine.Storage;

namespace Dashvale.Engine.Hosting;

/// <summary>
/// Where the desktop window was: its size, its position (the client area's top-left, in the
/// desktop's coordinates) and whether it was fullscreen. Kept in Desktop.txt between launches;
/// the size and the position are the windowed ones, so leaving fullscreen goes back to them.
/// </summary>
public readonly record struct WindowPlacement(int width, int height, Point? position, bool fullscreen)
{
    public const string XKey = "window.x";
    public const string YKey = "window.y";
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";
    public const string FullscreenKey = "window.fullscreen";

    /// <summary>Larger than any screen; a bigger saved side is damage, not a window.</summary>
    public const int MaxSide = 16384;

    /// <summary>Further out than any desktop reaches; such a saved position is damage.</summary>
    public const int MaxCoordinate = 1_000_000;

    /// <summary>
    /// The placement kept in <paramref name="store"/>. The size and the position are read each
    /// on its own: a missing or damaged one (not a number, out of range, one of its two values
    /// gone) gives the default size, or no position (the window system then places the window).
    /// </summary>
    public static WindowPlacement Read(PreferenceStore store, int defaultWidth, int defaultHeight)
    {
        ArgumentNullException.ThrowIfNull(store);
        int w = ReadInt(store, WidthKey, 1, MaxSide);
        int h = ReadInt(store, HeightKey, 1, MaxSide);
        int x = ReadInt(store, XKey, -MaxCoordinate, MaxCoordinate);
        int y = ReadInt(store, YKey, -MaxCoordinate, MaxCoordinate);
        bool sized = w != int.MinValue && h != int.MinValue;
        bool placed = x != int.MinValue && y != int.MinValue;
        return new WindowPlacement(
            sized ? w : defaultWidth,
            sized ? h : defaultHeight,
            placed ? new Point(x, y) : null,
            store.HasKey(FullscreenKey) && store.GetBool(FullscreenKey));
    }

    /// <summary>Sets the placement's entries in <paramref name="store"/>; saving the file is the caller's.</summary>
    public void Write(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(WidthKey, width);
        store.SetInt(HeightKey, height);
        if (position is Point p)
        {
            store.SetInt(XKey, p.X);
            store.SetInt(YKey, p.Y);
        }

        store.SetBool(FullscreenKey, fullscreen);
    }

    /// <summary>
    /// This placement brought onto the screens there are now (<paramref name="monitors"/>, in the
    /// desktop's coordinates, the primary one first). A window mostly on one monitor stays on it,
    /// shrunk to fit and moved the least that puts it wholly on it; a window mostly off every
    /// monitor (one that was unplugged, or a desktop that shrank) or with no position comes back
    /// centred on the primary monitor, shrunk to fit it. Never smaller than the minimum size,
    /// unless the monitor itself is.
    /// </summary>
    public WindowPlacement OnScreen(IReadOnlyList<Rectangle> monitors, int minWidth, int minHeight)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0)
        {
            return this;
        }

        int w = Math.Max(width, minWidth), h = Math.Max(height, minHeight);
        Rectangle home = monitors[0];
        bool keep = false;
        if (position is Point p)
        {
            var rect = new Rectangle(p.X, p.Y, w, h);
            long best = 0;
            foreach (var m in monitors)
            {
                var overlap = Rectangle.Intersect(rect, m);
                long area = overlap.IsEmpty ? 0 : (long)overlap.Width * overlap.Height;
                if (area > best)
                {
                    best = area;
                    home = m;
                }
            }

            keep = best * 2 >= (long)w * h;
        }

        w = Math.Clamp(w, 1, Math.Max(1, home.Width));
        h = Math.Clamp(h, 1, Math.Max(1, home.Height));
        int x, y;
        if (keep)
        {
            x = Math.Clamp(position!.Value.X, home.Left, home.Right - w);
            y = Math.Clamp(position!.Value.Y, home.Top, home.Bottom - h);
        }
        else
        {
            x = home.Left + ((home.Width - w) / 2);
            y = home.Top + ((home.Height - h) / 2);
        }

        return this with { width = w, height = h, position = new Point(x, y) };
    }

    // The entry as an int in range, or int.MinValue when it is missing, of another type or out of range.
    private static int ReadInt(PreferenceStore store, string key, int min, int max)
    {
        if (!store.HasKey(key))
        {
            return int.MinValue;
        }

        int value = store.GetInt(key, int.MinValue);
        return value >= min && value <= max ? value : int.MinValue;
    }
}
