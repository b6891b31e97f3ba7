using Dashvale.Engine.UI;
using Dashvale.Game.Platform;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Core;

/// <summary>
/// The options card, opened from the settings panel and from the pause card: the music and
/// effects levels, the sound switch, fullscreen, the window's frame rate, "Reduce motion",
/// "Clear shapes" and the three rebindable keys. Every change is written to Desktop.txt at once.
/// The levels, the switch, fullscreen and the two looks apply at once; the keys and the frame
/// rate are read when the game starts, so they apply from the next launch, and the card says so.
/// <para>
/// A key is rebound by pressing its key cap, then the new key: Esc cancels, and a key that
/// cannot be bound or that another action has is refused with the word of
/// <see cref="KeyBindings.Assign"/>, the card still waiting for another. While it waits, Esc is
/// the card's (not the Back button's), and the pause card under it takes no keys. F11 and Alt
/// are the window's and never reach the card: pressing them while it waits does what they
/// always do.
/// </para>
/// </summary>
public sealed class OptionsCard : OverlayPanel
{
    public const string NextLaunchNote = "New keys and the frame rate apply at the next launch.";

    public static OptionsCard? instance;

    public Slider? music;
    public Slider? effects;
    public Image? musicFill;
    public Image? effectsFill;
    public Toggle? sound;
    public Toggle? fullscreen;
    public Toggle? reduceMotion;
    public Toggle? clearShapes;
    public Text? frameRateValue;

    /// <summary>The online board's cap: "On" or "Off"; it opens the online board's own card.</summary>
    public Text? onlineValue;

    /// <summary>The key caps and the names on them, in the order of <see cref="KeyAction"/>.</summary>
    public Button?[] keyCaps = new Button?[3];
    public Text?[] keyNames = new Text?[3];

    /// <summary>The line under the keys: what is waited for, a refusal's word, or when the changes apply.</summary>
    public Text? status;

    /// <summary>The card's Back button, pressed by Esc unless a key is being waited for.</summary>
    public Button? back;

    // The keys and frame rate Desktop.txt holds for the next launch.
    private KeyBindings nextKeys = KeyBindings.Defaults;
    private int nextFrameRate = DesktopOptions.DefaultFrameRate;

    // The action waiting for its key, and the frame its cap was pressed in (that frame's key was the press).
    private KeyAction? waiting;
    private int waitingFrom;

    private bool levelsUnsaved;

    /// <summary>Whether the card is up (or opening).</summary>
    public static bool isUp => instance != null && instance.IsAlive() && instance.isOpen;

    /// <summary>The action whose new key is awaited, if any.</summary>
    public KeyAction? awaitedKey => waiting;

    protected override void Awake()
    {
        base.Awake();
        InstanceRegistration.Plain(ref instance, this);
        music?.onValueChanged.AddListener(LevelChanged);
        effects?.onValueChanged.AddListener(LevelChanged);
        sound?.onValueChanged.AddListener(SoundChanged);
        fullscreen?.onValueChanged.AddListener(FullscreenChanged);
        reduceMotion?.onValueChanged.AddListener(ReduceMotionChanged);
        clearShapes?.onValueChanged.AddListener(ClearShapesChanged);
    }

    /// <summary>Opens the card showing the settings as they are.</summary>
    public void Open()
    {
        if (isOpen)
        {
            return;
        }

        ShowSettings();
        Say("");
        Show(cue: true);
    }

    /// <summary>The Back button: any wait for a key ends, the levels are written, the card shuts.</summary>
    public void Close()
    {
        if (!isOpen)
        {
            return;
        }

        StopWaiting("");
        SaveLevels();
        Hide(cue: true);
        PauseMenu.instance?.ShowSound();
    }

    /// <summary>A key cap: waits for the action's new key; pressed again by the pointer while waiting, it stops.</summary>
    public void AwaitKey(KeyAction action)
    {
        if (!isOpen)
        {
            return;
        }

        if (waiting != null)
        {
            // The hold key or Enter pressing the focused cap is the key being waited for: Update takes it.
            if (GameRuntime.Current.keyboard.FirstPressed() != KeyCode.None)
            {
                return;
            }

            bool same = waiting == action;
            StopWaiting("");
            if (same)
            {
                return;
            }
        }

        waiting = action;
        waitingFrom = Time.frameCount;
        ShowKey(action, "Press a key");
        Say("Press the new key for " + KeyBindings.ActionName(action) + " (Esc cancels)");
        if (back != null)
        {
            back.pressedByEscape = false;
        }
    }

    /// <summary>The frame rate's button: the next rate the options offer.</summary>
    public void NextFrameRate()
    {
        if (!isOpen)
        {
            return;
        }

        StopWaiting("");
        var rates = DesktopOptions.FrameRates;
        nextFrameRate = rates[(Array.IndexOf(rates, nextFrameRate) + 1) % rates.Length];
        Write(frameRateValue, FrameRateName(nextFrameRate));
        SoundManager.instance?.SetLaunchOptions(nextKeys, nextFrameRate);
        Say(NextLaunchNote);
    }

    /// <summary>The online board's cap: its own card, over this one.</summary>
    public void ShowOnline()
    {
        if (!isOpen)
        {
            return;
        }

        StopWaiting("");
        OnlineCard.instance?.Open();
    }

    /// <summary>Brings the online board's cap in line with its settings (its card changed them).</summary>
    public void ShowOnlineState(bool on) => Write(onlineValue, on ? "On" : "Off");

    /// <summary>A frame rate as the card names it.</summary>
    public static string FrameRateName(int rate) => rate == DesktopOptions.FollowDisplay ? "Display (vsync)" : rate + " fps";

    protected override void Update()
    {
        base.Update();
        if (!isOpen)
        {
            return;
        }

        // F11 or Alt+Enter may switch the window while the card is up.
        if (fullscreen != null && !GameRuntime.Current.fullscreenSwitchAsked)
        {
            fullscreen.SetIsOnWithoutNotify(Screen.fullScreen);
        }

        // A level being dragged is written once, when it is let go.
        if (levelsUnsaved && music?.isPressed != true && effects?.isPressed != true)
        {
            SaveLevels();
        }

        if (waiting is { } action && Time.frameCount > waitingFrom)
        {
            TakeKey(action);
        }
    }

    private void TakeKey(KeyAction action)
    {
        var keyboard = GameRuntime.Current.keyboard;
        var key = keyboard.FirstPressed();
        if (key == KeyCode.None)
        {
            return;
        }

        // The key is the card's alone: no pause, no screenshot, no quit question.
        keyboard.Use(key);
        var outcome = nextKeys.Assign(action, key);
        switch (outcome.outcome)
        {
            case KeyAssignOutcome.Cancelled:
                StopWaiting("");
                break;
            case KeyAssignOutcome.Refused:
                Say(outcome.word + ": press another key (Esc cancels)");
                break;
            default:
                nextKeys = outcome.bindings;
                SoundManager.instance?.SetLaunchOptions(nextKeys, nextFrameRate);
                StopWaiting(nextKeys == keyboard.bindings ? "" : NextLaunchNote);
                break;
        }
    }

    private void StopWaiting(string note)
    {
        if (waiting is { } action)
        {
            waiting = null;
            ShowKey(action, KeyBindings.Name(nextKeys.KeyFor(action)));
            Say(note);
        }

        if (back != null)
        {
            back.pressedByEscape = true;
        }
    }

    private void ShowSettings()
    {
        var manager = SoundManager.instance;
        var options = manager != null && manager.IsAlive() ? manager.desktopOptions : DesktopOptions.Defaults;
        music?.SetValueWithoutNotify(options.musicVolume);
        effects?.SetValueWithoutNotify(options.effectsVolume);
        ShowFill();
        sound?.SetIsOnWithoutNotify(manager == null || manager.sound_on);
        fullscreen?.SetIsOnWithoutNotify(Screen.fullScreen);
        reduceMotion?.SetIsOnWithoutNotify(options.reduceMotion);
        clearShapes?.SetIsOnWithoutNotify(options.clearShapes);
        ShowOnlineState(options.onlineEnabled);
        nextKeys = options.keys;
        nextFrameRate = options.frameRate;
        Write(frameRateValue, FrameRateName(nextFrameRate));
        for (var action = KeyAction.Hold; action <= KeyAction.Screenshot; action++)
        {
            ShowKey(action, KeyBindings.Name(nextKeys.KeyFor(action)));
        }
    }

    private void ShowKey(KeyAction action, string name) => Write(keyNames[(int)action], name);

    private void Say(string line) => Write(status, line);

    private static void Write(Text? label, string line)
    {
        if (label != null && label.text != line)
        {
            label.text = line;
        }
    }

    private void ShowFill()
    {
        if (musicFill != null && music != null)
        {
            musicFill.fillAmount = music.value;
        }

        if (effectsFill != null && effects != null)
        {
            effectsFill.fillAmount = effects.value;
        }
    }

    private void LevelChanged(float _)
    {
        ShowFill();
        if (music != null && effects != null)
        {
            SoundManager.instance?.SetLevels(music.value, effects.value, save: false);
            levelsUnsaved = true;
        }
    }

    private void SaveLevels()
    {
        if (levelsUnsaved && music != null && effects != null)
        {
            levelsUnsaved = false;
            SoundManager.instance?.SetLevels(music.value, effects.value, save: true);
        }
    }

    private void SoundChanged(bool on)
    {
        var manager = SoundManager.instance;
        if (manager != null && manager.sound_on != on)
        {
            // The same switch as the settings panel's, with its own log lines.
            manager.Sound_On_Off();
        }
    }

    private void FullscreenChanged(bool on) => Screen.fullScreen = on;

    private void ReduceMotionChanged(bool on) => SoundManager.instance?.SetReduceMotion(on);

    private void ClearShapesChanged(bool on) => SoundManager.instance?.SetClearShapes(on);
}
