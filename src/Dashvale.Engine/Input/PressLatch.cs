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

    // The last frame was told "down" for a press already let go: this one must see it up.
    private bool owedRelease;

    // Presses that came while another was being shown, each to be shown in its turn.
    private int owedPresses;

    /// <summary>The state to report for the coming frame.</summary>
    /// <param name="down">Whether the button is down now.</param>
    /// <param name="tappedSince">Whether it went down and came back up since the last frame (and is up now).</param>
    public bool Next(bool down, bool tappedSince)
    {
        if (tappedSince)
        {
            owedPresses++;
        }

        if (owedRelease)
        {
            owedRelease = false;

            // Pressed again while the tap's release was owed: that press waits its turn.
            if (down && !tappedSince)
            {
                owedPresses++;
            }

            return shown = false;
        }

        if (owedPresses > 0)
        {
            // A press still shown down is let go first.
            if (shown)
            {
                return shown = false;
            }

            owedPresses--;
            owedRelease = !(down && owedPresses == 0);
            return shown = true;
        }

        return shown = down;
    }
}
