namespace Dashvale.Engine.Input;

/// <summary>
/// The primary pointer (left mouse button, first touch or the hold key) as sampled at the start of a
/// frame. A press that begins on a user-interface control belongs to that control until it is
/// released, and does not count as the game's pointer being held; the interface may hand a
/// press of the hold key to the game or keep it, right after the sample (see the UI's focus).
/// </summary>
public sealed class PointerInput
{
    private bool rawDown;
    private Vector2 rawPosition;
    private bool wasHeld;
    private Vector2 rawScroll;

    /// <summary>Asked at each new press whether a control lies under the pointer (set by the UI).</summary>
    public Func<Vector2, bool>? controlHitTest { get; set; }

    /// <summary>The pointer is down, whoever owns the press.</summary>
    public bool isDown { get; private set; }

    /// <summary>Whether the current press began on a control.</summary>
    public bool claimedByControl { get; private set; }

    /// <summary>Held for the game: down and not owned by a control.</summary>
    public bool held => isDown && !claimedByControl;

    public bool pressedThisFrame { get; private set; }

    public bool releasedThisFrame { get; private set; }

    /// <summary>The game's press began this frame.</summary>
    public bool heldStartedThisFrame { get; private set; }

    /// <summary>The game's press ended this frame.</summary>
    public bool heldEndedThisFrame { get; private set; }

    /// <summary>Pixels, origin at the viewport's bottom-left corner.</summary>
    public Vector2 position { get; private set; }

    /// <summary>What the backend or script reports; takes effect at the next sample.</summary>
    public void Report(bool down, Vector2 pixelPosition)
    {
        rawDown = down;
        rawPosition = pixelPosition;
    }

    /// <summary>The wheel's movement gathered for this frame, in notches (y up).</summary>
    public Vector2 scrollDelta { get; private set; }

    /// <summary>Adds wheel movement; everything reported before a sample is that frame's.</summary>
    public void ReportScroll(Vector2 notches) => rawScroll += notches;

    /// <summary>
    /// Gives the press that began this frame to the interface after all: the hold key pressed
    /// the menus' focused control, so the press is neither the game's nor a press at the
    /// pointer's place. Only between the sample and the first callback, which then never see it held.
    /// </summary>
    internal void GivePressToInterface()
    {
        if (!pressedThisFrame)
        {
            return;
        }

        claimedByControl = true;
        heldStartedThisFrame = false;
        wasHeld = false;
    }

    /// <summary>
    /// Gives the press that began this frame to the game after all: the hold key holds the
    /// pointer for the game wherever the mouse rests, so a control under the resting cursor does
    /// not take it. Only between the sample and the first callback, which then see it held from its start.
    /// </summary>
    internal void GivePressToGame()
    {
        if (!pressedThisFrame)
        {
            return;
        }

        claimedByControl = false;
        heldStartedThisFrame = true;
        heldEndedThisFrame = false;
        wasHeld = true;
    }

    /// <summary>Takes the reported state as this frame's; the hold key reported down holds the pointer too.</summary>
    internal void Sample(bool holdKeyDown = false)
    {
        bool wasDown = isDown;
        isDown = rawDown || holdKeyDown;
        position = rawPosition;
        scrollDelta = rawScroll;
        rawScroll = Vector2.Zero;
        pressedThisFrame = isDown && !wasDown;
        releasedThisFrame = !isDown && wasDown;
        if (pressedThisFrame)
        {
            claimedByControl = controlHitTest?.Invoke(position) ?? false;
        }

        bool nowHeld = held;
        heldStartedThisFrame = nowHeld && !wasHeld;
        heldEndedThisFrame = !nowHeld && wasHeld;
        wasHeld = nowHeld;
        if (!isDown)
        {
            claimedByControl = false;
        }
    }
}
