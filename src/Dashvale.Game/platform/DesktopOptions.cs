using System.Globalization;

namespace Dashvale.Game.Platform;

/// <summary>
/// The player's desktop settings kept in Desktop.txt beside the window's placement: the sound
/// switch, the music and effects levels (0 to 1), and "Reduce motion" (a hit without the shake,
/// the white flash and the freeze; drawing only, so a run plays and logs the same). Their keys, defaults and checks live here
/// only, so whatever shows or changes them reads and writes them the same way. A missing entry
/// is its default; one that is there but damaged (another type, a level out of range) is its
/// default too, with a warning that names it. The save file never holds any of them.
/// </summary>
public readonly record struct DesktopOptions(bool soundOn, float musicVolume, float effectsVolume, bool reduceMotion)
{
    public const string SoundOnKey = "sound.on";
    public const string MusicVolumeKey = "sound.musicVolume";
    public const string EffectsVolumeKey = "sound.effectsVolume";
    public const string ReduceMotionKey = "motion.reduce";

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
            ReadBool(store, ReduceMotionKey, Defaults.reduceMotion));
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
    }

    /// <summary>Writes these options into this runtime's Desktop.txt at once.</summary>
    public void Save()
    {
        var store = GameRuntime.Current.desktopStore;
        Write(store);
        store.Save();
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
