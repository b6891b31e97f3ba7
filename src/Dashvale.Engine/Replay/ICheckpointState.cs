namespace Dashvale.Engine.Replay;

/// <summary>
/// State of the game's own that a recording's checkpoints note besides the engine's (the clock,
/// the physics bodies, the random draws), so a replay that drifts from its recording is caught
/// where the drift shows there first. A component adds itself once with
/// <see cref="Loop.GameRuntime.AddCheckpointState"/> and removes itself when it goes; the
/// runtime asks it at each checkpoint, so it must add the same values in the same order on
/// every run and allocate nothing.
/// </summary>
public interface ICheckpointState
{
    void AddTo(ref CheckpointHash hash);
}
