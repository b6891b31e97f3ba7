/*
 * Checks the keys a player can set for hold, pause and screenshot, from the text of the settings
 * file to what they do in a game. The first tests write a file, read it through DesktopOptions and
 * a PreferenceStore, and look at the resulting keys, the log and the text saved back. The later
 * ones start a real scene on a folder whose settings file is already written, because the scene
 * takes its keys from there at launch, then report key presses and step the host frame by frame.
 * Key and AssertLineFits are the shared steps for pressing a key and measuring the line of key
 * hints.
 */
using Dashvale.Engine.Input;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Storage;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Tests.Platform;

/// <summary>The hold, pause and screenshot keys in Desktop.txt, a run played with them, and the line that names them.</summary>
public class KeySettingsTests
{
    /// <summary>
    /// The entry names come from DesktopOptions, so the files written in these tests use the same
    /// names that Read looks up.
    /// </summary>
    private const string Hold = DesktopOptions.HoldKeyKey;
    private const string Pause = DesktopOptions.PauseKeyKey;
    private const string Shot = DesktopOptions.ScreenshotKeyKey;

    /// <summary>
    /// Each row is the file's text, the expected hold, pause and screenshot keys in that order, and
    /// a part of the expected warning, or null for none. Entries read "name : value : type" and are
    /// parted by semicolons. In the last row hold is set to P, which is still the default pause
    /// key, so even the valid F5 for screenshots is given up and the result is Space P F12.
    /// </summary>
    public static TheoryData<string, string, string?> Files => new()
    {
        { "", "Space P F12", null },
        { $"{Hold} : K : System.String ; {Pause} : Digit7 : System.String", "K Digit7 F12", null },

        // Each damaged entry falls back alone; a clash brings all three back.
        { $"{Hold} : Kay : System.String ; {Pause} : O : System.String", "Space O F12", $"the setting {Hold} is not a key the game knows" },
        { $"{Hold} : 5 : System.Int32", "Space P F12", $"the setting {Hold} is not a key the game knows" },
        { $"{Shot} : Escape : System.String", "Space P F12", $"the setting {Shot} is Escape, a key that cannot be bound" },
        { $"{Hold} : P : System.String ; {Shot} : F5 : System.String", "Space P F12", "share a key" },
    };

    /// <summary>
    /// Reads each file, then saves the result and reads it once more, which shows that a damaged
    /// file is mended by one save.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void KeysReadBackAsWrittenAndDamageFallsBackToTheDefaults(string file, string keys, string? warning)
    {
        // Read gets only the store, so its warnings are looked for in the log of this game, which
        // has to exist before the read.
        using var game = new TestGame();
        string path = game.dataPath + "/" + DesktopPrefs.FileName;
        // An empty text means no file at all, so that row tests a first launch and not an empty
        // file.
        if (file.Length > 0)
        {
            File.WriteAllText(path, file);
        }

        var read = DesktopOptions.Read(new PreferenceStore(path));
        Assert.Equal(keys, read.keys.hold + " " + read.keys.pause + " " + read.keys.screenshot);
        var warnings = game.host.log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        if (warning == null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Contains(warnings, w => w.Contains(warning, StringComparison.Ordinal));
        }

        // Written back and read again: the same keys, nothing more to tell.
        var store = new PreferenceStore(path);
        // This store was opened on the same, perhaps damaged, file. Write has to replace or drop
        // the bad entries, or the read below would warn a second time.
        read.Write(store);
        store.Save();
        // Counted before the second read, so that a warning from that read shows up as a
        // difference.
        int told = warnings.Count;
        Assert.Equal(read, DesktopOptions.Read(new PreferenceStore(path)));
        Assert.Equal(told, game.host.log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    /// <summary>
    /// Only the sound switch differs from the defaults here, and the saved file must not mention
    /// any key.
    /// </summary>
    [Fact]
    public void DefaultKeysLeaveNoEntriesWhenTheOtherSettingsAreSaved()
    {
        using var game = new TestGame();
        string path = game.dataPath + "/" + DesktopPrefs.FileName;
        var store = new PreferenceStore(path);
        (DesktopOptions.Defaults with { soundOn = false }).Write(store);
        store.Save();

        Assert.DoesNotContain("keys.", File.ReadAllText(path), StringComparison.Ordinal);
    }

    /// <summary>
    /// Takes two frames: one with the key down and one with it up. Without the step between them
    /// the press and the release would fall into the same frame.
    /// </summary>
    private static void Key(TestGame game, KeyCode key)
    {
        game.runtime.keyboard.Report(key, true);
        game.host.Step();
        game.runtime.keyboard.Report(key, false);
        game.host.Step();
    }

    /// <summary>
    /// Assert.Single fails on no entry as well as on two, so each bad setting must be told, and
    /// told once.
    /// </summary>
    [Fact]
    public void ADamagedSettingIsOneWarningAtStart()
    {
        // The scene reads the desktop settings once; the sound switch and the keys used to read them each.
        string folder = TestGame.NewFolder();
        File.WriteAllText(folder + "/" + DesktopPrefs.FileName, $"{Hold} : Escape : System.String ; sound.musicVolume : 7 : System.Single");
        using var game = TestGame.Real(dataPath: folder);
        game.host.Step();
        Assert.Single(game.host.log.Entries, e => e.Text.Contains(Hold, StringComparison.Ordinal));
        Assert.Single(game.host.log.Entries, e => e.Text.Contains("sound.musicVolume", StringComparison.Ordinal));
    }

    [Fact]
    public void ARunPlaysWithTheReboundKeysAndNotWithTheOldOnes()
    {
        string folder = TestGame.NewFolder();
        File.WriteAllText(folder + "/" + DesktopPrefs.FileName, $"{Hold} : K : System.String ; {Pause} : Space : System.String");
        using var game = TestGame.Real(dataPath: folder);
        var keyboard = game.runtime.keyboard;

        // Space, the old hold key, starts nothing now.
        keyboard.Report(KeyCode.Space, true);
        // Thirty frames of holding, so that a start that comes a little late would be caught too.
        game.host.Step(30);
        keyboard.Report(KeyCode.Space, false);
        game.host.Step();
        Assert.Equal(GameState.StartScreen, game.state);

        // K holds: the run starts and the character runs while it is held.
        keyboard.Report(KeyCode.K, true);
        game.host.Step();
        Assert.Equal(GameState.Gameplay, game.state);
        // Measured after the frame that started the run, so the comparison covers just the thirty
        // frames that follow with K held.
        float from = game.gm.player!.transform.position.X;
        game.host.Step(30);
        Assert.True(game.gm.player!.transform.position.X > from, "the character did not run while K was held");
        keyboard.Report(KeyCode.K, false);
        game.host.Step();

        // Space is the pause key now, P nothing.
        Key(game, KeyCode.P);
        Assert.False(PauseMenu.instance!.isPaused);
        Key(game, KeyCode.Space);
        Assert.True(PauseMenu.instance!.isPaused);

        // Played on to its end with K alone.
        Key(game, KeyCode.Space);
        // The second press of Space closes the pause again; the run could not go on to its end
        // otherwise.
        Assert.False(PauseMenu.instance!.isPaused);
        keyboard.Report(KeyCode.K, true);
        game.RunUntil(GameState.GameOver, within: 120f);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Tries upright, wide, square and very tall windows with two keys whose names are long, Right
    /// Ctrl and Left Shift, which makes the line harder to fit.
    /// </summary>
    [Theory]
    [InlineData(450, 800)]
    [InlineData(360, 800)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(450, 1000)]
    public void TheKeyLineFitsOnTheStartScreenAndThePauseCard(int width, int height)
    {
        string folder = TestGame.NewFolder();
        File.WriteAllText(folder + "/" + DesktopPrefs.FileName, $"{Hold} : RightControl : System.String ; {Shot} : LeftShift : System.String");
        using var game = TestGame.Real(dataPath: folder, width: width, height: height);
        game.host.Step(60);
        AssertLineFits(game, "Right Ctrl: run \u00B7 P: pause \u00B7 Esc: back \u00B7 F11: fullscreen \u00B7 Left Shift: screenshot", width, height);

        // With the pad used last the line shows the pad's text instead. The flag is set back
        // afterwards because the pause card below is expected to name the keys.
        game.runtime.keyboard.padLastUsed = true;
        game.host.Step();
        AssertLineFits(game, KeyHints.PadText, width, height);
        game.runtime.keyboard.padLastUsed = false;

        // Started by touch, so the run does not depend on the hold key, which is Right Ctrl here.
        // Pause has no entry in the file and stays on P.
        game.StartRunByTouch();
        Key(game, KeyCode.P);
        game.host.Step(60);
        Assert.True(PauseMenu.instance!.isPaused);
        AssertLineFits(game, "Right Ctrl: run \u00B7 P: pause \u00B7 Esc: back \u00B7 F11: fullscreen \u00B7 Left Shift: screenshot", width, height);
        Directory.Delete(folder, recursive: true);
    }

    // Every shown line of keys says the text, each drawn line inside its box, the box on the screen.
    private static void AssertLineFits(TestGame game, string expected, int width, int height)
    {
        var shown = game.runtime.Objects.Where(o => o.name == "key hints line" && o.activeInHierarchy).Select(o => o.GetComponent<Text>()!).ToList();
        // Without this check the loop would pass with nothing shown.
        Assert.NotEmpty(shown);
        foreach (var text in shown)
        {
            Assert.Equal(expected, text.text);
            var box = text.rectTransform.rect;
            // Fit gives both the lines after wrapping and the size they are drawn at, so the
            // checks below measure what is drawn and not the text as one line.
            var lines = text.Fit(box.width, box.height, out float size);
            Assert.True(size >= 11f, $"the key line is drawn at {size} px");
            // Half a pixel is allowed for rounding: two lines of 15 px need 30, so a box of 29.5
            // still passes.
            Assert.True(lines.Count * size <= box.height + 0.5f, $"{lines.Count} lines of {size} px in {box.height}");
            foreach (string line in lines)
            {
                Assert.True(GameFont.shared.MeasureWidth(line, size) <= box.width + 0.5f, $"\"{line}\" is wider than {box.width}");
            }

            var onScreen = text.rectTransform.GetViewportRect();
            Assert.True(onScreen.xMin >= -0.5f && onScreen.xMax <= width + 0.5f && onScreen.yMin >= -0.5f && onScreen.yMax <= height + 0.5f, $"the key line {onScreen} leaves the screen");
        }
    }
}
