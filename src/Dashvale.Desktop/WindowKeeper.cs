using Dashvale.Engine.Hosting;
using Dashvale.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Point = System.Drawing.Point;
using Rect = System.Drawing.Rectangle;

namespace Dashvale.Desktop;

/// <summary>
/// Remembers the window between launches in Desktop.txt: its windowed size and position and
/// whether it was fullscreen. Read before the window opens (it opens at the saved size), put
/// back on the monitors there are once it is open, written again a moment after the player
/// stops moving or resizing it, and when it closes.
/// </summary>
/// <remarks>
/// Positions and monitors are in the desktop's pixels. Sizes are kept in the units InitWindow
/// takes, which on a HiDPI screen are the pixels over the DPI scale, and are worked out from the
/// window's pixels: raylib's own screen size stops being in those units once SetWindowSize has
/// been called (which takes pixels).
/// </remarks>
internal sealed class WindowKeeper
{
    // The smallest window the game allows (half the default viewport).
    public const int MinWidth = 225;
    public const int MinHeight = 400;

    // The placement is read from the window this often; a change is written once two reads agree,
    // so a drag or a resize is written after it ends, not at every step.
    private const int PollFrames = 30;

    private readonly PreferenceStore store;
    private WindowPlacement saved;
    private WindowPlacement windowed;
    private WindowPlacement lastSeen;
    private int frames;

    private WindowKeeper(PreferenceStore store, WindowPlacement placement)
    {
        this.store = store;
        saved = placement;
        windowed = placement;
        lastSeen = placement;
    }

    /// <summary>The placement as saved, or the viewport's size and no position on a first launch.</summary>
    public WindowPlacement placement => saved;

    /// <summary>Reads the saved placement; call before anything else uses the store.</summary>
    public static WindowKeeper Load(PreferenceStore store, int defaultWidth, int defaultHeight) =>
        new(store, WindowPlacement.Read(store, defaultWidth, defaultHeight));

    /// <summary>Puts the just-opened window where it was, on a monitor that is there, then fullscreen if it was.</summary>
    public void Place()
    {
        var monitors = Monitors();
        var dpi = Scale();
        var want = saved with { width = (int)MathF.Round(saved.width * dpi), height = (int)MathF.Round(saved.height * dpi) };
        var fit = want.OnScreen(monitors, (int)(MinWidth * dpi), (int)(MinHeight * dpi));
        if (fit.width != want.width || fit.height != want.height)
        {
            // raylib's SetWindowSize takes the desktop's pixels.
            SetWindowSize(fit.width, fit.height);
        }

        if (fit.position is Point p)
        {
            SetWindowPosition(p.X, p.Y);
        }

        windowed = Current(fullscreen: false);
        lastSeen = windowed;
        if (saved.fullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>F11 or Alt+Enter: fullscreen on or off, keeping the windowed placement to save.</summary>
    public void ToggleFullscreen()
    {
        if (!IsWindowFullscreen())
        {
            windowed = Current(fullscreen: false);
        }

        Raylib.ToggleFullscreen();
    }

    /// <summary>Once a frame: writes the placement when it changed and has settled.</summary>
    public void Update()
    {
        if (++frames < PollFrames)
        {
            return;
        }

        frames = 0;
        var now = Seen();
        if (now == lastSeen && now != saved)
        {
            Write(now);
        }

        lastSeen = now;
    }

    /// <summary>Writes the placement as the window closes; call while it is still open.</summary>
    public void Save()
    {
        var now = Seen();
        if (now != saved)
        {
            Write(now);
        }
    }

    // The windowed placement and the fullscreen state; minimised or fullscreen, the window's own
    // rectangle says nothing about where it goes back to.
    private WindowPlacement Seen()
    {
        bool full = IsWindowFullscreen();
        if (!full && !IsWindowMinimized())
        {
            windowed = Current(fullscreen: false);
        }

        return windowed with { fullscreen = full };
    }

    private void Write(WindowPlacement placement)
    {
        placement.Write(store);
        store.Save();
        saved = placement;
    }

    private static WindowPlacement Current(bool fullscreen)
    {
        var at = GetWindowPosition();
        float dpi = Scale();
        int w = (int)MathF.Round(GetRenderWidth() / dpi), h = (int)MathF.Round(GetRenderHeight() / dpi);
        return new WindowPlacement(Math.Max(1, w), Math.Max(1, h), new Point((int)at.X, (int)at.Y), fullscreen);
    }

    private static float Scale()
    {
        var dpi = GetWindowScaleDPI();
        return dpi.X > 0f ? dpi.X : 1f;
    }

    // The monitors in the desktop's pixels, the primary one first (GLFW lists it first).
    private static Rect[] Monitors()
    {
        int count = GetMonitorCount();
        var monitors = new Rect[Math.Max(0, count)];
        for (int i = 0; i < monitors.Length; i++)
        {
            var at = GetMonitorPosition(i);
            monitors[i] = new Rect((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i));
        }

        return monitors;
    }
}
