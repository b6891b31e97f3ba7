namespace Dashvale.Engine.Replay;

/// <summary>One kind of change a frame line can hold: its letter, the value written right after it, and what it says.</summary>
public sealed record ReplayChange(ReplayEventKind kind, char letter, string value, string meaning);
