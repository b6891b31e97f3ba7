namespace Dashvale.Engine.Input;

/// <summary>
/// One gamepad as a backend reads it (Xbox names: A is the bottom face button, B the right
/// one), and the keys it stands for: A is the hold key (Space unless rebound), B is Esc, Start the pause key, the
/// d-pad and the left stick are the arrows. The stick counts past <see cref="DeadZone"/> along its
/// stronger axis only, so a diagonal is one arrow, never two.
/// </summary>
/// <param name="stick">The left stick, each axis -1..1, y up.</param>
public readonly record struct GamepadState(bool a, bool b, bool start, bool up, bool down, bool left, bool right, Vector2 stick)
{
    /// <summary>How far the stick must lean before it counts as an arrow.</summary>
    public const float DeadZone = 0.5f;

    /// <summary>Whether the pad holds the key down, with the default keys.</summary>
    public bool Holds(KeyCode key) => Holds(key, KeyBindings.Defaults);

    /// <summary>Whether the pad holds the key down: A stands for the hold key and Start for the pause key, wherever they are bound.</summary>
    public bool Holds(KeyCode key, KeyBindings bindings)
    {
        if (key == KeyCode.None)
        {
            return false;
        }

        if (key == bindings.hold)
        {
            return a;
        }

        return key == bindings.pause ? start : Fixed(key);
    }

    private bool Fixed(KeyCode key) => key switch
    {
        KeyCode.Escape => b,
        KeyCode.LeftArrow => left || Leans(-stick.X, stick.Y),
        KeyCode.RightArrow => right || Leans(stick.X, stick.Y),
        KeyCode.UpArrow => up || Leans(stick.Y, stick.X),
        KeyCode.DownArrow => down || Leans(-stick.Y, stick.X),
        _ => false,
    };

    // Leaning along this axis (positive that way) past the dead zone, and more than across it.
    private static bool Leans(float along, float across) => along > DeadZone && along > MathF.Abs(across);
}
