using Dashvale.Engine.Input;

namespace Dashvale.Engine.UI;

/// <summary>
/// A held key that acts once when pressed, then again after a pause, then at a steady interval,
/// on real time: a held arrow in the menus, a held Backspace in a text field.
/// </summary>
internal struct HeldKeyRepeat
{
    public const float Delay = 0.4f;
    public const float Interval = 0.12f;

    private float heldFor;
    private float nextRepeat;

    /// <summary>The key being held, or None.</summary>
    public KeyCode key { get; private set; }

    /// <summary>The key was pressed (and acted on) this frame: its repeats count from now.</summary>
    public void Start(KeyCode pressed)
    {
        key = pressed;
        heldFor = 0f;
        nextRepeat = Delay;
    }

    public void Stop() => key = KeyCode.None;

    /// <summary>Whether the held key acts again this frame; once it is let go it is forgotten.</summary>
    public bool Repeats(KeyboardInput keyboard, float realSeconds)
    {
        if (key == KeyCode.None)
        {
            return false;
        }

        if (!keyboard.IsDown(key))
        {
            key = KeyCode.None;
            return false;
        }

        heldFor += realSeconds;
        if (heldFor < nextRepeat)
        {
            return false;
        }

        nextRepeat += Interval;
        return true;
    }
}
