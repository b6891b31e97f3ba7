using Dashvale.Engine.Input;

namespace Dashvale.Engine.Replay;

/// <summary>One recorded change, seen by frame <see cref="frame"/> (pauses come before that frame runs).</summary>
public readonly record struct ReplayEvent(int frame, ReplayEventKind kind, float x = 0f, float y = 0f, KeyCode key = KeyCode.None);
