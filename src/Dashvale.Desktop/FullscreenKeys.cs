using Raylib_cs;

namespace Dashvale.Desktop;

/// <summary>
/// The keys that switch the window to fullscreen and back: F11, and Alt+Enter with either Alt
/// and either Enter (the keypad's too). They are read from a frame's presses in the order they
/// came, so a chord typed within one frame (both keys down and up again before the next, as a
/// tool or a quick hand types it) still counts. The Enter of a chord belongs to the window: the
/// game does not see it, neither the frame it comes nor while it is held.
/// </summary>
/// <remarks>
/// Releases are not in the frame's presses: an Alt let go and an Enter pressed within one frame
/// count as the chord (a sixtieth of a second apart, that is what the player meant anyway).
/// </remarks>
internal struct FullscreenKeys
{
    // An Alt is down as far as the presses so far tell.
    private bool altDown;

    // A chord's Enter came this frame.
    private bool chordNow;

    /// <summary>F11 or Alt+Enter was pressed this frame.</summary>
    public bool toggle { readonly get; private set; }

    /// <summary>The Enter down now, or pressed this frame, is a chord's: not the game's.</summary>
    public bool enterTaken { readonly get; private set; }

    /// <summary>Before a frame's presses.</summary>
    public void Begin()
    {
        toggle = false;
        chordNow = false;
    }

    /// <summary>One of the frame's presses, in order.</summary>
    public void Pressed(KeyboardKey key)
    {
        switch (key)
        {
            case KeyboardKey.LeftAlt or KeyboardKey.RightAlt:
                altDown = true;
                break;
            case KeyboardKey.F11:
                toggle = true;
                break;
            case KeyboardKey.Enter or KeyboardKey.KpEnter when altDown:
                toggle = true;
                chordNow = true;
                break;
        }
    }

    /// <summary>After the frame's presses, with the keys as they are now.</summary>
    public void End(bool altHeld, bool enterHeld)
    {
        altDown = altHeld;
        enterTaken = chordNow || (enterTaken && enterHeld);
    }
}
