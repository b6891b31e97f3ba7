using System.Runtime.InteropServices;

namespace Dashvale.Desktop;

/// <summary>
/// On Windows the executable is a windowed program, so starting it from the Start menu or
/// Explorer opens no console window beside the game. Started from a console (cmd, PowerShell,
/// Windows Terminal), it borrows that console for what it prints (--help, errors, headless runs),
/// the way windowed programs with a command line do. Output already sent somewhere (a pipe, a
/// file) is left where it goes. The console does not wait for a windowed program: its prompt
/// comes back at once, and `start /wait Dashvale.exe ...` or a pipe waits for the game.
/// </summary>
internal static partial class ParentConsole
{
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const int StdOutput = -11;
    private const int StdError = -12;

    /// <summary>Call first, before anything touches <see cref="Console"/>: it reads the handles once.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            if (Missing(GetStdHandle(StdOutput)) || Missing(GetStdHandle(StdError)))
            {
                // False when there is no console to borrow: the output then goes nowhere, as before.
                _ = AttachConsole(AttachParentProcess);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not a Windows that has consoles; nothing to borrow.
        }
    }

    private static bool Missing(IntPtr handle) => handle == IntPtr.Zero || handle == new IntPtr(-1);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial IntPtr GetStdHandle(int which);
}
