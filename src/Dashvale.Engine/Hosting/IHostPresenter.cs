using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Hosting;

/// <summary>
/// What the host loop shows its frames on: the window, or nothing (headless). The loop decides
/// which frame runs, with which input and when to stop; the presenter draws, hears the window's
/// own events and holds the pace it is asked for.
/// </summary>
public interface IHostPresenter
{
    /// <summary>Whether Watch replay can be shown (only a window can).</summary>
    bool showsReplays { get; }

    /// <summary>
    /// Gets ready to show the first runtime and loads its scene with <paramref name="load"/>
    /// (the window opens meanwhile). False when there is nothing to show it on: the launch ends with 1.
    /// </summary>
    bool Open(GameRuntime first, RuntimeRole role, Action<GameRuntime> load);

    /// <summary>Hooks a later runtime's drawing, captures and sound before its scene loads.</summary>
    void Attach(GameRuntime runtime, RuntimeRole role);

    /// <summary>Lets go of a runtime that has ended (its sound).</summary>
    void Detach(GameRuntime runtime);

    /// <summary>The pace the next frames keep.</summary>
    void Pace(Pacing pacing, int targetFrameRate);

    /// <summary>
    /// Before each frame: the window's own events and keys, and what the player asked of it.
    /// <paramref name="drawn"/> says whether this frame will be shown.
    /// </summary>
    HostPoll Poll(GameRuntime runtime, bool drawn);

    /// <summary>How long the last frame took, for real-time pacing.</summary>
    float FrameTime();

    /// <summary>Puts the frame just run on screen (or, undrawn, shows that the replay is being found).</summary>
    void Present(GameRuntime runtime, bool drawn);

    /// <summary>A minimised window's turn: nothing runs, the window keeps breathing.</summary>
    void Idle();

    /// <summary>Holds a recorded frame until its time has come (<see cref="Pacing.Recorded"/>).</summary>
    void Wait(float step);

    /// <summary>After Watch replay: waits until the key or click that closed it is let go.</summary>
    void WaitForRelease();

    /// <summary>Closes what <see cref="Open"/> opened.</summary>
    void Close();
}
