namespace Dashvale.Engine.Hosting;

/// <summary>
/// One step of a pointer script: press or release at a game time, optionally at a viewport
/// pixel (origin bottom-left).
/// </summary>
public readonly record struct InputScriptEvent(double time, bool down, Vector2? position);
