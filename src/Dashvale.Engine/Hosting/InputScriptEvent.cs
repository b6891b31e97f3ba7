namespace Dashvale.Engine.Hosting;

/// <summary>
/// One step of a pointer script: a press, a release or a move at a game time, at a viewport
/// pixel (origin bottom-left); presses and releases may leave the position out, moves never do.
/// </summary>
public readonly record struct InputScriptEvent(double time, InputScriptAction action, Vector2? position);
