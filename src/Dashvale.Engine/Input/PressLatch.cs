namespace Dashvale.Engine.Input;

/// <summary>
/// Turns what a button did between two frames into what the next frame sees, so that no press is
/// lost: a press and its release both since the last frame (a quick tap, a touchpad's
/// tap-to-click, a tool typing) are still one frame down, then up in the frame after, in order.
/// A frame sees at most one change; a tap owed behind another waits its turn.
/// </summary>
public struct PressLatch
{
    // What the last frame was told.
    private bool shown;

    // The last frame was told "down" for a tap already let go: this one must see it up.
    private bool owedRelease;

    // A whole tap came while another was being shown: it is shown next.
    private bool owedTap;

    /// <summary>The state to report for the coming frame.</summary>
    /// <param name="down">Whether the button is down now.</param>
    /// <param name="tappedSince">Whether it went down and came back up since the last frame.</param>
    public bool Next(bool down, bool tappedSince)
    {
        if (owedRelease)
        {
            owedRelease = false;
            owedTap |= tappedSince;
            return shown = false;
        }

        if (owedTap)
        {
            owedTap = false;
            owedRelease = true;
            return shown = true;
        }

        if (tappedSince)
        {
            // Up last frame: the tap shows now. Down last frame: its release shows first, the tap next.
            owedRelease = !shown;
            owedTap = shown;
            return shown = !shown;
        }

        return shown = down;
    }
}
