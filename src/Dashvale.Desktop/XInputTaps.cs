using System.Runtime.InteropServices;

namespace Dashvale.Desktop;

/// <summary>
/// Hears the mouse's left button as events on a connection of its own to the X server (XInput 2
/// raw events), because raylib keeps only the button's state once a frame: a press and release
/// that arrive together (a quick tap, a touchpad's tap-to-click, a tool's click) leave no trace
/// there. Raw events come from every window, so a press counts only while our window has the
/// focus and the pointer is over it. Without X or XInput 2 it hears nothing and says so once.
/// <para>
/// It also hears the X connection break (the display went away): Xlib then ends the process,
/// and the handler given here runs first so the session is saved and its recording written.
/// </para>
/// </summary>
internal sealed unsafe class XInputTaps : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    // Xlib's event is a union of 24 longs; the cookie's fields and the raw event's button sit at fixed places (LP64).
    private const int EventBytes = 24 * 8;
    private const int CookieExtension = 32;
    private const int CookieEvtype = 36;
    private const int RawDetail = 56;

    private static Action? displayLost;
    private static IOErrorHandler? keepAlive;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly byte[] eventBuffer = new byte[EventBytes];

    // A raw press over the window that raylib has not been seen to hold yet.
    private bool pressedSince;

    private XInputTaps(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IOErrorHandler(IntPtr display);

    /// <summary>
    /// Opens the connection, or returns null where there is no X server with XInput 2 (the game
    /// then sees only what raylib sees). <paramref name="onDisplayLost"/> runs if the X connection breaks.
    /// </summary>
    public static XInputTaps? Open(Action onDisplayLost)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            displayLost = onDisplayLost;
            keepAlive ??= OnIOError;
            XSetIOErrorHandler(Marshal.GetFunctionPointerForDelegate(keepAlive));
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            // From 2.1 on, raw events keep coming while a press holds its implicit grab: the release is heard too.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }

            byte* bits = stackalloc byte[4];
            bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var mask = new EventMask { deviceid = AllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new XInputTaps(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the events since the last call; true when the left button went down over the window
    /// and up again without raylib seeing it down in between: a tap raylib lost.
    /// </summary>
    /// <param name="overWindow">Whether the window has the focus and the pointer is over it now.</param>
    /// <param name="seenDown">Whether raylib sees the button down now (it then has the press itself).</param>
    public bool TookTap(bool overWindow, bool seenDown)
    {
        bool tapped = false;
        fixed (byte* e = eventBuffer)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, e);
                if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != opcode || XGetEventData(display, e) == 0)
                {
                    continue;
                }

                int type = *(int*)(e + CookieEvtype);
                byte* raw = *(byte**)(e + 48);
                if (*(int*)(raw + RawDetail) == LeftButton)
                {
                    if (type == RawButtonPress && overWindow)
                    {
                        pressedSince = true;
                    }
                    else if (type == RawButtonRelease && pressedSince)
                    {
                        pressedSince = false;
                        tapped = true;
                    }
                }

                XFreeEventData(display, e);
            }
        }

        if (seenDown)
        {
            pressedSince = false;
            return false;
        }

        return tapped;
    }

    public void Dispose() => XCloseDisplay(display);

    // Xlib ends the process when this returns; whatever must be saved is saved first.
    private static int OnIOError(IntPtr display)
    {
        var lost = Interlocked.Exchange(ref displayLost, null);
        try
        {
            lost?.Invoke();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("error: the display went away and saving failed: " + e.Message);
        }

        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, byte* xevent);

    [DllImport(X11)]
    private static extern int XGetEventData(IntPtr display, byte* cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, byte* cookie);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XSetIOErrorHandler(IntPtr handler);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(IntPtr display, ulong window, EventMask* masks, int count);
}
