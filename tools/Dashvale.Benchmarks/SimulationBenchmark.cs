using System.Diagnostics;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Game.Scene;

namespace Dashvale.Benchmarks;

/// <summary>
/// The frame budget at 60 frames a second is 16.7 ms; this measures what the game's own
/// simulation (everything but painting) costs per frame, and what it allocates, over a long
/// attract-mode run: dotnet run -c Release --project tools/Dashvale.Benchmarks -- [frames]
/// </summary>
internal static class SimulationBenchmark
{
    public static void Run(int frames)
    {
        string data = Path.Combine(Path.GetTempPath(), "dashvale-bench-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new RuntimeOptions { persistentDataPath = data, seed = 7 });
        GameScenes.Load(host.runtime);
        var autoplay = new AttractMode();
        var drawList = new DrawListBuilder();
        var times = new double[frames];
        long allocatedWarm = 0;
        int warmup = Math.Min(600, frames / 2);
        var clock = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            if (f == warmup)
            {
                allocatedWarm = GC.GetAllocatedBytesForCurrentThread();
            }

            clock.Restart();
            autoplay.Apply(host.runtime, HeadlessHost.FrameSeconds);
            host.Step();

            // The draw list is what the window paints from; build it as the window would.
            drawList.Build(host.runtime);
            times[f] = clock.Elapsed.TotalMilliseconds;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedWarm;
        var steady = times[warmup..];
        Array.Sort(steady);
        Console.WriteLine($"frames: {frames} ({frames / 60.0:0} s of game time), runs started: {host.log.Count("Handling GameState change to: Gameplay")}, sniper events: {host.log.Count("StartSpecialEvent")}");
        Console.WriteLine($"frame time ms: mean {steady.Average():0.000}, p50 {steady[steady.Length / 2]:0.000}, p99 {steady[(int)(steady.Length * 0.99)]:0.000}, max {steady[^1]:0.000}");
        Console.WriteLine($"allocated after warm-up: {allocated / 1024.0:0} KiB, {allocated / (double)steady.Length:0} bytes per frame; gen0 collections: {GC.CollectionCount(0)}");
        Directory.Delete(data, recursive: true);
    }
}
