using System.Globalization;
using System.Text;
using Dashvale.Engine.Input;
using Dashvale.Engine.Rendering;

namespace Dashvale.Engine.UI;

/// <summary>
/// A one-line box the player types into (a name, a server address). A click on it, or Enter or
/// the hold key with the keyboard focus on it, starts editing with the caret after the text;
/// typed characters are added at the end (only those <see cref="IsTypeable"/> and the
/// <see cref="characterFilter"/> let through, up to <see cref="maxLength"/>), Backspace takes
/// the last one off (held, it repeats as a held arrow does), Enter ends the edit and keeps the
/// text, Esc ends it and puts back the text from before, and a press anywhere else ends it and
/// keeps the text. <see cref="onEndEdit"/> is raised when an edit ends and keeps its text.
/// <para>
/// While it edits, the field owns the keyboard (<see cref="UISystem.editingText"/>): every key
/// pressed is marked used, the menus' focus does not move or press anything, and the hold key
/// types (Space a space) rather than holding the game's pointer.
/// </para>
/// <para>
/// It shows its text in <see cref="textComponent"/> (a label, best a child filling the box,
/// aligned left), which keeps the end in view when the text is wider than the box; while empty
/// and not editing, the label shows <see cref="placeholder"/> in <see cref="placeholderColor"/>.
/// While editing, a caret blinks after the text on real time.
/// </para>
/// </summary>
public sealed class TextField : Selectable
{
    // The caret is shown, then hidden, this long each (real time); typing shows it again at once.
    private const double CaretBlink = 0.53;

    private readonly StringBuilder scratch = new();
    private string content = string.Empty;
    private string beforeEdit = string.Empty;
    private string hint = string.Empty;
    private int limit;
    private Text? label;
    private HeldKeyRepeat backspace;
    private double caretSince;
    private UISystem? system;

    /// <summary>Raised with the new text whenever it changes: by typing, Backspace, Esc putting the old text back, or <see cref="text"/>.</summary>
    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends and keeps it: Enter, a press elsewhere, the field switched off or greyed out. Not by Esc.</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    /// <summary>
    /// The text. What is set is cleaned as typing would be (characters not typeable or refused
    /// by the filter dropped, cut to <see cref="maxLength"/>); a new value raises <see cref="onValueChanged"/>.
    /// </summary>
    public string text
    {
        get => content;
        set => Change(Clean(value ?? string.Empty), notify: true);
    }

    /// <summary>The most characters (UTF-16 units) the text holds; 0 for no limit. Lowering it cuts the text.</summary>
    public int maxLength
    {
        get => limit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            limit = value;
            Change(Clean(content), notify: true);
        }
    }

    /// <summary>Shown greyed in the label while the text is empty and the field is not being edited.</summary>
    public string placeholder
    {
        get => hint;
        set
        {
            hint = value ?? string.Empty;
            Show();
        }
    }

    /// <summary>The placeholder's colour, drawn as it is.</summary>
    public Color placeholderColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0.8f);

    /// <summary>The label the text is shown in; the field sets its text and makes it keep its end in view.</summary>
    public Text? textComponent
    {
        get => label;
        set
        {
            if (label != null && label.editedBy == this)
            {
                label.editedBy = null;
            }

            label = value;
            if (value != null)
            {
                value.editedBy = this;
                value.keepEndInView = true;
            }

            Show();
        }
    }

    /// <summary>
    /// Which typed characters (Unicode codepoints) to take, on top of <see cref="IsTypeable"/>:
    /// digits only, no spaces. Null takes every typeable character.
    /// </summary>
    public Func<int, bool>? characterFilter { get; set; }

    public bool isEditing { get; private set; }

    /// <summary>Whether the placeholder is what the label shows now.</summary>
    internal bool showingPlaceholder => content.Length == 0 && !isEditing;

    /// <summary>Whether the blinking caret is on in this frame.</summary>
    internal bool caretShown => isEditing && ((gameObject.runtime.unscaledTime - caretSince) % (2 * CaretBlink)) < CaretBlink;

    /// <summary>
    /// Whether a field ever takes this character: a valid Unicode scalar that draws as a letter,
    /// a mark, a symbol or a space; never a control character, a line break, or an invisible
    /// format mark (the direction marks and overrides among them, which could make a name read
    /// backwards).
    /// </summary>
    public static bool IsTypeable(int codepoint)
    {
        if (!Rune.IsValid(codepoint))
        {
            return false;
        }

        return CharUnicodeInfo.GetUnicodeCategory(codepoint) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned => false,
            _ => true,
        };
    }

    /// <summary>Sets the text (cleaned the same way) without telling the listeners: a display brought in line with the settings.</summary>
    public void SetTextWithoutNotify(string value) => Change(Clean(value ?? string.Empty), notify: false);

    /// <summary>A click, or Enter or the hold key with the focus on it: editing starts, the caret at the end.</summary>
    internal override void Click() => BeginEdit();

    /// <summary>
    /// The keys of a frame while editing: the typed characters, then Backspace (fresh or
    /// repeating), then Enter or Esc. An edit the focus starts with Enter or Space begins after
    /// the keys' turn of its frame, so that Space is not typed too.
    /// </summary>
    internal void TakeKeys(KeyboardInput keyboard, float realSeconds)
    {
        if (!isEditing)
        {
            return;
        }

        var typed = keyboard.typed;
        if (typed.Length > 0)
        {
            scratch.Clear();
            scratch.Append(content);
            for (int i = 0; i < typed.Length; i++)
            {
                Append(scratch, typed[i]);
            }

            Type(scratch.ToString());
        }

        if (keyboard.PressedThisFrame(KeyCode.Backspace))
        {
            backspace.Start(KeyCode.Backspace);
            DeleteLast();
        }
        else if (backspace.Repeats(keyboard, realSeconds))
        {
            DeleteLast();
        }

        if (keyboard.PressedThisFrame(KeyCode.Return))
        {
            EndEdit(keep: true);
        }
        else if (keyboard.PressedThisFrame(KeyCode.Escape))
        {
            EndEdit(keep: false);
        }
    }

    /// <summary>Ends the edit: kept (Enter, a press elsewhere) raises <see cref="onEndEdit"/>; not kept (Esc) puts the old text back.</summary>
    internal void EndEdit(bool keep)
    {
        if (!isEditing)
        {
            return;
        }

        isEditing = false;
        backspace.Stop();
        system?.StoppedEditing(this);
        if (keep)
        {
            Show();
            Raise(onEndEdit, content);
        }
        else
        {
            Change(beforeEdit, notify: true);
            Show();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EndEdit(keep: true);
    }

    private void BeginEdit()
    {
        if (isEditing || !interactable || !isActiveAndEnabled)
        {
            return;
        }

        system = UISystem.Of(gameObject.runtime);
        system.StartEditing(this);
        isEditing = true;
        beforeEdit = content;
        caretSince = gameObject.runtime.unscaledTime;
        backspace.Stop();
        Show();
    }

    // Typing adds at the end; a character that does not fit whole is refused.
    private void Append(StringBuilder into, int codepoint)
    {
        if (!Takes(codepoint))
        {
            return;
        }

        int units = codepoint > 0xFFFF ? 2 : 1;
        if (limit > 0 && into.Length + units > limit)
        {
            return;
        }

        into.Append(char.ConvertFromUtf32(codepoint));
    }

    private bool Takes(int codepoint) => IsTypeable(codepoint) && (characterFilter?.Invoke(codepoint) ?? true);

    private void DeleteLast()
    {
        int n = content.Length;
        if (n == 0)
        {
            return;
        }

        int cut = n >= 2 && char.IsLowSurrogate(content[n - 1]) && char.IsHighSurrogate(content[n - 2]) ? 2 : 1;
        Type(content[..(n - cut)]);
    }

    // A change made while editing: the caret shows at once.
    private void Type(string value)
    {
        caretSince = gameObject.runtime.unscaledTime;
        Change(value, notify: true);
    }

    /// <summary>The text as a field would hold it; the same string when nothing needs dropping.</summary>
    private string Clean(string value)
    {
        bool clean = limit == 0 || value.Length <= limit;
        for (int i = 0; clean && i < value.Length;)
        {
            if (Rune.DecodeFromUtf16(value.AsSpan(i), out var rune, out int used) != System.Buffers.OperationStatus.Done || !Takes(rune.Value))
            {
                clean = false;
            }

            i += Math.Max(1, used);
        }

        if (clean)
        {
            return value;
        }

        var built = new StringBuilder(value.Length);
        for (int i = 0; i < value.Length;)
        {
            var status = Rune.DecodeFromUtf16(value.AsSpan(i), out var rune, out int used);
            if (status == System.Buffers.OperationStatus.Done)
            {
                Append(built, rune.Value);
            }

            i += Math.Max(1, used);
        }

        return built.ToString();
    }

    private void Change(string value, bool notify)
    {
        if (value == content)
        {
            return;
        }

        content = value;
        Show();
        if (notify)
        {
            Raise(onValueChanged, content);
        }
    }

    /// <summary>Writes what the label should show: the text, or the placeholder while empty and not editing.</summary>
    private void Show()
    {
        if (label is { destroyed: false })
        {
            label.text = showingPlaceholder ? hint : content;
        }
    }

    // A listener that throws is reported, and the field goes on.
    private void Raise(UIEvent<string> uiEvent, string value)
    {
        try
        {
            uiEvent.Invoke(value);
        }
        catch (Exception e)
        {
            gameObject.runtime.ReportError(this, "text field", e);
        }
    }
}
