namespace Dashvale.Engine.Loop;

/// <summary>
/// The game's clock: real time in, capped and scaled game time out, and the accumulator that
/// turns game time into physics steps of <see cref="GameRuntime.FixedStep"/>.
/// </summary>
internal sealed class FrameClock
{
    // A frame catches up at most this many physics steps; the rest of a long stall is dropped.
    private const int MaxFixedStepsPerFrame = 17;

    private double fixedAccumulator;
    private int fixedStepsThisFrame;

    public float deltaTime { get; private set; }

    public float unscaledDeltaTime { get; private set; }

    public float smoothDeltaTime { get; private set; }

    public double time { get; private set; }

    public double unscaledTime { get; private set; }

    public int frameCount { get; private set; }

    public float timeScale { get; set; } = 1f;

    /// <summary>True while FixedUpdate and the physics step run, so Time.deltaTime reads the step.</summary>
    public bool inFixedStep { get; set; }

    public float fixedStepFraction => (float)Math.Clamp(fixedAccumulator / GameRuntime.FixedStep, 0.0, 1.0);

    /// <summary>Starts a frame of the given real length.</summary>
    public void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }

        frameCount++;
        unscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        deltaTime = Math.Min(realDelta, Time.maximumDeltaTime) * timeScale;
        time += deltaTime;

        // Smoothing over a few frames, seeded by the first one.
        smoothDeltaTime = frameCount == 1 ? deltaTime : smoothDeltaTime + ((deltaTime - smoothDeltaTime) * 0.2f);
    }

    /// <summary>Banks this frame's game time for physics; call once a frame, before <see cref="TakeFixedStep"/>.</summary>
    public void AccumulateFixedTime()
    {
        fixedAccumulator += deltaTime;
        fixedStepsThisFrame = 0;
    }

    /// <summary>Takes one physics step's worth of banked time, if there is one and the frame's cap allows.</summary>
    public bool TakeFixedStep()
    {
        if (fixedAccumulator + 1e-9 < GameRuntime.FixedStep)
        {
            return false;
        }

        if (fixedStepsThisFrame == MaxFixedStepsPerFrame)
        {
            fixedAccumulator = 0;
            return false;
        }

        fixedAccumulator -= GameRuntime.FixedStep;
        fixedStepsThisFrame++;
        return true;
    }
}
