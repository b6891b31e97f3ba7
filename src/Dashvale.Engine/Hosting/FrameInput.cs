using Dashvale.Engine.Loop;
using Dashvale.Engine.Replay;

namespace Dashvale.Engine.Hosting;

/// <summary>The input sources that need nothing of a backend.</summary>
public static class FrameInput
{
    /// <summary>No input at all: the pointer stays where it is and up.</summary>
    public static IFrameInput None { get; } = new Steps(null);

    /// <summary>Something that reports input for a frame of the given length (a script, the attract mode).</summary>
    public static IFrameInput From(Action<GameRuntime, float> apply) => new Steps(apply ?? throw new ArgumentNullException(nameof(apply)));

    /// <summary>A recording: its input and its time steps.</summary>
    public static IFrameInput Of(ReplayPlayer replay) => new Recorded(replay ?? throw new ArgumentNullException(nameof(replay)));

    private sealed class Steps(Action<GameRuntime, float>? apply) : IFrameInput
    {
        public float Feed(GameRuntime runtime, float hostStep)
        {
            apply?.Invoke(runtime, hostStep);
            return hostStep;
        }
    }

    private sealed class Recorded(ReplayPlayer replay) : IFrameInput
    {
        public float Feed(GameRuntime runtime, float hostStep) => replay.BeginFrame(runtime);
    }
}
