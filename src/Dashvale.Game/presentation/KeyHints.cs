using Dashvale.Engine.UI;

namespace Dashvale.Game.Presentation;

/// <summary>
/// The small line that says which keys play ("Space: run · P: pause · Esc: back · F11:
/// fullscreen · F12: screenshot"), on the start screen and the pause card: the keys the player
/// bound, or the pad's buttons while a pad was the last thing used. Its text is rebuilt only when
/// the keys or the device change, so a frame that changes neither makes nothing.
/// </summary>
public sealed class KeyHints : Component
{
    /// <summary>The line, and the soft copy under it where it stands on the scene (none on a card).</summary>
    public Text? label;
    public Text? shadow;

    private const string Separator = " \u00B7 ";

    /// <summary>What the line says with a pad.</summary>
    public const string PadText = "A: run" + Separator + "Start: pause" + Separator + "B: back";

    private KeyBindings shownKeys;
    private bool shownPad;
    private bool shown;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>What the line says for these keys, or with a pad.</summary>
    public static string TextFor(KeyBindings keys, bool pad) => pad
        ? PadText
        : KeyBindings.Name(keys.hold) + ": run" + Separator
            + KeyBindings.Name(keys.pause) + ": pause" + Separator
            + "Esc: back" + Separator
            + "F11: fullscreen" + Separator
            + KeyBindings.Name(keys.screenshot) + ": screenshot";

    private void Refresh()
    {
        var keyboard = GameRuntime.Current.keyboard;
        var keys = keyboard.bindings;
        bool pad = keyboard.padLastUsed;
        if (shown && keys == shownKeys && pad == shownPad)
        {
            return;
        }

        shown = true;
        shownKeys = keys;
        shownPad = pad;
        string text = TextFor(keys, pad);
        if (label != null)
        {
            label.text = text;
        }

        if (shadow != null)
        {
            shadow.text = text;
        }
    }
}
