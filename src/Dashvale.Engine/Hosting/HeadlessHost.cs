using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Hosting;

/// <summary>
/// Runs the game with no window and no sound: each frame is 1/60 s of game time on a virtual
/// screen (450 x 800 unless told otherwise). Tests, benchmarks and --headless use it to step
/// frames, press and release the pointer, and read the log.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost(RuntimeOptions? options = null)
    {
        log = new CaptureLogSink();
        Debug.AddSink(log);
        runtime = new GameRuntime(options);
    }

    public GameRuntime runtime { get; }

    /// <summary>Everything logged since the host started.</summary>
    public CaptureLogSink log { get; }

    /// <summary>Runs one frame.</summary>
    public void Step() => runtime.RunFrame(FrameSeconds);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until at least the given game seconds have passed.</summary>
    public void Advance(float seconds)
    {
        double end = runtime.time + seconds - 1e-6;
        while (runtime.time < end)
        {
            Step();
        }
    }

    /// <summary>Presses the pointer at a viewport pixel (the centre by default); seen from the next frame on.</summary>
    public void Press(Vector2? pixel = null) => runtime.pointer.Report(true, pixel ?? Centre);

    public void Release() => runtime.pointer.Report(false, runtime.pointer.position);

    /// <summary>Loads a scene built in place, waking its objects together.</summary>
    public void Load(string name, Action build) => runtime.LoadSceneNow(name, build);

    public void Pause(bool paused) => runtime.NotifyPause(paused);

    public void Quit() => runtime.NotifyQuit();

    private Vector2 Centre => new(runtime.screenWidth / 2f, runtime.screenHeight / 2f);

    public void Dispose()
    {
        runtime.Dispose();
        Debug.RemoveSink(log);
    }
}
