using Dashvale.Engine.Audio;
using Dashvale.Engine.Input;
using Dashvale.Engine.Storage;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Tests.Core;

/// <summary>The options card in the real scene: its sliders by mouse and keys, its switches, and rebinding a key.</summary>
public class OptionsCardTests
{
    private static OptionsCard Card => OptionsCard.instance!;

    private static Vector2 CentreOf(GameObject go) => go.GetComponent<RectTransform>()!.GetViewportRect().center;

    private static Rect RectOf(Component control) => control.gameObject.GetComponent<RectTransform>()!.GetViewportRect();

    private static void Key(TestGame game, KeyCode key)
    {
        game.runtime.keyboard.Report(key, true);
        game.host.Step();
        game.runtime.keyboard.Report(key, false);
        game.host.Step();
    }

    // At a point of the interface (playfield pixels; a wide window has bars beside the playfield).
    private static void Tap(TestGame game, Vector2 at)
    {
        var play = game.runtime.playfield;
        game.host.Press(at + new Vector2(play.x, play.y));
        game.host.Step(3);
        game.host.Release();
        game.host.Step();
    }

    private static DesktopOptions Saved(TestGame game) =>
        DesktopOptions.Read(new PreferenceStore(game.dataPath + "/" + DesktopPrefs.FileName));

    // Settings, then Options on it, as a player does; the card is up at full size.
    private static void OpenFromSettings(TestGame game)
    {
        Tap(game, CentreOf(game.Named("settings button")));
        game.host.Advance(1f);
        Tap(game, CentreOf(game.Named("options button")));
        game.host.Step(60);
        Assert.True(OptionsCard.isUp);
    }

    /// <summary>
    /// The music level dragged by the mouse (press at a quarter, drag past the right end and back
    /// to the middle), the effects level stepped by the arrows with the focus on it: both reach
    /// the audio model at once and Desktop.txt once let go, and survive a relaunch.
    /// </summary>
    [Fact]
    public void TheLevelsMoveByMouseAndByKeysAndAreKept()
    {
        string folder = TestGame.NewFolder();
        try
        {
            using (var game = TestGame.Real(dataPath: folder))
            {
                OpenFromSettings(game);
                var audio = AudioSystem.Of(game.runtime);
                var track = RectOf(Card.music!);
                float y = track.center.Y;

                game.host.Press(new Vector2(track.xMin + (track.width * 0.25f), y));
                game.host.Step();
                Assert.Equal(0.25f, audio.musicVolume, 2);
                game.runtime.pointer.Report(true, new Vector2(track.xMax + 80f, y + 120f));
                game.host.Step();
                Assert.Equal(1f, audio.musicVolume);
                game.runtime.pointer.Report(true, new Vector2(track.center.X, y + 120f));
                game.host.Step();
                Assert.Equal(0.5f, audio.musicVolume, 2);

                // Nothing is written while the knob is still held.
                Assert.Equal(1f, Saved(game).musicVolume);
                game.host.Release();
                game.host.Step(2);
                Assert.Equal(0.5f, Saved(game).musicVolume, 2);

                // The keys: the first arrow shows the focus on the music level, the next moves it down to the effects.
                var focus = UISystem.Of(game.runtime).focus;
                Key(game, KeyCode.DownArrow);
                Assert.Same(Card.music, focus.focused);
                Key(game, KeyCode.DownArrow);
                Assert.Same(Card.effects, focus.focused);

                Key(game, KeyCode.LeftArrow);
                Key(game, KeyCode.LeftArrow);
                Assert.Equal(0.8f, audio.effectsVolume, 4);
                Assert.Same(Card.effects, focus.focused);
                Assert.Equal(0.8f, Saved(game).effectsVolume, 4);
                Assert.Equal(0.8f, Card.effectsFill!.fillAmount, 4);

                // Esc is Back: the card shuts and the settings panel it came from stays.
                Key(game, KeyCode.Escape);
                game.host.Step(60);
                Assert.False(OptionsCard.isUp);
                Assert.True(CanvasManager.instance!.GetShowSettings());
            }

            using var again = TestGame.Real(dataPath: folder);
            var levels = AudioSystem.Of(again.runtime);
            Assert.Equal((0.5f, 0.8f), (MathF.Round(levels.musicVolume, 2), MathF.Round(levels.effectsVolume, 4)));
            OpenFromSettings(again);
            Assert.Equal(0.8f, Card.effects!.value, 4);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Rebinding Run from the pause card: the pause key is refused with a word (and pauses nothing),
    /// Esc cancels the wait without closing the card, K is taken and written, and applies from the
    /// next launch, where holding K runs.
    /// </summary>
    [Fact]
    public void AKeyIsRebound_AClashIsRefused_AndItAppliesAtTheNextLaunch()
    {
        string folder = TestGame.NewFolder();
        try
        {
            using (var game = TestGame.Real(dataPath: folder))
            {
                game.StartRunByTouch();
                game.host.Release();
                game.gm.player!.collisionAllowed = false;
                Key(game, KeyCode.P);
                Assert.True(PauseMenu.instance!.isPaused);
                game.host.Step(60);
                Tap(game, CentreOf(game.Named("pause options button")));
                game.host.Step(60);
                Assert.True(OptionsCard.isUp);

                var cap = Card.keyCaps[(int)KeyAction.Hold]!;
                Tap(game, CentreOf(cap.gameObject));
                Assert.Equal(KeyAction.Hold, Card.awaitedKey);

                Key(game, KeyCode.P);
                Assert.Contains("Already used by Pause", Card.status!.text, StringComparison.Ordinal);
                Assert.True(PauseMenu.instance.isPaused);
                Assert.Equal(KeyAction.Hold, Card.awaitedKey);

                Key(game, KeyCode.Escape);
                Assert.Null(Card.awaitedKey);
                Assert.True(OptionsCard.isUp);
                Assert.Equal("Space", Card.keyNames[(int)KeyAction.Hold]!.text);

                Tap(game, CentreOf(cap.gameObject));
                Key(game, KeyCode.K);
                Assert.Null(Card.awaitedKey);
                Assert.Equal("K", Card.keyNames[(int)KeyAction.Hold]!.text);
                Assert.Equal(KeyCode.K, Saved(game).keys.hold);
                Assert.Equal(OptionsCard.NextLaunchNote, Card.status!.text);

                // This launch keeps the keys it started with.
                Assert.Equal(KeyCode.Space, game.runtime.keyboard.bindings.hold);
                Key(game, KeyCode.Escape);
                game.host.Step(60);
                Assert.False(OptionsCard.isUp);
                Assert.True(PauseMenu.instance.isPaused);
            }

            using var next = TestGame.Real(dataPath: folder);
            Assert.Equal(KeyCode.K, next.runtime.keyboard.bindings.hold);
            next.host.Advance(1f);
            next.runtime.keyboard.Report(KeyCode.K, true);
            next.host.Advance(0.5f);
            Assert.Equal(GameState.Gameplay, next.state);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The switches and the frame rate: each written to Desktop.txt at once; the sound switch is the settings panel's own.</summary>
    [Fact]
    public void TheSwitchesAndTheFrameRateAreWrittenAtOnce()
    {
        using var game = TestGame.Real();
        OpenFromSettings(game);
        int lines = game.host.log.Entries.Count;

        Tap(game, CentreOf(Card.sound!.gameObject));
        Assert.False(SoundManager.instance!.sound_on);
        Assert.False(Saved(game).soundOn);
        Assert.Same(SoundManager.instance.sound_offIco, SoundManager.instance.soundButtonIco!.sprite);

        Tap(game, CentreOf(Card.reduceMotion!.gameObject));
        Tap(game, CentreOf(Card.clearShapes!.gameObject));
        Tap(game, CentreOf(Card.frameRateValue!.transform.parent!.gameObject));
        var saved = Saved(game);
        Assert.Equal((true, true, 120), (saved.reduceMotion, saved.clearShapes, saved.frameRate));
        Assert.Equal("120 fps", Card.frameRateValue.text);

        // Headless there is no window to fill: asked, and nothing else happens.
        Tap(game, CentreOf(Card.fullscreen!.gameObject));
        Assert.True(game.runtime.fullscreenSwitchAsked);
        // None of it is the game's business: the log has nothing new, as after the settings panel's switch.
        Assert.Equal(lines, game.host.log.Entries.Count);
    }

    /// <summary>At every window shape the card is on the screen whole, and each of its words fits its box, the longest ones included.</summary>
    [Theory]
    [InlineData(450, 800)]
    [InlineData(360, 800)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(450, 1000)]
    public void TheCardAndItsWordsFitAtEveryWindowShape(int width, int height)
    {
        string folder = TestGame.NewFolder();
        File.WriteAllText(folder + "/" + DesktopPrefs.FileName,
            "keys.hold : RightControl : System.String ; keys.pause : RightShift : System.String ; display.frameRate : 0 : System.Int32");
        try
        {
            using var game = TestGame.Real(dataPath: folder, width: width, height: height);
            game.StartRunByTouch();
            game.host.Release();
            game.gm.player!.collisionAllowed = false;
            Key(game, KeyCode.RightShift);
            Assert.True(PauseMenu.instance!.isPaused);
            game.host.Step(60);
            Tap(game, CentreOf(game.Named("pause options button")));
            game.host.Step(60);
            Assert.True(OptionsCard.isUp);
            Tap(game, CentreOf(Card.keyCaps[(int)KeyAction.Screenshot]!.gameObject));
            Assert.Equal(KeyAction.Screenshot, Card.awaitedKey);
            Key(game, KeyCode.RightControl);
            Assert.Contains("Already used by Run", Card.status!.text, StringComparison.Ordinal);
            game.host.Step(60);

            var card = game.Named("options card").GetComponent<RectTransform>()!.GetViewportRect();
            var play = game.runtime.playfield;
            Assert.True(card.xMin >= -0.5f && card.xMax <= play.width + 0.5f && card.yMin >= -0.5f && card.yMax <= play.height + 0.5f, $"the card {card} leaves the {play.width}x{play.height} playfield");
            var words = game.Named("options card").GetComponentsInChildren<Text>().Where(t => t.text.Length > 0).ToList();
            Assert.Contains(words, t => t.text == "Right Ctrl");
            Assert.Contains(words, t => t.text == "Display (vsync)");
            foreach (var text in words)
            {
                var box = text.rectTransform.rect;
                var lines = text.Fit(box.width, box.height, out float size);
                Assert.True(size >= 11f, $"\"{text.text}\" is drawn at {size} px");
                Assert.True(lines.Count * size <= box.height + 0.5f, $"\"{text.text}\": {lines.Count} lines of {size} px in {box.height}");
                foreach (string line in lines)
                {
                    Assert.True(GameFont.shared.MeasureWidth(line, size) <= box.width + 0.5f, $"\"{line}\" is wider than {box.width}");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
