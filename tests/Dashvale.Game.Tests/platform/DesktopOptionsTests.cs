using Dashvale.Engine.Audio;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Storage;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Tests.Platform;

/// <summary>The sound switch, the two levels and "Reduce motion" in Desktop.txt: read back as written, damage as the defaults, kept across launches.</summary>
public class DesktopOptionsTests
{
    private const string On = DesktopOptions.SoundOnKey;
    private const string Music = DesktopOptions.MusicVolumeKey;
    private const string Effects = DesktopOptions.EffectsVolumeKey;
    private const string Motion = DesktopOptions.ReduceMotionKey;

    public static TheoryData<string, bool, float, float, bool, string?> Files => new()
    {
        { "", true, 1f, 1f, false, null },
        { $"{On} : False : System.Boolean ; {Music} : 0.25 : System.Single ; {Effects} : 0 : System.Single ; {Motion} : True : System.Boolean", false, 0.25f, 0f, true, null },
        { $"equippedSkin : skin_red : System.String ; {Effects} : 1 : System.Single", true, 1f, 1f, false, null },
        { $"{Motion} : True : System.Boolean", true, 1f, 1f, true, null },

        // Each damaged entry falls back alone, and says which it was; the others are kept.
        { $"{On} : False : System.Boolean ; {Music} : 1.5 : System.Single ; {Effects} : 0.5 : System.Single", false, 1f, 0.5f, false, $"the setting {Music} is 1.5, not a level from 0 to 1" },
        { $"{Effects} : -0.25 : System.Single", true, 1f, 1f, false, $"the setting {Effects} is -0.25, not a level from 0 to 1" },
        { $"{Music} : NaN : System.Single", true, 1f, 1f, false, $"the setting {Music} is not a level from 0 to 1" },
        { $"{Music} : loud : System.String ; {Effects} : 0.75 : System.Single", true, 1f, 0.75f, false, $"the setting {Music} is not a level from 0 to 1" },
        { $"{On} : 0 : System.Int32 ; {Music} : 0.5 : System.Single", true, 0.5f, 1f, false, $"the setting {On} is not True or False" },
        { $"{Motion} : yes : System.String ; {On} : False : System.Boolean", false, 1f, 1f, false, $"the setting {Motion} is not True or False" },
        { $"{Motion} : 1 : System.Int32 ; {Effects} : 0.5 : System.Single", true, 1f, 0.5f, false, $"the setting {Motion} is not True or False; the default False is used" },

        // An entry the file format itself cannot read is dropped (and told) by the store.
        { $"{On} : maybe : System.Boolean", true, 1f, 1f, false, On },
        { $"{Motion} : maybe : System.Boolean", true, 1f, 1f, false, Motion },
    };

    private static string DesktopFile(string folder) => folder + "/" + DesktopPrefs.FileName;

    // No warning when none is expected; otherwise one that says it.
    private static void AssertWarned(TestGame game, string? warning)
    {
        var warnings = game.host.log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        if (warning == null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Contains(warnings, w => w.Contains(warning, StringComparison.Ordinal));
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void OptionsReadBackAsWrittenAndDamageFallsBackToTheDefaults(string file, bool soundOn, float music, float effects, bool reduceMotion, string? warning)
    {
        using var game = new TestGame();
        if (file.Length > 0)
        {
            File.WriteAllText(DesktopFile(game.dataPath), file);
        }

        var read = DesktopOptions.Read(new PreferenceStore(DesktopFile(game.dataPath)));

        Assert.Equal(new DesktopOptions(soundOn, music, effects, reduceMotion), read);
        AssertWarned(game, warning);

        // Written back (the damage now its default) and read again: the same options, nothing more to tell.
        var store = new PreferenceStore(DesktopFile(game.dataPath));
        read.Write(store);
        Assert.True(store.Save());
        int before = game.host.log.Entries.Count;
        Assert.Equal(read, DesktopOptions.Read(new PreferenceStore(DesktopFile(game.dataPath))));
        Assert.Equal(before, game.host.log.Entries.Count);
    }

    public static TheoryData<string, bool, int, string?> ShapesAndFrameRates => new()
    {
        { "", false, 60, null },
        { "shapes.clear : True : System.Boolean ; display.frameRate : 144 : System.Int32", true, 144, null },
        { "display.frameRate : 0 : System.Int32", false, DesktopOptions.FollowDisplay, null },
        { "display.frameRate : 30 : System.Int32 ; shapes.clear : False : System.Boolean", false, 30, null },

        // A rate the card never offers, or no number at all, is the default; the other entry stays.
        { "display.frameRate : 75 : System.Int32 ; shapes.clear : True : System.Boolean", true, 60, "the setting display.frameRate is 75, not 30, 60, 120, 144 or 0" },
        { "display.frameRate : 120.5 : System.Single", false, 60, "the setting display.frameRate is not a whole number" },
        { "shapes.clear : 1 : System.Int32 ; display.frameRate : 120 : System.Int32", false, 120, "the setting shapes.clear is not True or False" },
    };

    [Theory]
    [MemberData(nameof(ShapesAndFrameRates))]
    public void ClearShapesAndTheFrameRateReadBackAndDamageFallsBack(string file, bool clearShapes, int frameRate, string? warning)
    {
        using var game = new TestGame();
        if (file.Length > 0)
        {
            File.WriteAllText(DesktopFile(game.dataPath), file);
        }

        var read = DesktopOptions.Read(new PreferenceStore(DesktopFile(game.dataPath)));
        Assert.Equal((clearShapes, frameRate), (read.clearShapes, read.frameRate));
        Assert.Equal(DesktopOptions.Defaults with { clearShapes = clearShapes, frameRate = frameRate }, read);
        AssertWarned(game, warning);

        var store = new PreferenceStore(DesktopFile(game.dataPath));
        read.Write(store);
        Assert.True(store.Save());
        Assert.Equal(read, DesktopOptions.Read(new PreferenceStore(DesktopFile(game.dataPath))));
    }

    /// <summary>
    /// Muted from the settings card, then relaunched: still muted, and the save file untouched.
    /// "Reduce motion", set by hand in the file, is kept through the writes the sound makes, and is turned off from the game.
    /// </summary>
    [Fact]
    public void TheSwitchAndTheLevelsSurviveARelaunch()
    {
        string folder = TestGame.NewFolder();
        try
        {
            File.WriteAllText(DesktopFile(folder), $"{Motion} : True : System.Boolean");
            List<string> firstLog;
            using (var first = TestGame.Real(dataPath: folder))
            {
                Assert.True(SoundManager.instance!.sound_on);
                TapSoundButton(first);
                Assert.False(SoundManager.instance.sound_on);
                SoundManager.instance.SetLevels(0.5f, 0.25f);

                // On the disk at once, before any quit, and only in Desktop.txt.
                Assert.Equal(new DesktopOptions(false, 0.5f, 0.25f, true), DesktopOptions.Read(new PreferenceStore(DesktopFile(folder))));
                Assert.False(File.Exists(first.saveFile));
                firstLog = [.. first.host.log.Entries.Select(e => e.Text)];
            }

            using var second = TestGame.Real(dataPath: folder);
            var sound = SoundManager.instance!;
            Assert.False(sound.sound_on);
            Assert.Same(sound.sound_offIco, sound.soundButtonIco!.sprite);
            Assert.Equal((0f, 0f), (sound.musicSource!.volume, sound.effectsSources!.volume));
            var audio = AudioSystem.Of(second.runtime);
            Assert.Equal((0.5f, 0.25f), (audio.musicVolume, audio.effectsVolume));
            Assert.Equal(AudioGroup.Music, sound.musicSource.group);
            Assert.True(sound.desktopOptions.reduceMotion);

            // The switch goes on as it always does, from where it was left; the press logs what it did in the first launch.
            TapSoundButton(second);
            Assert.True(sound.sound_on);
            Assert.Equal((0.8f, 1f), (sound.musicSource.volume, sound.effectsSources.volume));
            Assert.Equal(0.4f, sound.musicSource.effectiveVolume, 6);
            Assert.True(DesktopOptions.Read(new PreferenceStore(DesktopFile(folder))).soundOn);
            Assert.Equal(firstLog, second.host.log.Entries.Select(e => e.Text).Take(firstLog.Count));

            // Turned off again from the game: on the disk at once, nothing else changed, and no line logged for it.
            int lines = second.host.log.Entries.Count;
            sound.SetReduceMotion(false);
            Assert.Equal(new DesktopOptions(true, 0.5f, 0.25f, false), DesktopOptions.Read(new PreferenceStore(DesktopFile(folder))));
            Assert.False(sound.desktopOptions.reduceMotion);
            Assert.Equal(lines, second.host.log.Entries.Count);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Opens the settings card, presses the sound button and closes the card, as a player does.
    private static void TapSoundButton(TestGame game)
    {
        Tap(game, game.Named("settings button").GetComponent<RectTransform>()!.GetViewportRect().center);
        game.host.Advance(1f);
        var card = game.Named("settings panel").GetComponentsInChildren<Button>();
        Tap(game, card.Single(b => b.gameObject.name == "sound button").GetComponent<RectTransform>()!.GetViewportRect().center);
        Tap(game, card.Single(b => b.gameObject.name == "close button").GetComponent<RectTransform>()!.GetViewportRect().center);
        game.host.Advance(1f);
        Assert.False(CanvasManager.instance!.GetShowSettings());
    }

    private static void Tap(TestGame game, Vector2 at)
    {
        game.host.Press(at);
        game.host.Advance(0.1f);
        game.host.Release();
        game.host.Step();
    }
}
