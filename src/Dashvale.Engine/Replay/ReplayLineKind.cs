namespace Dashvale.Engine.Replay;

/// <summary>The kinds of line a recording holds, in the order they come; <see cref="ReplayFormat.Lines"/> describes each.</summary>
public enum ReplayLineKind
{
    // The first line
    Version,

    // The header
    Game,
    Engine,
    Platform,
    Seed,
    Screen,
    Player,
    Started,
    File,
    Absent,
    Begin,

    // The body
    Frame,
    Pause,
    Resume,
    Now,
    Net,
    Url,
    Mark,
    Over,
    Checkpoint,
    Quit,

    // The last line
    End,
    Cut,
    Open,
}
