namespace Dashvale.ContactSheet;

/// <summary>A moment the sheet looks for, and the frames after its start that are captured.</summary>
internal sealed class Moment(string name, params int[] offsets)
{
    public string name { get; } = name;

    public int[] offsets { get; } = offsets;

    /// <summary>The frame the moment was first seen at, or -1.</summary>
    public long startFrame { get; private set; } = -1;

    public bool found => startFrame >= 0;

    public void Start(long frame)
    {
        if (!found)
        {
            startFrame = frame;
        }
    }
}
