using System.Runtime.InteropServices;

namespace Dashvale.Engine.Hosting;

/// <summary>
/// Ctrl+C, a polite kill and a closed terminal (SIGINT, SIGTERM, SIGHUP) end the game as a window
/// close does: the host loop finishes the frame under way, the quit save runs and the recording
/// is written, and the launch exits as a close would. A second signal while that is under way is
/// left to end the process the usual way.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

    private readonly Func<bool> requestQuit;
    private readonly TextWriter report;
    private readonly List<PosixSignalRegistration> registrations = [];

    /// <param name="requestQuit">Asks the loop to quit; false when a quit was already asked for.</param>
    /// <param name="report">Where the one line about the signal goes (standard error).</param>
    public QuitSignals(Func<bool> requestQuit, TextWriter report)
    {
        this.requestQuit = requestQuit ?? throw new ArgumentNullException(nameof(requestQuit));
        this.report = report ?? throw new ArgumentNullException(nameof(report));
    }

    /// <summary>Starts listening for the signals.</summary>
    public QuitSignals Listen()
    {
        foreach (var signal in Handled)
        {
            registrations.Add(PosixSignalRegistration.Create(signal, Handle));
        }

        return this;
    }

    /// <summary>What a signal does; runs on the runtime's signal thread.</summary>
    public void Handle(PosixSignalContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!requestQuit())
        {
            return;
        }

        // Without this the runtime ends the process at once, before anything is saved.
        context.Cancel = true;
        report.WriteLine("Stopping on " + context.Signal + "; saving progress.");
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }

        registrations.Clear();
    }
}
