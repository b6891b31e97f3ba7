namespace Dashvale.Engine.Replay;

/// <summary>
/// One kind of line in a recording: the word it begins with, the fields that follow (their names,
/// space-separated, as the README shows them) and what it says.
/// </summary>
public sealed record ReplayLine(ReplayLineKind kind, string word, string fields, string meaning)
{
    /// <summary>A frame line begins with its frame's number and holds at least one change.</summary>
    public const string FrameWord = "FRAME";

    /// <summary>How many fields follow the word; -1 for a frame line, whose changes vary.</summary>
    public int fieldCount { get; } = word == FrameWord ? -1 : fields.Length == 0 ? 0 : fields.Split(' ').Length;
}
