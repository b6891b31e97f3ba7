using System.Diagnostics;

namespace Dashvale.Desktop;

/// <summary>Holds a replay to the pace it was recorded at: each shown frame waits until its recorded time has passed.</summary>
internal sealed class ReplayPace
{
    // Further behind than this (a slow first frame, a stall) and the pace starts afresh rather than rushing to catch up.
    private const double MaxBehindSeconds = 0.25;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double due;

    public void Wait(float step)
    {
        due += step;
        double ahead = due - clock.Elapsed.TotalSeconds;
        if (ahead > 0.001)
        {
            Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        else if (ahead < -MaxBehindSeconds)
        {
            due = clock.Elapsed.TotalSeconds;
        }
    }
}
