namespace Dashvale.Engine.Replay;

/// <summary>A data-folder file as it was when the recorded session began; null content: it did not exist.</summary>
public sealed record ReplayStartFile(string name, byte[]? content);
