using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Dashvale.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Dashvale.Desktop;

/// <summary>
/// Keeps the native libraries' own messages off the terminal. Raylib's go into the debug log
/// (its warnings as info lines, "raylib WARNING: …", so they reach Player.log and --verbose but
/// not the terminal);
/// the ALSA library's, some thirty lines about a missing sound card before the game can say
/// "no sound device" once, are dropped.
/// </summary>
internal static unsafe partial class NativeLogs
{
    /// <summary>Call before InitWindow, so the window's start-up messages are routed too.</summary>
    public static void RouteRaylib()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&OnRaylibLog);
    }

    /// <summary>Call before InitAudioDevice, which loads ALSA and lets it print when there is no card.</summary>
    public static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = snd_lib_error_set_handler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA, no ALSA messages.
        }
    }

    /// <summary>A native message as one log line: control characters shown, not obeyed.</summary>
    internal static string Clean(string text)
    {
        text = text.TrimEnd('\n', '\r');
        var line = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                line.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                line.Append(c);
            }
        }

        return line.ToString();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        // An exception must not unwind into native code.
        try
        {
            string message = Clean(Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
            if (level >= (int)TraceLogLevel.Error)
            {
                Debug.LogError("raylib: " + message);
            }
            else
            {
                Debug.Log("raylib " + (level == (int)TraceLogLevel.Warning ? "WARNING: " : "INFO: ") + message);
            }
        }
        catch (Exception)
        {
        }
    }

    // ALSA declares the handler variadic; the fixed arguments come first, so ignoring the rest is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
