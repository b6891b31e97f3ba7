/*
 * Checks how KeyBindings.Assign, TryParseKey and GamepadState.Holds treat keys. Assign hands back
 * an outcome, a word for the player and a set of bindings, and the tests read all three, chaining
 * a second Assign on the returned set where one change depends on another. Parsing is held to
 * exact key names, and the pad's buttons are checked to follow the bindings they are given.
 */
using Dashvale.Engine.Input;

namespace Dashvale.Engine.Tests.Input;

/// <summary>Rebinding: one key per action, the menus' and the window's keys refused, Esc cancelling.</summary>
public class KeyBindingsTests
{
    [Theory]
    [InlineData(KeyAction.Hold, KeyCode.K, KeyAssignOutcome.Assigned, "", "K P F12")]
    [InlineData(KeyAction.Pause, KeyCode.Digit7, KeyAssignOutcome.Assigned, "", "Space Digit7 F12")]
    [InlineData(KeyAction.Screenshot, KeyCode.F5, KeyAssignOutcome.Assigned, "", "Space P F5")]

    // The action's own key again is no clash.
    [InlineData(KeyAction.Pause, KeyCode.P, KeyAssignOutcome.Assigned, "", "Space P F12")]

    // Another action's key is refused, with the word the card shows.
    [InlineData(KeyAction.Hold, KeyCode.P, KeyAssignOutcome.Refused, "Already used by Pause", "Space P F12")]
    [InlineData(KeyAction.Pause, KeyCode.Space, KeyAssignOutcome.Refused, "Already used by Run", "Space P F12")]
    [InlineData(KeyAction.Hold, KeyCode.F12, KeyAssignOutcome.Refused, "Already used by Screenshot", "Space P F12")]

    // Esc cancels; the menus' and the window's keys cannot be bound.
    [InlineData(KeyAction.Hold, KeyCode.Escape, KeyAssignOutcome.Cancelled, "", "Space P F12")]
    [InlineData(KeyAction.Hold, KeyCode.Return, KeyAssignOutcome.Refused, "Enter cannot be bound", "Space P F12")]
    [InlineData(KeyAction.Pause, KeyCode.UpArrow, KeyAssignOutcome.Refused, "Up cannot be bound", "Space P F12")]
    [InlineData(KeyAction.Screenshot, KeyCode.F11, KeyAssignOutcome.Refused, "F11 cannot be bound", "Space P F12")]
    [InlineData(KeyAction.Hold, KeyCode.LeftAlt, KeyAssignOutcome.Refused, "Left Alt cannot be bound", "Space P F12")]
    [InlineData(KeyAction.Hold, KeyCode.None, KeyAssignOutcome.Refused, "None cannot be bound", "Space P F12")]
    public void AssigningAKeyFromTheDefaults(KeyAction action, KeyCode key, KeyAssignOutcome outcome, string word, string after)
    {
        // The defaults are Space, P and F12 for hold, pause and screenshot, so a refused or
        // cancelled row expects exactly those back.
        var result = KeyBindings.Defaults.Assign(action, key);

        Assert.Equal(outcome, result.outcome);
        Assert.Equal(word, result.word);
        // Bindings come back whatever the outcome, and must be valid even after a refusal, so a
        // caller can take them without looking at the outcome first.
        var b = result.bindings;
        Assert.Equal(after, b.hold + " " + b.pause + " " + b.screenshot);
        Assert.True(b.IsValid);
    }

    [Fact]
    public void KeysFreedByARebindingCanBeTakenByAnotherAction()
    {
        // Hold moves to K, which frees Space. The next call must start from this returned set,
        // because in the defaults Space still belongs to Hold and Pause would be refused it.
        var moved = KeyBindings.Defaults.Assign(KeyAction.Hold, KeyCode.K).bindings;
        var result = moved.Assign(KeyAction.Pause, KeyCode.Space);

        Assert.Equal(KeyAssignOutcome.Assigned, result.outcome);
        Assert.Equal(new KeyBindings(KeyCode.K, KeyCode.Space, KeyCode.F12), result.bindings);
        Assert.Equal("Already used by Run", result.bindings.Assign(KeyAction.Screenshot, KeyCode.K).word);
    }

    [Theory]
    [InlineData("Space", KeyCode.Space)]
    [InlineData("K", KeyCode.K)]
    [InlineData("Digit7", KeyCode.Digit7)]
    [InlineData("k", KeyCode.None)]
    [InlineData("7", KeyCode.None)]
    [InlineData("None", KeyCode.None)]
    [InlineData("", KeyCode.None)]
    [InlineData("Space, P", KeyCode.None)]
    public void KeysReadByTheirNamesOnly(string text, KeyCode expected)
    {
        // The return value and the key must agree: None means failure, even for the text "None".
        // "7" and "Space, P" are forms that Enum.TryParse accepts, so a plain call to it would not
        // pass here.
        Assert.Equal(expected != KeyCode.None, KeyBindings.TryParseKey(text, out var key));
        Assert.Equal(expected, key);
    }

    [Fact]
    public void ThePadsAAndStartStandForTheBoundKeys()
    {
        // Neither K nor O is a default, so the Space and P checks below fail if the pad ignores
        // the bindings.
        var bindings = new KeyBindings(KeyCode.K, KeyCode.O, KeyCode.F12);
        var a = new GamepadState(a: true, false, false, false, false, false, false, default);
        var start = new GamepadState(false, false, start: true, false, false, false, false, default);

        Assert.True(a.Holds(KeyCode.K, bindings));
        Assert.False(a.Holds(KeyCode.Space, bindings));
        Assert.True(start.Holds(KeyCode.O, bindings));
        Assert.False(start.Holds(KeyCode.P, bindings));
        // Without bindings the pad answers for the default keys.
        Assert.True(a.Holds(KeyCode.Space));
        Assert.True(start.Holds(KeyCode.P));
    }
}
