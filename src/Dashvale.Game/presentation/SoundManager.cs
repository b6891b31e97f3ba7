using Dashvale.Engine.Audio;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;

namespace Dashvale.Game.Presentation;

/// <summary>
/// Owns the music and effects outputs and the numbered effect clips the game plays by id
/// (<see cref="SoundId"/>), and the sound switch that silences both outputs.
/// <para>
/// On the desktop the switch and the player's music and effects levels are remembered in
/// Desktop.txt (<see cref="DesktopOptions"/>): read when the manager is created, so a launch
/// starts as the last one was left, and written at each change. The manager keeps the game's one
/// copy of all of them ("Reduce motion" too, which the hit's effects ask it for), so no write of
/// one setting puts back an old value of another. The levels are the audio
/// system's, on top of the volumes the switch sets, so the switch's own levels stay as they are.
/// </para>
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? instance;

    public AudioSource? musicSource;

    public AudioSource? effectsSources;

    public float lowPitchRange = 0.95f;

    public float highPitchRange = 1.05f;

    // The underscored names are kept on purpose.
    public bool sound_on = true;

    public AudioClip[] soundsClip = [];

    /// <summary>The feedback sounds' own output, so they never hold up the effects.</summary>
    public AudioSource? cueSource;

    /// <summary>The feedback sounds, in the order of <see cref="Cue"/>.</summary>
    public AudioClip[] cueClips = [];

    /// <summary>The music's level while sound is on.</summary>
    public float musicVolume = 0.8f;

    /// <summary>How far the music dips under a big moment, as a share of its level.</summary>
    public float duckedShare = 0.3f;

    // Real seconds left of the current dip, and how long the dip was.
    private float duckLeft;
    private float duckLength;

    // What Desktop.txt holds, as read at creation and changed since.
    private DesktopOptions options = DesktopOptions.Defaults;

    public Sprite? sound_onIco;

    public Sprite? sound_offIco;

    public Image? soundButtonIco;

    /// <summary>The desktop settings as they are now (the switch, the two levels).</summary>
    public DesktopOptions desktopOptions => options;

    /// <summary>The desktop settings the scene read at its start, if it did: they are not read again.</summary>
    public DesktopOptions? loadedOptions { get; init; }

    protected override void Awake()
    {
        InstanceRegistration.Guarded(ref instance, this);
        if (!ReferenceEquals(instance, this))
        {
            return;
        }

        if (musicSource != null)
        {
            musicSource.group = AudioGroup.Music;
        }

        options = loadedOptions ?? DesktopOptions.Load();
        var sound = AudioSystem.Of(GameRuntime.Current);
        sound.musicVolume = options.musicVolume;
        sound.effectsVolume = options.effectsVolume;

        // Left off last time: off from the start, as the switch leaves it.
        if (!options.soundOn)
        {
            sound_on = false;
            ShowSwitch();
        }
    }

    // The music comes back up from a dip by real time, so a paused or slowed game still recovers.
    protected override void Update()
    {
        if (duckLeft <= 0f)
        {
            return;
        }

        duckLeft = MathF.Max(0f, duckLeft - Time.unscaledDeltaTime);
        ApplyMusicLevel();
    }

    /// <summary>The sound button: silences both outputs, or brings them back.</summary>
    public void Sound_On_Off()
    {
        sound_on = !sound_on;
        ShowSwitch();
        options = options with { soundOn = sound_on };
        options.Save();
    }

    /// <summary>
    /// The player's music and effects levels (0 to 1, brought into range): they apply at once to
    /// what is sounding and are written to Desktop.txt at once.
    /// </summary>
    public void SetLevels(float music, float effects) => SetLevels(music, effects, save: true);

    /// <summary>
    /// The levels applied at once; written to Desktop.txt only when <paramref name="save"/> (a
    /// slider being dragged writes once, when it is let go).
    /// </summary>
    public void SetLevels(float music, float effects, bool save)
    {
        options = options with { musicVolume = DesktopOptions.Level(music), effectsVolume = DesktopOptions.Level(effects) };
        var sound = AudioSystem.Of(GameRuntime.Current);
        sound.musicVolume = options.musicVolume;
        sound.effectsVolume = options.effectsVolume;
        if (save)
        {
            options.Save();
        }
    }

    /// <summary>
    /// Settings the game does not apply itself (the keys, the window's frame rate: both are read at
    /// the next launch), kept in this copy and written to Desktop.txt at once. The switch and the
    /// levels stay as this manager has them.
    /// </summary>
    public void SetLaunchOptions(KeyBindings keys, int frameRate)
    {
        options = options with { keys = keys, frameRate = DesktopOptions.IsFrameRate(frameRate) ? frameRate : options.frameRate };
        options.Save();
    }

    /// <summary>
    /// "Reduce motion": kept in this copy of the desktop settings, which every write of them starts
    /// from, and written to Desktop.txt at once; the next hit already plays without the flash, the
    /// shake and the freeze.
    /// </summary>
    public void SetReduceMotion(bool on)
    {
        options = options with { reduceMotion = on };
        options.Save();
    }

    /// <summary>
    /// "Clear shapes": kept and written to Desktop.txt at once, as "Reduce motion" is; the balls
    /// and shots already in play change their look at once, and every one made from now on wears it.
    /// </summary>
    public void SetClearShapes(bool on)
    {
        options = options with { clearShapes = on };
        options.Save();
        ClearShapesLook.ApplyToAll();
    }

    /// <summary>
    /// The online board's switch, server and name, as its owner (<see cref="Platform.OnlineBoard"/>)
    /// checked them: kept in this copy and written to Desktop.txt at once.
    /// </summary>
    public void SetOnlineOptions(bool enabled, string server, string name)
    {
        options = options with { onlineEnabled = enabled, onlineServer = server, onlineName = name };
        options.Save();
    }

    /// <summary>Plays an effect over whatever is playing; while sound is off it is silent through the volume.</summary>
    public void PlaySound(int id)
    {
        if (effectsSources != null && id >= 0 && id < soundsClip.Length)
        {
            effectsSources.PlayOneShot(soundsClip[id]);
        }
    }

    /// <summary>Plays an effect unless sound is off or another effect is still playing.</summary>
    public void PlaySingle(int id, bool randomPitch)
    {
        if (sound_on && id >= 0 && id < soundsClip.Length)
        {
            Play(soundsClip[id], randomPitch);
        }
    }

    public void PlayRandom(AudioClip[] clips, bool randomPitch)
    {
        if (sound_on && clips.Length > 0)
        {
            Play(clips[Random.Range(0, clips.Length)], randomPitch);
        }
    }

    public void Play(AudioClip clip, bool randomPitch)
    {
        if (!sound_on || effectsSources == null || effectsSources.isPlaying)
        {
            return;
        }

        effectsSources.clip = clip;
        if (randomPitch)
        {
            effectsSources.pitch = Random.Range(lowPitchRange, highPitchRange);
        }

        effectsSources.Play();
    }

    /// <summary>Plays a feedback sound over everything else; silent while sound is off.</summary>
    public void PlayCue(Cue cue, float volumeScale = 1f)
    {
        int id = (int)cue;
        if (sound_on && cueSource != null && id >= 0 && id < cueClips.Length)
        {
            cueSource.PlayOneShot(cueClips[id], volumeScale);
        }
    }

    /// <summary>Dips the music under a big moment for about <paramref name="seconds"/> (real time), then lets it back up.</summary>
    public void DuckMusic(float seconds)
    {
        // NaN or an endless dip would hold the music down for good.
        if (!(seconds > 0f) || float.IsInfinity(seconds))
        {
            return;
        }

        duckLength = MathF.Max(seconds, duckLeft);
        duckLeft = duckLength;
        ApplyMusicLevel();
    }

    private void ApplyMusicLevel()
    {
        // While sound is off the music stays silent; the dip only goes on counting down.
        if (sound_on && musicSource != null)
        {
            musicSource.volume = MusicLevel();
        }
    }

    // Down at once, then back up over the last half of the dip.
    private float MusicLevel()
    {
        if (duckLeft <= 0f || duckLength <= 0f)
        {
            return musicVolume;
        }

        float rise = 1f - MathF.Min(1f, duckLeft / (duckLength * 0.5f));
        return musicVolume * (duckedShare + ((1f - duckedShare) * rise));
    }

    // The outputs' volumes and the icon for the switch's state.
    private void ShowSwitch()
    {
        if (!sound_on)
        {
            SetVolumes(0f, 0f);
            if (soundButtonIco != null)
            {
                soundButtonIco.sprite = sound_offIco;
            }
        }
        else
        {
            // Back on in the middle of a dip, the music comes back at the dipped level, not above it.
            SetVolumes(MusicLevel(), 1f);
            if (soundButtonIco != null)
            {
                soundButtonIco.sprite = sound_onIco;
            }
        }
    }

    private void SetVolumes(float music, float effects)
    {
        if (cueSource != null)
        {
            cueSource.volume = effects;
        }

        if (musicSource != null)
        {
            musicSource.volume = music;
        }

        if (effectsSources != null)
        {
            effectsSources.volume = effects;
        }
    }
}
