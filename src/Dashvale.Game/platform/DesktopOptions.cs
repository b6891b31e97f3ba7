using System.Globalization;

namespace Dashvale.Game.Platform;

/// <summary>
/// The player's desktop settings kept in Desktop.txt beside the window's placement: the sound
/// switch, the music and effects levels (0 to 1), and "Reduce motion" (a hit without the shake,
/// the white flash and the freeze; drawing only, so a run plays and logs the same). Their keys, defaults and checks live here
/// only, so whatever shows or changes them reads and writes them the same way. A missing entry
/// is its default; one that is there but damaged (another type, a level out of range) is its
/// default too, with a warning that names it. "Clear shapes" and the window's frame rate are
/// kept here too. The keys for hold, pause and screenshot are kept
/// here as well (by name: "Space", "K", "Digit7"), and the online board's switch, server and
/// player name (never its token: Desktop.txt travels inside every recording). The save file
/// never holds any of them.
/// </summary>
public readonly record struct DesktopOptions(bool soundOn, float musicVolume, float effectsVolume, bool reduceMotion)
{
    public const string SoundOnKey = "sound.on";
    public const string MusicVolumeKey = "sound.musicVolume";
    public const string EffectsVolumeKey = "sound.effectsVolume";
    public const string ReduceMotionKey = "motion.reduce";
    public const string HoldKeyKey = "keys.hold";
    public const string PauseKeyKey = "keys.pause";
    public const string ScreenshotKeyKey = "keys.screenshot";
    public const string ClearShapesKey = "shapes.clear";
    public const string FrameRateKey = "display.frameRate";
    public const string OnlineEnabledKey = "online.enabled";
    public const string OnlineServerKey = "online.server";
    public const string OnlineNameKey = "online.name";

    /// <summary>The board's server when none was chosen: one on this machine.</summary>
    public const string DefaultOnlineServer = "http://127.0.0.1:5080";

    /// <summary>The window's frame rate when nothing was chosen: the rate the game is made for.</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>The frame rate that follows the display: vsync, at most the monitor's refresh rate.</summary>
    public const int FollowDisplay = 0;

    /// <summary>The frame rates the options offer, in the order the card steps through them.</summary>
    public static readonly int[] FrameRates = [30, 60, 120, 144, FollowDisplay];

    // The keys for hold, pause and screenshot, kept as nothing when they are the defaults, so
    // options made without them (a plain new DesktopOptions) have the defaults and equal those read.
    private readonly KeyBindings reboundKeys;

    /// <summary>The keys for hold, pause and screenshot (Space, P and F12 unless rebound).</summary>
    public KeyBindings keys
    {
        get => reboundKeys == default ? KeyBindings.Defaults : reboundKeys;
        init => reboundKeys = value == KeyBindings.Defaults ? default : value;
    }

    // The frame rate less the default, so a plain new DesktopOptions has the default.
    private readonly int frameRateOffset;

    /// <summary>
    /// "Clear shapes": every ball look and the sniper's shot also told apart by pattern and
    /// outline, not by colour alone. Drawing only, as "Reduce motion" is.
    /// </summary>
    public bool clearShapes { get; init; }

    /// <summary>
    /// The window's frames a second: one of <see cref="FrameRates"/>, <see cref="FollowDisplay"/>
    /// for vsync. Read by the window when it opens; a headless run never looks at it.
    /// </summary>
    public int frameRate
    {
        get => frameRateOffset + DefaultFrameRate;
        init => frameRateOffset = value - DefaultFrameRate;
    }

    // The server and the name, kept as nothing when they are the defaults (as the keys are).
    private readonly string? chosenServer;
    private readonly string? chosenName;

    /// <summary>Whether runs go to the online board and its pages are fetched (off until the player turns it on).</summary>
    public bool onlineEnabled { get; init; }

    /// <summary>The online board's server: an absolute http or https address (<see cref="ServerProblem"/>).</summary>
    public string onlineServer
    {
        get => chosenServer ?? DefaultOnlineServer;
        init => chosenServer = value == DefaultOnlineServer ? null : value;
    }

    /// <summary>The player's name on the online board (<see cref="PlayerName.Problem"/>); empty until one is chosen.</summary>
    public string onlineName
    {
        get => chosenName ?? string.Empty;
        init => chosenName = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>Why <paramref name="address"/> cannot be the board's server, or null: it must be an absolute http or https address.</summary>
    public static string? ServerProblem(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            return "is not a web address";
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            return "is not an http or https address";
        }

        // A password in the address would be stored in the clear, and sent along with every recording.
        return uri.UserInfo.Length > 0 ? "holds a user name or password" : null;
    }

    /// <summary>True for a frame rate the options offer.</summary>
    public static bool IsFrameRate(int value) => Array.IndexOf(FrameRates, value) >= 0;

    /// <summary>A first launch: sound on, both levels full, every effect of a hit shown.</summary>
    public static readonly DesktopOptions Defaults = new(soundOn: true, musicVolume: 1f, effectsVolume: 1f, reduceMotion: false);

    /// <summary>The options of this runtime's Desktop.txt; see <see cref="Read"/>.</summary>
    public static DesktopOptions Load() => Read(GameRuntime.Current.desktopStore);

    /// <summary>The options kept in <paramref name="store"/>, each entry checked on its own.</summary>
    public static DesktopOptions Read(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return new DesktopOptions(
            ReadBool(store, SoundOnKey, Defaults.soundOn),
            ReadLevel(store, MusicVolumeKey, Defaults.musicVolume),
            ReadLevel(store, EffectsVolumeKey, Defaults.effectsVolume),
            ReadBool(store, ReduceMotionKey, Defaults.reduceMotion))
        {
            keys = ReadKeys(store),
            clearShapes = ReadBool(store, ClearShapesKey, false),
            frameRate = ReadFrameRate(store, warn: true),
            onlineEnabled = ReadBool(store, OnlineEnabledKey, false),
            onlineServer = ReadText(store, OnlineServerKey, DefaultOnlineServer, ServerProblem),
            onlineName = ReadText(store, OnlineNameKey, string.Empty, NameProblem),
        };
    }

    /// <summary>True for a level the options hold: 0 to 1 (never NaN).</summary>
    public static bool IsLevel(float value) => value >= 0f && value <= 1f;

    /// <summary>A level brought into 0 to 1, NaN as 0 (as the audio sources take it).</summary>
    public static float Level(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    /// <summary>Sets every entry in <paramref name="store"/> (levels brought into range); saving the file is the caller's.</summary>
    public void Write(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetBool(SoundOnKey, soundOn);
        store.SetFloat(MusicVolumeKey, Level(musicVolume));
        store.SetFloat(EffectsVolumeKey, Level(effectsVolume));
        store.SetBool(ReduceMotionKey, reduceMotion);
        store.SetBool(ClearShapesKey, clearShapes);
        store.SetInt(FrameRateKey, IsFrameRate(frameRate) ? frameRate : DefaultFrameRate);

        // A player who never turned the board on finds none of its entries in the file.
        if (onlineEnabled || chosenServer != null || chosenName != null || store.HasKey(OnlineEnabledKey) || store.HasKey(OnlineServerKey) || store.HasKey(OnlineNameKey))
        {
            store.SetBool(OnlineEnabledKey, onlineEnabled);
            store.SetString(OnlineServerKey, ServerProblem(onlineServer) == null ? onlineServer : DefaultOnlineServer);
            store.SetString(OnlineNameKey, onlineName.Length == 0 || PlayerName.Problem(onlineName) == null ? onlineName : string.Empty);
        }

        // A player who never rebound a key finds no key entries in the file.
        if (keys != KeyBindings.Defaults || store.HasKey(HoldKeyKey) || store.HasKey(PauseKeyKey) || store.HasKey(ScreenshotKeyKey))
        {
            WriteKeys(store, keys);
        }
    }

    /// <summary>Writes these options into this runtime's Desktop.txt at once.</summary>
    public void Save()
    {
        var store = GameRuntime.Current.desktopStore;
        Write(store);
        store.Save();
    }

    /// <summary>
    /// The keys kept in <paramref name="store"/>, each checked on its own (a name the game knows,
    /// a key that may be bound); then, if two actions would share a key, all three are the defaults.
    /// </summary>
    public static KeyBindings ReadKeys(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var d = KeyBindings.Defaults;
        var read = new KeyBindings(
            ReadKey(store, HoldKeyKey, d.hold),
            ReadKey(store, PauseKeyKey, d.pause),
            ReadKey(store, ScreenshotKeyKey, d.screenshot));
        if (read.IsValid)
        {
            return read;
        }

        Debug.LogWarning(DesktopPrefs.FileName + ": the settings " + HoldKeyKey + ", " + PauseKeyKey + " and " + ScreenshotKeyKey
            + " share a key; the defaults " + d.hold + ", " + d.pause + " and " + d.screenshot + " are used");
        return d;
    }

    /// <summary>Sets the three key entries in <paramref name="store"/>; saving the file is the caller's.</summary>
    public static void WriteKeys(PreferenceStore store, KeyBindings keys)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString(HoldKeyKey, keys.hold.ToString());
        store.SetString(PauseKeyKey, keys.pause.ToString());
        store.SetString(ScreenshotKeyKey, keys.screenshot.ToString());
    }

    private static KeyCode ReadKey(PreferenceStore store, string key, KeyCode fallback)
    {
        if (!store.HasKey(key))
        {
            return fallback;
        }

        string text = store.GetString(key, "");
        if (!KeyBindings.TryParseKey(text, out var code))
        {
            Damaged(key, "is not a key the game knows", fallback.ToString());
            return fallback;
        }

        if (!KeyBindings.IsBindable(code))
        {
            Damaged(key, "is " + code + ", a key that cannot be bound", fallback.ToString());
            return fallback;
        }

        return code;
    }

    /// <summary>
    /// The frame rate kept in <paramref name="store"/>, for the window as it opens: quietly the
    /// default when damaged (the scene's read of the settings says so, once).
    /// </summary>
    public static int FrameRateIn(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return ReadFrameRate(store, warn: false);
    }

    private static int ReadFrameRate(PreferenceStore store, bool warn)
    {
        if (!store.HasKey(FrameRateKey))
        {
            return DefaultFrameRate;
        }

        // Read twice with opposite defaults, as a bool is: only a stored whole number agrees.
        int a = store.GetInt(FrameRateKey, int.MinValue), b = store.GetInt(FrameRateKey, int.MaxValue);
        if (a == b && IsFrameRate(a))
        {
            return a;
        }

        if (warn)
        {
            Damaged(FrameRateKey, a == b ? "is " + a + ", not 30, 60, 120, 144 or 0 (the display's)" : "is not a whole number", DefaultFrameRate.ToString(CultureInfo.InvariantCulture));
        }

        return DefaultFrameRate;
    }

    private static bool ReadBool(PreferenceStore store, string key, bool fallback)
    {
        if (!store.HasKey(key))
        {
            return fallback;
        }

        // Read twice with opposite defaults: only a stored bool gives the same answer both times.
        bool a = store.GetBool(key, false), b = store.GetBool(key, true);
        if (a == b)
        {
            return a;
        }

        Damaged(key, "is not True or False", fallback ? "True" : "False");
        return fallback;
    }

    // A text entry, checked by problem (null: fine); the empty name is the default, not damage.
    private static string ReadText(PreferenceStore store, string key, string fallback, Func<string, string?> problem)
    {
        if (!store.HasKey(key))
        {
            return fallback;
        }

        // Read twice with opposite defaults, as a bool is: only a stored text agrees.
        string a = store.GetString(key, "\0a"), b = store.GetString(key, "\0b");
        if (a != b)
        {
            Damaged(key, "is not a text", Quoted(fallback));
            return fallback;
        }

        if (a.Length == 0 && fallback.Length == 0)
        {
            return a;
        }

        string? why = problem(a);
        if (why == null)
        {
            return a;
        }

        Damaged(key, why, Quoted(fallback));
        return fallback;
    }

    private static string? NameProblem(string name) => PlayerName.Problem(name) is string why ? "is not a name the boards take (" + why + ")" : null;

    private static string Quoted(string text) => "'" + text + "'";

    private static float ReadLevel(PreferenceStore store, string key, float fallback)
    {
        if (!store.HasKey(key))
        {
            return fallback;
        }

        float value = store.GetFloat(key, float.NaN);
        if (IsLevel(value))
        {
            return value;
        }

        string what = float.IsNaN(value) ? "is not a level from 0 to 1" : "is " + Number(value) + ", not a level from 0 to 1";
        Damaged(key, what, Number(fallback));
        return fallback;
    }

    private static void Damaged(string key, string what, string fallback) =>
        Debug.LogWarning(DesktopPrefs.FileName + ": the setting " + key + " " + what + "; the default " + fallback + " is used");

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
