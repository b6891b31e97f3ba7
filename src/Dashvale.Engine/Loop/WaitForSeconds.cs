namespace Dashvale.Engine.Loop;

/// <summary>
/// A routine's wait of some seconds of game time. It holds only the length, read when it is
/// yielded, so a routine may keep one and yield it again and again, with a new length each time.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        this.seconds = seconds;
    }

    public float seconds { get; set; }
}
