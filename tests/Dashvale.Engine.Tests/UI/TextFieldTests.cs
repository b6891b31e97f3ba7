using Dashvale.Engine.Input;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;
using Dashvale.Engine.UI;

namespace Dashvale.Engine.Tests.UI;

/// <summary>A text field: what typing, Backspace, Enter, Esc and presses do to it, and that it owns the keyboard while edited.</summary>
public class TextFieldTests
{
    private static readonly Vector2 FieldAt = UIScene.At(0, 100);
    private static readonly Vector2 Elsewhere = UIScene.At(0, 300);

    /// <summary>What the game's Update sees of the keys: pressed and not used by anyone, and whether a field owns the keyboard.</summary>
    private sealed class GameKeys : Component
    {
        public readonly List<string> seen = [];

        public UISystem? ui;

        protected override void Update()
        {
            foreach (var key in new[] { KeyCode.Escape, KeyCode.Return, KeyCode.P, KeyCode.F12, KeyCode.Space, KeyCode.UpArrow })
            {
                if (Dashvale.Engine.Input.Input.GetKeyDown(key) && !Dashvale.Engine.Input.Input.IsKeyUsed(key))
                {
                    seen.Add(key.ToString());
                }
            }

            if (ui!.editingText)
            {
                seen.Add("typing");
            }
        }
    }

    /// <summary>A field with a left-aligned label over a Back button (Esc presses it) and a second button beside it.</summary>
    private sealed class Card : IDisposable
    {
        public readonly UIScene scene = new();
        public readonly TextField field;
        public readonly List<string> clicks = [];
        public readonly List<string> changes = [];
        public readonly List<string> ends = [];
        public readonly GameKeys game;

        public Card()
        {
            var box = UIScene.Panel(scene.root, "field", new Vector2(0, 100), new Vector2(300, 50));
            field = box.gameObject.AddComponent<TextField>();
            var label = RectTransform.Create("label", box.transform);
            label.anchorMin = Vector2.Zero;
            label.anchorMax = Vector2.One;
            label.sizeDelta = Vector2.Zero;
            var text = label.gameObject.AddComponent<Text>();
            text.alignment = TextAnchor.MiddleLeft;
            text.fontSize = 24f;
            field.textComponent = text;
            field.onValueChanged.AddListener(changes.Add);
            field.onEndEdit.AddListener(ends.Add);
            UIScene.Button(scene.root, "back", new Vector2(0, -200), new Vector2(160, 60), clicks).pressedByEscape = true;
            UIScene.Button(scene.root, "other", new Vector2(0, -50), new Vector2(160, 60), clicks);
            game = new GameObject("game").AddComponent<GameKeys>();
            game.ui = scene.ui;
            scene.host.Step();
        }

        public KeyboardInput keys => scene.host.runtime.keyboard;

        public void Type(string s)
        {
            foreach (var rune in s.EnumerateRunes())
            {
                keys.ReportTyped(rune.Value);
            }

            scene.host.Step();
        }

        public void Tap(KeyCode key)
        {
            keys.Report(key, true);
            scene.host.Step();
            keys.Report(key, false);
            scene.host.Step();
        }

        public void Edit(string startingText = "")
        {
            field.SetTextWithoutNotify(startingText);
            scene.Tap(FieldAt);
            Assert.True(field.isEditing);
            game.seen.Clear();
        }

        public void Dispose() => scene.Dispose();
    }

    public static TheoryData<string, int, string, string> Typing => new()
    {
        { "anything typeable", 0, "Ab 1-é", "Ab 1-é" },
        { "anything typeable", 0, "a\u0007b\tc\nd\u007Fe\u200Ef\u202Eg\u2067h\u061Ci\u00ADj", "abcdefghij" },
        { "anything typeable", 3, "abcdef", "abc" },
        { "anything typeable", 0, "a😀", "a😀" },
        { "anything typeable", 2, "a😀b", "ab" },
        { "digits only", 0, "a1 b2\u202E3", "123" },
    };

    /// <summary>Typed characters go on the end, through the filter and the limit; control characters and direction marks never get in.</summary>
    [Theory]
    [MemberData(nameof(Typing))]
    public void TypingAddsWhatTheFieldTakes(string filter, int maxLength, string typed, string expected)
    {
        using var card = new Card();
        card.field.maxLength = maxLength;
        if (filter == "digits only")
        {
            card.field.characterFilter = static c => c is >= '0' and <= '9';
        }

        card.Edit();
        card.Type(typed);
        Assert.Equal(expected, card.field.text);

        // Each frame's characters are that frame's only.
        card.scene.host.Step();
        Assert.Equal(expected, card.field.text);
    }

    /// <summary>Text set from outside is cleaned the same way, silently or not as asked.</summary>
    [Fact]
    public void SetTextIsCleanedLikeTyping()
    {
        using var card = new Card();
        card.field.maxLength = 5;
        card.field.SetTextWithoutNotify("\u202Eab\u0000cdefgh");
        Assert.Equal("abcde", card.field.text);
        Assert.Empty(card.changes);
        card.field.text = "xy\n";
        Assert.Equal(["xy"], card.changes);
        card.field.maxLength = 1;
        Assert.Equal("x", card.field.text);
    }

    [Fact]
    public void BackspaceTakesOffTheLastLetterAndRepeatsWhenHeld()
    {
        using var card = new Card();
        card.Edit("abcdefg😀");
        card.Tap(KeyCode.Backspace);
        Assert.Equal("abcdefg", card.field.text);

        card.keys.Report(KeyCode.Backspace, true);
        card.scene.host.Step();
        Assert.Equal("abcdef", card.field.text);
        card.scene.host.Advance(0.35f);
        Assert.Equal("abcdef", card.field.text);

        // Past the first pause it repeats every 0.12 s, and stops at nothing left.
        card.scene.host.Advance(0.2f);
        Assert.Equal("abcd", card.field.text);
        card.scene.host.Advance(2f);
        Assert.Equal(string.Empty, card.field.text);
        card.keys.Report(KeyCode.Backspace, false);
        card.scene.host.Step();
        Assert.True(card.field.isEditing);
    }

    /// <summary>
    /// How an edit ends: Enter and a press elsewhere keep the text and raise the end of the edit
    /// (a press on a button still clicks it); Esc puts the old text back and raises nothing, and
    /// neither the Back button nor the game sees that Esc. A press on the field itself goes on editing.
    /// </summary>
    [Theory]
    [InlineData("Enter", "old new", "old new", "")]
    [InlineData("a press on the canvas", "old new", "old new", "")]
    [InlineData("a click on a button", "old new", "old new", "other")]
    [InlineData("Esc", "old", "", "")]
    [InlineData("a press on the field", null, "", "")]
    public void EndingAnEdit(string how, string? kept, string endEdit, string clicked)
    {
        using var card = new Card();
        card.Edit("old");
        card.Type(" new");
        card.changes.Clear();
        switch (how)
        {
            case "Enter":
                card.Tap(KeyCode.Return);
                break;
            case "Esc":
                card.Tap(KeyCode.Escape);
                break;
            case "a press on the canvas":
                card.scene.Tap(Elsewhere);
                break;
            case "a click on a button":
                card.scene.Tap(UIScene.At(0, -50));
                break;
            default:
                card.scene.Tap(FieldAt);
                break;
        }

        Assert.Equal(kept == null, card.field.isEditing);
        Assert.Equal(kept ?? "old new", card.field.text);
        Assert.Equal(endEdit, string.Join("|", card.ends));
        Assert.Equal(how == "Esc" ? new[] { "old" } : [], card.changes);
        Assert.Equal(clicked, string.Join(",", card.clicks));
        Assert.DoesNotContain("Escape", card.game.seen);
        Assert.DoesNotContain("Return", card.game.seen);
    }

    /// <summary>
    /// An edit starts with a click, or with Enter or the hold key while the keyboard focus is on
    /// the field (that Space is not typed). Then the hold key types a space, presses nothing and
    /// holds no pointer, wherever the mouse rests; the arrows do not move the focus, and they, the
    /// game's keys and Enter are the field's. Enter ends the edit with the focus where it was, so
    /// the next Enter edits again.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("Enter")]
    [InlineData("Space")]
    public void WhileEditingTheFieldOwnsTheKeyboard(string start)
    {
        using var card = new Card();
        card.field.preferredFocus = true;
        var pointer = card.scene.host.runtime.pointer;
        if (start == "click")
        {
            card.scene.Tap(FieldAt);
        }
        else
        {
            // The mouse rests on the other button.
            pointer.Report(false, UIScene.At(0, -50));
            card.Tap(KeyCode.UpArrow);
            Assert.Same(card.field, card.scene.ui.focus.focused);
            var key = start == "Enter" ? KeyCode.Return : KeyCode.Space;
            card.keys.Report(key, true);
            if (key == KeyCode.Space)
            {
                card.keys.ReportTyped(' ');
            }

            card.scene.host.Step();
            card.keys.Report(key, false);
            card.scene.host.Step();
        }

        Assert.True(card.field.isEditing);
        Assert.Equal(string.Empty, card.field.text);
        var focused = card.scene.ui.focus.focused;
        card.game.seen.Clear();

        card.keys.Report(KeyCode.Space, true);
        card.keys.ReportTyped(' ');
        card.scene.host.Step();
        Assert.False(pointer.held);
        card.keys.Report(KeyCode.Space, false);
        card.scene.host.Step();
        Assert.False(pointer.heldEndedThisFrame);
        Assert.Equal(" ", card.field.text);

        foreach (var key in new[] { KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.P, KeyCode.F12 })
        {
            card.Tap(key);
        }

        Assert.Same(focused, card.scene.ui.focus.focused);
        Assert.True(card.field.isEditing);
        Assert.Empty(card.clicks);
        Assert.DoesNotContain(card.game.seen, s => s != "typing");
        Assert.Contains("typing", card.game.seen);

        card.Tap(KeyCode.Return);
        Assert.False(card.field.isEditing);
        Assert.False(card.scene.ui.editingText);
        Assert.Equal([" "], card.ends);
        card.Tap(KeyCode.Return);
        Assert.Equal(focused != null, card.field.isEditing);
        Assert.Empty(card.clicks);
    }

    /// <summary>A greyed-out field takes no click and no typing; greyed out mid-edit, it stops and keeps the text.</summary>
    [Fact]
    public void AGreyedOutFieldIgnoresInput()
    {
        using var card = new Card();
        card.field.interactable = false;
        card.scene.Tap(FieldAt);
        card.Type("abc");
        Assert.False(card.field.isEditing);
        Assert.Equal(string.Empty, card.field.text);

        card.field.interactable = true;
        card.Edit();
        card.Type("ab");
        card.field.interactable = false;
        card.Type("c");
        Assert.False(card.field.isEditing);
        Assert.False(card.scene.ui.editingText);
        Assert.Equal("ab", card.field.text);
        Assert.Equal(["ab"], card.ends);
    }

    /// <summary>Nothing that leaves the text as it was raises a change: a refused letter, a full field, Backspace on nothing, the same text set.</summary>
    [Fact]
    public void NoChangeIsRaisedWhenNothingChanged()
    {
        using var card = new Card();
        card.field.maxLength = 2;
        card.field.characterFilter = static c => c != 'x';
        card.Edit();
        card.Tap(KeyCode.Backspace);
        card.Type("x");
        card.Type("ab");
        card.Type("c");
        card.field.text = "ab";
        card.Tap(KeyCode.Escape);
        card.Edit("ab");
        card.Tap(KeyCode.Escape);
        Assert.Equal(["ab", string.Empty], card.changes);
    }

    /// <summary>
    /// The label shows the placeholder, greyed, only while empty and not editing; a text wider
    /// than the box shows its end after "…"; while editing, a caret after the text blinks on real time.
    /// </summary>
    [Fact]
    public void TheLabelShowsPlaceholderTailAndCaret()
    {
        using var card = new Card();
        card.field.placeholder = "Your name";
        var placeholder = Assert.Single(card.scene.Draw(), i => i.kind == DrawItemKind.Text);
        Assert.Equal(("Your name", card.field.placeholderColor), (placeholder.text, placeholder.color));

        card.Edit();
        Assert.DoesNotContain(card.scene.Draw(), i => i.kind == DrawItemKind.Text);

        for (int i = 0; i < 6; i++)
        {
            card.Type("abcdefghij");
        }

        var items = card.scene.Draw();
        int at = items.FindIndex(i => i.kind == DrawItemKind.Text);
        var line = items[at];
        Assert.StartsWith(Text.Ellipsis, line.text);
        Assert.EndsWith("hij", line.text);
        Assert.True(GameFont.shared.MeasureWidth(line.text, line.fontSize) <= line.size.X);

        // The caret comes right after the line, inside the box, and blinks.
        var caret = items[at + 1];
        Assert.Equal(DrawItemKind.Rectangle, caret.kind);
        Assert.True(caret.size.X < 5f);
        Assert.InRange(caret.position.X, line.position.X + line.size.X - 10f, UIScene.At(150, 0).X);
        int withCaret = items.Count;
        card.scene.host.Advance(0.6f);
        Assert.Equal(withCaret - 1, card.scene.Draw().Count);
        card.scene.host.Advance(0.5f);
        Assert.Equal(withCaret, card.scene.Draw().Count);

        card.Tap(KeyCode.Return);
        Assert.Equal(withCaret - 1, card.scene.Draw().Count);
    }
}
