using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Hosting;

/// <summary>
/// Where a frame's input comes from: the live devices, an --input script, the attract mode or a
/// recording. The host loop asks it once before each frame.
/// </summary>
public interface IFrameInput
{
    /// <summary>
    /// Reports the coming frame's input to the runtime; returns the time step the frame runs with:
    /// the host's own, or the one a recording kept.
    /// </summary>
    float Feed(GameRuntime runtime, float hostStep);
}
