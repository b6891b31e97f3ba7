namespace Dashvale.Engine.Input;

/// <summary>How a press offered to <see cref="KeyBindings.Assign"/> ended.</summary>
public enum KeyAssignOutcome
{
    /// <summary>The action has the key now (or had it already).</summary>
    Assigned,

    /// <summary>Esc: the bindings stay as they were.</summary>
    Cancelled,

    /// <summary>The key is another action's or cannot be bound; the word says why.</summary>
    Refused,
}
