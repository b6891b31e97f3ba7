namespace Dashvale.Engine.Loop;

/// <summary>
/// The frame's phases that belong to other systems, in the order <see cref="GameRuntime.RunFrame"/>
/// runs them among the components' callbacks.
/// </summary>
public enum FramePhase
{
    /// <summary>Right after the pointer is sampled: the user interface takes its presses, drags and clicks.</summary>
    PointerRouting,

    /// <summary>Once per fixed step, after FixedUpdate: the physics step and the callbacks it produced. Given the step's length.</summary>
    PhysicsStep,

    /// <summary>After delayed calls and routines, before LateUpdate: tweens. Given the frame's game time.</summary>
    Tweens,

    /// <summary>After LateUpdate: the frame is drawn (nothing when headless).</summary>
    Draw,

    /// <summary>After drawing: the screen captures asked for this frame are written.</summary>
    Capture,
}
