using System.Globalization;
using System.Text;

namespace Dashvale.Benchmarks;

/// <summary>
/// A child process that runs the game executable's own entry point (Dashvale.Desktop.Program.Main,
/// so the real headless loop with its death screenshots) and then writes what the process
/// allocated and its peak resident set to a file. The pointer pattern stands in for the
/// attract planner: a press and a release every half second where "Play again" sits, which is
/// also where a one-touch player would tap, so the pattern keeps playing runs without thinking.
/// </summary>
internal static class GameChild
{
    public const string Flag = "--game-child";
    public const string PatternFlag = "--pointer-pattern";

    // "Play again" in the 450x800 viewport, from the bottom-left.
    private const string TapAt = "225,254";

    // args: RESULT_FILE [--pointer-pattern SECONDS] game options...
    public static int Run(string[] args)
    {
        string result = args[0];
        var game = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == PatternFlag)
            {
                game.Add("--input");
                game.Add(Pattern(double.Parse(args[++i], CultureInfo.InvariantCulture)));
            }
            else
            {
                game.Add(args[i]);
            }
        }

        int code = Dashvale.Desktop.Program.Main([.. game]);
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        File.WriteAllText(result, allocated.ToString(CultureInfo.InvariantCulture) + " " + PeakRssKiB().ToString(CultureInfo.InvariantCulture)
            + " " + Dashvale.Engine.Physics.PhysicsWorld.librarySeconds.ToString("R", CultureInfo.InvariantCulture));
        return code;
    }

    public static string Pattern(double seconds)
    {
        var script = new StringBuilder();
        for (double t = 0.5; t < seconds; t += 0.5)
        {
            script.Append(CultureInfo.InvariantCulture, $"down@{t:0.###}:{TapAt} up@{t + 0.25:0.###} ");
        }

        return script.ToString();
    }

    /// <summary>The process's peak resident set so far (VmHWM), in KiB.</summary>
    public static long PeakRssKiB()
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
