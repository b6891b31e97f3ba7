using Dashvale.Desktop;
using Raylib_cs;

namespace Dashvale.Game.Tests.Hosting;

/// <summary>
/// The window's fullscreen keys, frame by frame: which presses switch fullscreen, and when the
/// Enter of Alt+Enter is kept from the game (so a focused button is not pressed too).
/// </summary>
public class FullscreenKeysTests
{
    // Each frame is "presses in order | keys held at its end"; each outcome is F (fullscreen
    // switched), T (Enter kept from the game), both, or - (neither).
    [Theory]
    [InlineData("typed within one frame", "LeftAlt Enter |, |", "FT -")]
    [InlineData("the right Alt, Enter held after", "RightAlt Enter | alt enter, | enter, |", "FT T -")]
    [InlineData("the keypad's Enter", "LeftAlt KpEnter | alt enter, | alt, |", "FT - -")]
    [InlineData("Alt let go before Enter", "LeftAlt | alt, Enter | alt enter, | enter, |", "- FT T -")]
    [InlineData("Enter held before Alt is the game's", "Enter | enter, LeftAlt | alt enter, |", "- - -")]
    [InlineData("Alt let go a frame before Enter", "LeftAlt | alt, |, Enter | enter", "- - -")]
    [InlineData("Ctrl+Enter is Enter", "LeftControl Enter | enter, |", "- -")]
    [InlineData("F11, with or without Alt", "F11 |, LeftAlt F11 | alt, |", "F F -")]
    [InlineData("a plain Enter after a chord is Enter", "LeftAlt Enter |, |, Enter |", "FT - -")]
    [InlineData("Alt held for two chords", "LeftAlt | alt, Enter | alt, Enter | alt", "- FT FT")]
    public void AltEnterSwitchesFullscreenAndKeepsItsEnter(string why, string frames, string outcomes)
    {
        var keys = new FullscreenKeys();
        string[] expected = outcomes.Split(' ');
        string[] each = frames.Split(',', StringSplitOptions.TrimEntries);
        Assert.Equal(expected.Length, each.Length);
        for (int f = 0; f < each.Length; f++)
        {
            var (presses, held) = (each[f].Split('|')[0], each[f].Split('|')[1]);
            keys.Begin();
            foreach (string key in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                keys.Pressed(Enum.Parse<KeyboardKey>(key));
            }

            keys.End(altHeld: held.Contains("alt", StringComparison.Ordinal), enterHeld: held.Contains("enter", StringComparison.Ordinal));
            string seen = (keys.toggle ? "F" : "") + (keys.enterTaken ? "T" : "");
            Assert.True(expected[f] == (seen.Length == 0 ? "-" : seen), why + ", frame " + f + ": " + seen);
        }
    }
}
