namespace Dashvale.Engine.Input;

/// <summary>
/// The keyboard as sampled at the start of a frame: the host (or a test) reports which keys are
/// down, and each sample turns changes into this frame's presses and releases. Game code marks
/// a press it acted on with <see cref="Use"/>, so a later handler of the same key leaves it alone.
/// The characters typed since the last frame come alike (<see cref="ReportTyped"/>, then
/// <see cref="typed"/>); only a text field reads them, and recordings leave them out, since
/// what a field shows is no game state.
/// </summary>
public sealed class KeyboardInput
{
    private static readonly int Count = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] reported = new bool[Count];
    private readonly bool[] down = new bool[Count];
    private readonly bool[] pressed = new bool[Count];
    private readonly bool[] released = new bool[Count];
    private readonly bool[] used = new bool[Count];

    // Typed characters: those reported for the next sample, and this frame's.
    private readonly int[] typedReported = new int[TypedCapacity];
    private readonly int[] typedSampled = new int[TypedCapacity];
    private int typedReportedCount;
    private int typedSampledCount;

    /// <summary>How many typed characters one frame holds; more between two frames are dropped (no one types that fast).</summary>
    public const int TypedCapacity = 32;

    /// <summary>How many key slots there are (slot 0 is <see cref="KeyCode.None"/>).</summary>
    internal static int KeyCount => Count;

    /// <summary>What the backend or a script reports; takes effect at the next sample.</summary>
    public void Report(KeyCode key, bool isDown) => reported[Index(key)] = isDown;

    /// <summary>A character (a Unicode codepoint) typed since the last sample, in the order typed; seen at the next sample.</summary>
    public void ReportTyped(int codepoint)
    {
        if (typedReportedCount < TypedCapacity)
        {
            typedReported[typedReportedCount++] = codepoint;
        }
    }

    /// <summary>The characters typed for this frame, as Unicode codepoints, in the order typed.</summary>
    public ReadOnlySpan<int> typed => typedSampled.AsSpan(0, typedSampledCount);

    /// <summary>
    /// The keys the player bound to hold, pause and screenshot (the game sets them from its
    /// settings at start). The hold key holds the pointer from the next sample on.
    /// </summary>
    public KeyBindings bindings { get; set; } = KeyBindings.Defaults;

    /// <summary>Whether a gamepad, not the keyboard or mouse, was the last thing used (the host says), for hints that name buttons.</summary>
    public bool padLastUsed { get; set; }

    /// <summary>Whether the key is reported down for the next sample.</summary>
    internal bool IsReported(KeyCode key) => reported[Index(key)];

    public bool IsDown(KeyCode key) => down[Index(key)];

    public bool PressedThisFrame(KeyCode key) => pressed[Index(key)];

    public bool ReleasedThisFrame(KeyCode key) => released[Index(key)];

    /// <summary>The sampled state of a key slot, for the recorder's walk over all keys.</summary>
    internal bool IsDownAt(int slot) => down[slot];

    /// <summary>The key pressed this frame (the first by slot when several were), or <see cref="KeyCode.None"/>.</summary>
    public KeyCode FirstPressed()
    {
        for (int i = 1; i < Count; i++)
        {
            if (pressed[i])
            {
                return (KeyCode)i;
            }
        }

        return KeyCode.None;
    }

    /// <summary>Marks this frame's press of the key as handled by the game.</summary>
    public void Use(KeyCode key) => used[Index(key)] = true;

    /// <summary>Whether the game handled this frame's press of the key.</summary>
    public bool WasUsed(KeyCode key) => used[Index(key)];

    /// <summary>Marks every key pressed this frame as handled: a text field being typed in owns the keyboard.</summary>
    internal void UseAllPressed()
    {
        for (int i = 1; i < Count; i++)
        {
            used[i] |= pressed[i];
        }
    }

    /// <summary>Takes the reported state as this frame's.</summary>
    internal void Sample()
    {
        Array.Copy(typedReported, typedSampled, typedReportedCount);
        typedSampledCount = typedReportedCount;
        typedReportedCount = 0;

        for (int i = 1; i < Count; i++)
        {
            bool was = down[i];
            down[i] = reported[i];
            pressed[i] = down[i] && !was;
            released[i] = !down[i] && was;
            used[i] = false;
        }
    }

    private static int Index(KeyCode key)
    {
        int i = (int)key;
        if (i <= 0 || i >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key the game knows.");
        }

        return i;
    }
}
