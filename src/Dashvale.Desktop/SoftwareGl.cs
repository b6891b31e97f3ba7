using System.Globalization;
using System.Runtime.InteropServices;

namespace Dashvale.Desktop;

/// <summary>
/// Mesa's software renderer (llvmpipe), which draws the window where there is no GPU (virtual
/// machines, remote and virtual displays), rasterizes on a thread per core by default, and each
/// frame waits for all of them. On a busy machine every one of them waits for a core first: the
/// first frame came some 50 ms later than with four, and the game's frames keep their 60 a
/// second on four, at less processor time. A count the user set is kept; GPU drivers never read it.
/// </summary>
internal static partial class SoftwareGl
{
    private const string ThreadsVariable = "LP_NUM_THREADS";
    private const int MaxThreads = 4;

    /// <summary>
    /// Call before any other thread of the game runs (the C library's environment is not safe to
    /// change beside a reader) and before the window opens, when the renderer reads it.
    /// </summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) != null)
        {
            return;
        }

        string count = Math.Clamp(Environment.ProcessorCount, 1, MaxThreads).ToString(CultureInfo.InvariantCulture);
        try
        {
            // The runtime keeps its own copy of the environment; the driver reads the C library's.
            _ = SetEnv(ThreadsVariable, count, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to tell: the renderer keeps its own choice.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
