using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;

namespace Dashvale.Engine.Hosting;

/// <summary>
/// Presents nothing: no window, no sound, no pace. Captures still work, painted on the CPU with
/// the window's sprites and font (the game's own ones only once they are wanted); Watch replay is not offered.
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

        // The game's own pictures (a death's share image, replaced at the next death) wait as a
        // draw list and are painted when someone is about to read one, or when the runtime ends.
        capture.keepFrame = () => painter.Keep(runtime);
        capture.paintKept = painter.PaintKept;
    }

    public void Detach(GameRuntime runtime)
    {
        // Its kept picture was written as it ended; what is left must not hold its objects.
        software?.PaintKept();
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
