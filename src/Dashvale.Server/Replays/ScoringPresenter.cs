/*
 * Wraps the headless presenter so that the host loop of a replay also drives the score watch:
 * every call passes straight to the inner presenter, and Present first tells the watch that a
 * frame has ended.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;

namespace Dashvale.Server.Replays;

/// <summary>The headless presenter, with the game-over scores taken after every frame it is handed.</summary>
internal sealed class ScoringPresenter(HeadlessPresenter inner, GameOverWatch watch) : IHostPresenter
{
    public bool showsReplays => inner.showsReplays;

    public bool Open(GameRuntime first, RuntimeRole role, Action<GameRuntime> load) => inner.Open(first, role, load);

    public void Attach(GameRuntime runtime, RuntimeRole role) => inner.Attach(runtime, role);

    public void Detach(GameRuntime runtime) => inner.Detach(runtime);

    public void Pace(Pacing pacing, int targetFrameRate) => inner.Pace(pacing, targetFrameRate);

    public HostPoll Poll(GameRuntime runtime, bool drawn) => inner.Poll(runtime, drawn);

    public float FrameTime() => inner.FrameTime();

    public void Present(GameRuntime runtime, bool drawn)
    {
        // Not conditional on drawn, so the watch hears of undrawn frames too.
        watch.FrameEnded();
        inner.Present(runtime, drawn);
    }

    public void Idle() => inner.Idle();

    public void Wait(float step) => inner.Wait(step);

    public void WaitForRelease() => inner.WaitForRelease();

    /// <summary>
    /// Leaves the watch alone: ReplayWorker still reads its scores after the loop returns, then
    /// removes it from the debug sinks itself.
    /// </summary>
    public void Close() => inner.Close();
}
