namespace Dashvale.Engine.Input;

/// <summary>
/// What a press offered to an action came to: the bindings after it (unchanged unless
/// <see cref="outcome"/> is <see cref="KeyAssignOutcome.Assigned"/>) and, for a refusal, the short
/// word a screen shows ("Already used by Pause").
/// </summary>
public readonly record struct KeyAssignment(KeyBindings bindings, KeyAssignOutcome outcome, string word);
