namespace Dashvale.Engine.Loop;

/// <summary>
/// The engine's clock, driven by the host. Game time is scaled by <see cref="timeScale"/> and a
/// single frame counts for at most <see cref="maximumDeltaTime"/>, so a stall (a dragged or
/// minimised window) cannot throw objects across the scene.
/// </summary>
public static class Time
{
    public const float fixedDeltaTime = GameRuntime.FixedStep;

    /// <summary>The longest frame the game sees, in seconds.</summary>
    public const float maximumDeltaTime = 1f / 3f;

    /// <summary>This frame's game time in seconds; inside a physics step, the step's length.</summary>
    public static float deltaTime => GameRuntime.Current.inFixedStep ? fixedDeltaTime : GameRuntime.Current.deltaTime;

    public static float unscaledDeltaTime => GameRuntime.Current.unscaledDeltaTime;

    /// <summary>A smoothed <see cref="deltaTime"/> that ignores single spikes.</summary>
    public static float smoothDeltaTime => GameRuntime.Current.smoothDeltaTime;

    /// <summary>Game seconds since start.</summary>
    public static float time => (float)GameRuntime.Current.time;

    public static float unscaledTime => (float)GameRuntime.Current.unscaledTime;

    public static int frameCount => GameRuntime.Current.frameCount;

    public static float timeScale
    {
        get => GameRuntime.Current.timeScale;
        set => GameRuntime.Current.timeScale = value < 0f ? 0f : value;
    }

    /// <summary>The frame rate the window aims for (-1: the platform's default of 60).</summary>
    public static int targetFrameRate
    {
        get => GameRuntime.Current.targetFrameRate;
        set => GameRuntime.Current.targetFrameRate = value;
    }
}
