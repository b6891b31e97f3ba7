using System.Diagnostics;
using Debug = Dashvale.Engine.Diagnostics.Debug;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Game.Scene;
using Dashvale.Soak;

// Many attract-mode runs headless, reporting runs, errors, objects and memory as it goes, so a
// leak shows as a column that keeps growing:
// dotnet run -c Release --project tools/Dashvale.Soak -- [runs] [report every] [seed]
int runs = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 1000;
int every = args.Length > 1 && int.TryParse(args[1], out int e) && e > 0 ? e : 100;
int seed = args.Length > 2 && int.TryParse(args[2], out int s) ? s : 7;

// A run that has not begun after this much game time means the autoplay is stuck.
const double StallSeconds = 600;

string data = Path.Combine(Path.GetTempPath(), "dashvale-soak-" + Guid.NewGuid().ToString("N"));
var sink = new CountingLogSink();
Debug.AddSink(sink);
var tracker = new ObjectTracker();
var clock = Stopwatch.StartNew();
int exitCode = 0;
var runtime = new GameRuntime(new RuntimeOptions { persistentDataPath = data, seed = seed });
try
{
    // The death picture is painted on the CPU, as headless play does, so its memory is counted too.
    var software = new SoftwareRenderer();
    var capture = FrameCapture.Of(runtime);
    capture.grabFrame = () => software.Render(runtime);
    capture.renderCamera = camera => software.RenderCamera(runtime, camera);
    GameScenes.Load(runtime);
    var autoplay = new AttractMode();
    Console.WriteLine($"soak: {runs} runs, seed {seed}, a report every {every} runs");
    Console.WriteLine("    runs  seconds  game-hours  errors  warnings  scene-objects  objects-in-memory  ever-made  managed-MiB  rss-MiB");
    int nextReport = 1;
    int lastRuns = 0;
    double lastRunAt = 0;
    int reported = 0;
    while (sink.runs < runs)
    {
        autoplay.Apply(runtime, HeadlessHost.FrameSeconds);
        runtime.RunFrame(HeadlessHost.FrameSeconds);
        tracker.Observe(runtime.Objects);
        if (sink.runs != lastRuns)
        {
            lastRuns = sink.runs;
            lastRunAt = runtime.time;
        }
        else if (runtime.time - lastRunAt > StallSeconds)
        {
            Console.WriteLine($"soak: no new run in {StallSeconds} s of game time after run {sink.runs}");
            exitCode = 1;
            break;
        }

        if (sink.runs >= nextReport)
        {
            Report(runtime, sink, tracker, clock);
            reported = sink.runs;
            nextReport = nextReport == 1 ? every : nextReport + every;
        }
    }

    if (reported != sink.runs)
    {
        Report(runtime, sink, tracker, clock);
    }
}
finally
{
    runtime.Dispose();
    Debug.RemoveSink(sink);
    if (Directory.Exists(data))
    {
        Directory.Delete(data, recursive: true);
    }
}

if (sink.errors > 0)
{
    Console.WriteLine($"soak: {sink.errors} errors, the first: {sink.firstError}");
    exitCode = 1;
}

if (sink.warnings > 0)
{
    Console.WriteLine($"soak: {sink.warnings} warnings, the first: {sink.firstWarning}");
}

return exitCode;

static void Report(GameRuntime runtime, CountingLogSink sink, ObjectTracker tracker, Stopwatch clock)
{
    // A full, compacting collection first, so the figures are what is really kept.
    GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    GC.WaitForPendingFinalizers();
    GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    double managed = GC.GetTotalMemory(forceFullCollection: false) / 1048576.0;
    using var self = Process.GetCurrentProcess();
    double rss = self.WorkingSet64 / 1048576.0;
    Console.WriteLine(
        $"{sink.runs,8}  {clock.Elapsed.TotalSeconds,7:0}  {runtime.time / 3600,10:0.00}  {sink.errors,6}  {sink.warnings,8}  {runtime.Objects.Count,13}  {tracker.CountInMemory(),17}  {tracker.everSeen,9}  {managed,11:0.0}  {rss,7:0.0}");
}
