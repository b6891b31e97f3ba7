using System.Runtime.InteropServices;

namespace Dashvale.Desktop;

/// <summary>
/// Whether a window can be opened at all. Without a display the native window library crashes
/// the process instead of failing, so we ask the X server first.
/// </summary>
internal static partial class DisplayCheck
{
    // The asking connection, held until the window has its own: an X server left with no
    // client resets itself, and the window then waits for that (about 45 ms under Xvfb).
    private static IntPtr asked;

    public static bool CanOpenWindow()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            asked = display;
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Lets go of the display once the window is open.</summary>
    public static void Release()
    {
        if (asked != IntPtr.Zero)
        {
            _ = XCloseDisplay(asked);
            asked = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
