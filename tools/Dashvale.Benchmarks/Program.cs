using System.Diagnostics;
using System.Globalization;
using Dashvale.Benchmarks;

// dotnet run -c Release --project tools/Dashvale.Benchmarks [-- options]
//   (no options)   the whole suite, one table; the window rows need a display (started with xvfb-run when DISPLAY is unset)
//   --no-window    only the headless rows        --no-hour    skip the one-hour runs
//   --no-bundle    do not publish the bundle to measure its start-up
//   --launches N   start-up launches of each program (median; default 5)
//   FRAMES         the simulation alone, in process: ms and bytes per frame over FRAMES frames
if (args.Length == 1 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
{
    SimulationBenchmark.Run(frames);
    return 0;
}

bool window = !args.Contains("--no-window");
int launchIndex = Array.IndexOf(args, "--launches");
int launches = launchIndex >= 0 && launchIndex + 1 < args.Length ? int.Parse(args[launchIndex + 1], CultureInfo.InvariantCulture) : 5;
if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    // The window rows need a display: give the whole suite a virtual one.
    var xvfb = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
    foreach (string a in (string[])["-a", "-s", "-screen 0 1280x1024x24", Environment.ProcessPath!, .. args])
    {
        xvfb.ArgumentList.Add(a);
    }

    try
    {
        using var child = Process.Start(xvfb)!;
        child.WaitForExit();
        return child.ExitCode;
    }
    catch (System.ComponentModel.Win32Exception)
    {
        Console.Error.WriteLine("note: no DISPLAY and no xvfb-run (apt-get install xvfb xauth): only the headless rows are measured");
        window = false;
    }
}

return new Suite { window = window, hour = !args.Contains("--no-hour"), bundle = !args.Contains("--no-bundle"), launches = launches }.Run();
