using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;

namespace Dashvale.Engine.Hosting;

/// <summary>
/// Presents nothing: no window, no sound, no pace. Captures still work, painted on the CPU with
/// the window's sprites and font; Watch replay is not offered.
/// </summary>
public sealed class HeadlessPresenter : IHostPresenter
{
    private SoftwareRenderer? software;

    public bool showsReplays => false;

    public bool Open(GameRuntime first, RuntimeRole role, Action<GameRuntime> load)
    {
        ArgumentNullException.ThrowIfNull(load);
        Attach(first, role);
        load(first);
        return true;
    }

    public void Attach(GameRuntime runtime, RuntimeRole role)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        software ??= new SoftwareRenderer();
        var painter = software;
        var capture = FrameCapture.Of(runtime);
        capture.grabFrame = () => painter.Render(runtime);
        capture.renderCamera = camera => painter.RenderCamera(runtime, camera);
    }

    public void Detach(GameRuntime runtime)
    {
    }

    public void Pace(Pacing pacing, int targetFrameRate)
    {
    }

    public HostPoll Poll(GameRuntime runtime, bool drawn) => default;

    public float FrameTime() => HeadlessHost.FrameSeconds;

    public void Present(GameRuntime runtime, bool drawn)
    {
    }

    public void Idle()
    {
    }

    public void Wait(float step)
    {
    }

    public void WaitForRelease()
    {
    }

    public void Close()
    {
        software?.Dispose();
        software = null;
    }
}
