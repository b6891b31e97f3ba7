namespace Dashvale.Engine.Input;

/// <summary>
/// The keys bound to the three rebindable actions: hold (Space), pause (P) and screenshot
/// (F12). Esc, Enter, the arrows, F11 and Alt stay what they are (the menus' and the window's)
/// and cannot be bound; the gamepad keeps A, B and Start whatever the keys. Every rule of
/// rebinding is <see cref="Assign"/>: one key, one action.
/// </summary>
public readonly record struct KeyBindings(KeyCode hold, KeyCode pause, KeyCode screenshot)
{
    public static readonly KeyBindings Defaults = new(KeyCode.Space, KeyCode.P, KeyCode.F12);

    /// <summary>The key bound to an action.</summary>
    public KeyCode KeyFor(KeyAction action) => action switch
    {
        KeyAction.Hold => hold,
        KeyAction.Pause => pause,
        KeyAction.Screenshot => screenshot,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "Not a rebindable action."),
    };

    /// <summary>The bindings with <paramref name="key"/> on <paramref name="action"/>, nothing checked.</summary>
    public KeyBindings With(KeyAction action, KeyCode key) => action switch
    {
        KeyAction.Hold => this with { hold = key },
        KeyAction.Pause => this with { pause = key },
        KeyAction.Screenshot => this with { screenshot = key },
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "Not a rebindable action."),
    };

    /// <summary>
    /// A press offered to an action while a screen waits for its new key: Esc cancels; a key that
    /// cannot be bound, or that another action has, is refused with the word to show; any other
    /// key (the action's own included) is assigned.
    /// </summary>
    public KeyAssignment Assign(KeyAction action, KeyCode key)
    {
        if (key == KeyCode.Escape)
        {
            return new KeyAssignment(this, KeyAssignOutcome.Cancelled, "");
        }

        if (!IsBindable(key))
        {
            return new KeyAssignment(this, KeyAssignOutcome.Refused, Name(key) + " cannot be bound");
        }

        for (var other = KeyAction.Hold; other <= KeyAction.Screenshot; other++)
        {
            if (other != action && KeyFor(other) == key)
            {
                return new KeyAssignment(this, KeyAssignOutcome.Refused, "Already used by " + ActionName(other));
            }
        }

        return new KeyAssignment(With(action, key), KeyAssignOutcome.Assigned, "");
    }

    /// <summary>Each action has a bindable key, no two the same (what Desktop.txt may keep).</summary>
    public bool IsValid => IsBindable(hold) && IsBindable(pause) && IsBindable(screenshot)
        && hold != pause && hold != screenshot && pause != screenshot;

    /// <summary>Whether a key may be bound: not the menus' keys (Esc, Enter, the arrows) nor the window's (F11, Alt).</summary>
    public static bool IsBindable(KeyCode key) =>
        Enum.IsDefined(key) && key is not (KeyCode.None or KeyCode.Escape or KeyCode.Return
            or KeyCode.LeftArrow or KeyCode.RightArrow or KeyCode.UpArrow or KeyCode.DownArrow
            or KeyCode.F11 or KeyCode.LeftAlt or KeyCode.RightAlt);

    /// <summary>An action as a screen names it.</summary>
    public static string ActionName(KeyAction action) => action switch
    {
        KeyAction.Hold => "Run",
        KeyAction.Pause => "Pause",
        KeyAction.Screenshot => "Screenshot",
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "Not a rebindable action."),
    };

    /// <summary>A key as a screen names it ("Space", "K", "7", "Left Shift").</summary>
    public static string Name(KeyCode key) => key switch
    {
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        >= KeyCode.Digit0 and <= KeyCode.Digit9 => Digits[key - KeyCode.Digit0],
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        _ => Names[(int)key],
    };

    /// <summary>A key as Desktop.txt keeps it (its enum name, "Space", "K", "Digit7"), or false.</summary>
    public static bool TryParseKey(string? text, out KeyCode key)
    {
        key = KeyCode.None;

        // A name only: the enum's parser would also take numbers and lists ("17", "Space, P").
        if (string.IsNullOrEmpty(text) || !char.IsAsciiLetter(text[0]))
        {
            return false;
        }

        foreach (char c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }

        if (Enum.TryParse(text, ignoreCase: false, out key) && Enum.IsDefined(key) && key != KeyCode.None)
        {
            return true;
        }

        key = KeyCode.None;
        return false;
    }

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    // Built once, so naming a key in a frame never allocates.
    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var values = Enum.GetValues<KeyCode>();
        var names = new string[values.Length];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = ((KeyCode)i).ToString();
        }

        return names;
    }
}
