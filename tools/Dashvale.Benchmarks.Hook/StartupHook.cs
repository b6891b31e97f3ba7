using System.Globalization;
using System.Reflection;

/// <summary>
/// Loaded into the game's own process by the runtime (DOTNET_STARTUP_HOOKS), so the benchmarks
/// measure the executable as it ships, with its own runtime settings, and read its counters from
/// outside the game loop. When the process exits it writes, to the file named by
/// DASHVALE_BENCH_RESULT: the bytes allocated on every thread, the peak resident set in KiB, and
/// the seconds the physics library's step took.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        string? result = Environment.GetEnvironmentVariable("DASHVALE_BENCH_RESULT");
        if (string.IsNullOrEmpty(result))
        {
            return;
        }

        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            long allocated = GC.GetTotalAllocatedBytes(precise: true);
            File.WriteAllText(result, allocated.ToString(CultureInfo.InvariantCulture) + " " + PeakRssKiB().ToString(CultureInfo.InvariantCulture)
                + " " + LibrarySeconds().ToString("R", CultureInfo.InvariantCulture));
        };
    }

    private static double LibrarySeconds()
    {
        // The engine keeps the count; by the time the process exits it has long been loaded.
        var world = Type.GetType("Dashvale.Engine.Physics.PhysicsWorld, Dashvale.Engine");
        return world?.GetProperty("librarySeconds", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is double seconds ? seconds : double.NaN;
    }

    private static long PeakRssKiB()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }
}
