namespace Dashvale.Engine.Loop;

/// <summary>
/// Who runs in each of the frame's <see cref="FramePhase"/>s. A system adds its step once, when
/// it is made; steps added to the same phase run in the order they were added.
/// </summary>
public sealed class FramePhases
{
    private readonly List<Step>[] steps;

    internal FramePhases()
    {
        steps = new List<Step>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i] = [];
        }
    }

    /// <summary>Runs the step in the phase each frame (or each fixed step) from now on.</summary>
    public void Add(FramePhase phase, Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        steps[(int)phase].Add(new Step(step, null));
    }

    /// <summary>Runs the step in the phase with the phase's length of time in seconds.</summary>
    public void Add(FramePhase phase, Action<float> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        steps[(int)phase].Add(new Step(null, step));
    }

    /// <summary>Runs the phase's steps now (the runtime does so at the phase's place in the frame).</summary>
    public void Run(FramePhase phase, float seconds = 0f)
    {
        // A step added while the phase runs waits for its next run.
        var list = steps[(int)phase];
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var step = list[i];
            if (step.plain != null)
            {
                step.plain();
            }
            else
            {
                step.timed!(seconds);
            }
        }
    }

    private readonly record struct Step(Action? plain, Action<float>? timed);
}
