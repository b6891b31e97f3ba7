using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Dashvale.Benchmarks;

/// <summary>
/// Starts a process, discards its output and waits for it: the wall time from just before the
/// start to its exit, and the processor time it used (user plus system, from the kernel's count
/// for reaped children, so nothing the process does before or after its main is missed).
/// </summary>
internal static partial class Launch
{
    public static (double wallSeconds, double cpuSeconds, int exitCode) Run(string exe, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var run = RunMarked(exe, args, env, mark: null);
        return (run.wallSeconds, run.cpuSeconds, run.exitCode);
    }

    /// <summary>As <see cref="Run"/>, also giving when the process first wrote the mark as a line on standard error (NaN if never).</summary>
    public static (double wallSeconds, double cpuSeconds, int exitCode, double markSeconds) RunMarked(string exe, IEnumerable<string> args, IDictionary<string, string>? env, string? mark)
    {
        var start = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        if (env != null)
        {
            foreach (var (k, v) in env)
            {
                start.Environment[k] = v;
            }
        }

        double cpuBefore = ChildrenCpuSeconds();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + exe);
        process.OutputDataReceived += (_, _) => { };
        double marked = double.NaN;
        process.ErrorDataReceived += (_, e) =>
        {
            if (mark != null && e.Data == mark && double.IsNaN(marked))
            {
                marked = clock.Elapsed.TotalSeconds;
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The parameterless wait also drains the redirected output, so the mark has been seen by now.
        process.WaitForExit();
        double wall = clock.Elapsed.TotalSeconds;
        return (wall, ChildrenCpuSeconds() - cpuBefore, process.ExitCode, marked);
    }

    private static double ChildrenCpuSeconds()
    {
        // struct rusage on 64-bit Linux: two timevals (seconds, microseconds), then 14 longs.
        Span<long> usage = stackalloc long[18];
        unsafe
        {
            fixed (long* p = usage)
            {
                if (GetRusage(-1 /* RUSAGE_CHILDREN */, p) != 0)
                {
                    return double.NaN;
                }
            }
        }

        return usage[0] + (usage[1] / 1e6) + usage[2] + (usage[3] / 1e6);
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static unsafe partial int GetRusage(int who, long* usage);
}
