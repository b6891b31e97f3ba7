using System.Globalization;
using System.Reflection;

namespace Dashvale.Benchmarks;

/// <summary>
/// The benchmarks that anyone can rerun, each against an anchor measured in the same run:
/// start-up and window CPU against bare raylib programs, headless speed with and without the
/// attract planner against real time, the allocation per frame of the real headless loop and
/// its peak resident set. Prints one table.
/// </summary>
internal sealed class Suite
{
    private const int Seed = 7;
    private const int MinuteFrames = 60 * 60;
    private const int HourFrames = 60 * 60 * 60;
    private const int WarmFrames = 10 * 60 * 60;

    // Window CPU is the difference between a short and a long run, so start-up cancels out.
    private const int ShortWindowFrames = 30;
    private const int LongWindowFrames = 630;

    private readonly string configuration;
    private readonly string root;
    private readonly List<Row> rows = [];

    public Suite()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        configuration = baseDir.Parent?.Name ?? "Release";
        var dir = baseDir;
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Dashvale.sln")))
        {
            dir = dir.Parent;
        }

        root = dir?.FullName ?? throw new InvalidOperationException("run the benchmarks from inside the repository's build output");
    }

    public int launches { get; init; } = 5;

    public bool window { get; init; } = true;

    public bool hour { get; init; } = true;

    public bool bundle { get; init; } = true;

    private string GameExe => Path.Combine(root, "src", "Dashvale.Desktop", "bin", configuration, "net10.0", "Dashvale");

    private string HookDll => Path.Combine(root, "tools", "Dashvale.Benchmarks.Hook", "bin", configuration, "net10.0", "Dashvale.Benchmarks.Hook.dll");

    private string BareExe => Path.Combine(root, "tools", "Dashvale.Benchmarks.BareWindow", "bin", configuration, "net10.0", "Dashvale.Benchmarks.BareWindow");

    public int Run()
    {
        if (configuration != "Release")
        {
            Console.Error.WriteLine("note: a " + configuration + " build; the figures that count are from -c Release");
        }

        Console.WriteLine($"Dashvale benchmarks, {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
        if (window)
        {
            StartUp();
            WindowCpu();
        }

        Headless();
        Print();
        return 0;
    }

    /// <summary>
    /// The game asks Mesa's software renderer for at most four threads unless told otherwise; the
    /// bare programs are told the same, so both sides of a window row draw with the same driver.
    /// </summary>
    private static Dictionary<string, string> WindowEnvironment =>
        Environment.GetEnvironmentVariable("LP_NUM_THREADS") != null
            ? []
            : new() { ["LP_NUM_THREADS"] = Math.Clamp(Environment.ProcessorCount, 1, 4).ToString(CultureInfo.InvariantCulture) };

    private void StartUp()
    {
        // The installable folder as `dotnet publish` makes it, started the same way as the build.
        using var published = new TempFolder();
        string? bundleExe = bundle ? Publish(published.path) : null;

        // Both programs write a line once their first frame is on screen: start-up ends there.
        // The time to exit is shown too; the game's includes saving progress on quitting.
        // Taken in turn, so that every program meets the same moments of the machine.
        var env = new Dictionary<string, string>(WindowEnvironment) { ["DASHVALE_MARK_FIRST_FRAME"] = "1" };
        const string Mark = "first frame presented";
        var game = new List<double>();
        var bundled = new List<double>();
        var bare = new List<double>();
        var gameExit = new List<double>();
        var bareExit = new List<double>();
        for (int i = 0; i < launches; i++)
        {
            var b = Launch.RunMarked(BareExe, ["--frames", "1"], env, Mark);
            bare.Add(b.markSeconds);
            bareExit.Add(b.wallSeconds);
            using var data = new TempFolder();
            var g = Launch.RunMarked(GameExe, ["--frames", "1", "--seed", "7", "--data-dir", data.path], env, Mark);
            game.Add(g.markSeconds);
            gameExit.Add(g.wallSeconds);
            if (bundleExe != null)
            {
                using var bundleData = new TempFolder();
                bundled.Add(Launch.RunMarked(bundleExe, ["--frames", "1", "--seed", "7", "--data-dir", bundleData.path], env, Mark).markSeconds);
            }
        }

        double gm = Median(game), bm = Median(bare), ge = Median(gameExit), be = Median(bareExit);
        rows.Add(new Row("start-up to first frame, window", $"{gm:0.000} s", $"bare raylib window {bm:0.000} s", gm / bm, "<= 1.5x"));
        if (bundleExe != null)
        {
            double pm = Median(bundled);
            rows.Add(new Row("start-up to first frame, published bundle", $"{pm:0.000} s", $"bare raylib window {bm:0.000} s", pm / bm, "<= 1.5x"));
        }

        rows.Add(new Row("start-up to exit after one frame, window", $"{ge:0.000} s", $"bare raylib window {be:0.000} s", ge / be, "-"));
    }

    // Publishes the game as the README's Install section does; null (with a note) when that fails.
    private string? Publish(string folder)
    {
        var (_, _, code) = Launch.Run("dotnet", ["publish", Path.Combine(root, "src", "Dashvale.Desktop"), "-c", "Release", "-r", "linux-x64", "--self-contained", "-o", folder, "-nologo"]);
        if (code != 0)
        {
            Console.Error.WriteLine("note: dotnet publish failed (exit code " + code + "): the published bundle's start-up is not measured");
            return null;
        }

        return Path.Combine(folder, "Dashvale");
    }

    private void WindowCpu()
    {
        using var scratch = new TempFolder();
        string list = Path.Combine(scratch.path, "frames.bin");
        DrawListRecorder.Record(list, LongWindowFrames, 450, 800);
        // The least of three runs of each, taken in turn so that both programs meet the same
        // moments of the machine: other work only ever adds to a process's CPU time.
        double GameCpu(int frames)
        {
            using var data = new TempFolder();
            return Launch.Run(GameExe, ["--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "7", "--data-dir", data.path], WindowEnvironment).cpuSeconds;
        }

        double BareCpu(int frames) => Launch.Run(BareExe, ["--replay", list, "--frames", frames.ToString(CultureInfo.InvariantCulture)], WindowEnvironment).cpuSeconds;

        double gameLong = double.MaxValue, gameShort = double.MaxValue, bareLong = double.MaxValue, bareShort = double.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            gameLong = Math.Min(gameLong, GameCpu(LongWindowFrames));
            bareLong = Math.Min(bareLong, BareCpu(LongWindowFrames));
            gameShort = Math.Min(gameShort, GameCpu(ShortWindowFrames));
            bareShort = Math.Min(bareShort, BareCpu(ShortWindowFrames));
        }

        const int span = LongWindowFrames - ShortWindowFrames;
        double g = (gameLong - gameShort) / span;
        double b = (bareLong - bareShort) / span;
        rows.Add(new Row("window CPU per frame, 60 fps", $"{g * 1000:0.00} ms", $"bare replay of its draw list {b * 1000:0.00} ms", g / b, "<= 1.1x"));
    }

    private void Headless()
    {
        var baseline = Child(1, pattern: false);
        var minute = BestOf(3, () => Child(MinuteFrames, pattern: false));
        var minutePattern = BestOf(3, () => Child(MinuteFrames, pattern: true));
        AddSpeed("headless speed, 1 min, planner", minute, MinuteFrames);
        AddSpeed("headless speed, 1 min, pointer pattern", minutePattern, MinuteFrames);
        if (!hour)
        {
            return;
        }

        var hourRun = Child(HourFrames, pattern: false);
        var hourPattern = Child(HourFrames, pattern: true);
        AddSpeed("headless speed, 1 h, planner", hourRun, HourFrames);
        AddSpeed("headless speed, 1 h, pointer pattern", hourPattern, HourFrames);
        double planner = HourFrames / 60.0 / hourRun.wall, plain = HourFrames / 60.0 / hourPattern.wall;
        // The physics library's own step is the floor: the loop cannot run faster than it alone allows.
        double ceiling = HourFrames / 60.0 / hourRun.physicsLibrary;
        rows.Add(new Row("physics library's step alone, 1 h, planner", $"{hourRun.physicsLibrary:0.00} s of {hourRun.wall:0.00} s", "real time", ceiling, "-"));
        rows.Add(new Row("planner against pattern, 1 h", $"{planner:0}x", $"pointer pattern {plain:0}x", planner / plain, "-"));

        // The long run less a shorter one: what the loop allocates once started and warm. The planner's
        // first minute has no death, so its baseline runs ten minutes, past the first death picture
        // and the one-time painting of every sprite that comes with it.
        var planned = Child(WarmFrames, pattern: false);
        double perFrame = (hourRun.allocated - planned.allocated) / (double)(HourFrames - WarmFrames);
        double perFramePattern = (hourPattern.allocated - minutePattern.allocated) / (double)(HourFrames - MinuteFrames);
        rows.Add(new Row("allocated per frame, planner", $"{perFrame:0} B", "goal 64 B", perFrame / 64.0, "<= 1x"));
        rows.Add(new Row("allocated per frame, pointer pattern", $"{perFramePattern:0} B", "goal 64 B", perFramePattern / 64.0, "<= 1x"));
        rows.Add(new Row("peak RSS, 1 h, planner", $"{hourRun.peakKiB / 1024.0:0.0} MiB", $"one frame {baseline.peakKiB / 1024.0:0.0} MiB", hourRun.peakKiB / (double)baseline.peakKiB, "-"));
    }

    private void AddSpeed(string name, ChildRun run, int frames)
    {
        double factor = frames / 60.0 / run.wall;
        rows.Add(new Row(name, $"{run.wall:0.00} s for {frames / 60.0:0} s, {run.deaths} deaths", "real time", factor, ">= 2000x"));
    }

    private ChildRun Child(int frames, bool pattern)
    {
        // The executable itself, with its own runtime settings; the start-up hook reads its
        // allocation counter, peak resident set and physics time as it exits.
        using var data = new TempFolder();
        string result = Path.Combine(data.path, "result.txt");
        var args = new List<string>();
        args.AddRange(pattern ? ["--input", Pattern(frames / 60.0 + 1)] : ["--autoplay"]);
        args.AddRange(["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(data.path, "game")]);
        var env = new Dictionary<string, string> { ["DOTNET_STARTUP_HOOKS"] = HookDll, ["DASHVALE_BENCH_RESULT"] = result };
        var (wall, _, code) = Launch.Run(GameExe, args, env);
        if (code != 0 || !File.Exists(result))
        {
            throw new InvalidOperationException("the headless run (" + (pattern ? "pointer pattern" : "autoplay") + ", " + frames + " frames) failed with exit code " + code);
        }

        var parts = File.ReadAllText(result).Split(' ');

        // Every game over asks for the death picture, so say how many there were.
        int deaths = File.ReadLines(Path.Combine(data.path, "game", "Player.log")).Count(l => l.Contains("GameState change to: GameOver", StringComparison.Ordinal));
        return new ChildRun(wall, long.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture), deaths, double.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Stands in for the attract planner: a press and a release every second where "Play again"
    /// sits (also where a one-touch player would tap), so it keeps playing runs without thinking.
    /// An hour of it stays under the 128 KiB one argument may have.
    /// </summary>
    private static string Pattern(double seconds)
    {
        var script = new System.Text.StringBuilder();
        for (double t = 0.5; t < seconds; t += 1)
        {
            script.Append(CultureInfo.InvariantCulture, $"down@{t:0.###}:225,254 up@{t + 0.25:0.###} ");
        }

        return script.ToString();
    }

    private static ChildRun BestOf(int n, Func<ChildRun> run)
    {
        var best = run();
        for (int i = 1; i < n; i++)
        {
            var next = run();
            if (next.wall < best.wall)
            {
                best = next;
            }
        }

        return best;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[(n / 2) - 1] + values[n / 2]) / 2;
    }

    private void Print()
    {
        var header = new Row("benchmark", "measured", "anchor", double.NaN, "goal");
        int w0 = rows.Append(header).Max(r => r.name.Length), w1 = rows.Append(header).Max(r => r.value.Length), w2 = rows.Append(header).Max(r => r.anchor.Length);
        Console.WriteLine();
        Console.WriteLine($"| {header.name.PadRight(w0)} | {header.value.PadRight(w1)} | {header.anchor.PadRight(w2)} | {"ratio",8} | {header.goal} |");
        Console.WriteLine($"|{new string('-', w0 + 2)}|{new string('-', w1 + 2)}|{new string('-', w2 + 2)}|{new string('-', 10)}|------|");
        foreach (var r in rows)
        {
            string ratio = r.ratio >= 100 ? $"{r.ratio:0}x" : $"{r.ratio:0.00}x";
            Console.WriteLine($"| {r.name.PadRight(w0)} | {r.value.PadRight(w1)} | {r.anchor.PadRight(w2)} | {ratio,8} | {r.goal} |");
        }
    }

    private readonly record struct Row(string name, string value, string anchor, double ratio, string goal);

    private readonly record struct ChildRun(double wall, long allocated, long peakKiB, int deaths, double physicsLibrary);
}
