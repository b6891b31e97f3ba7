using Dashvale.Engine.Audio;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;

namespace Dashvale.Game.Presentation;

/// <summary>
/// Owns the music and effects outputs and the numbered effect clips the game plays by id
/// (<see cref="SoundId"/>), and the sound switch that silences both outputs.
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

    public Sprite? sound_onIco;

    public Sprite? sound_offIco;

    public Image? soundButtonIco;

    protected override void Awake() => InstanceRegistration.Guarded(ref instance, this);

    /// <summary>The sound button: silences both outputs, or brings them back.</summary>
    public void Sound_On_Off()
    {
        bool wasOn = sound_on;
        sound_on = !sound_on;
        if (wasOn)
        {
            SetVolumes(0f, 0f);
            if (soundButtonIco != null)
            {
                soundButtonIco.sprite = sound_offIco;
            }
        }
        else
        {
            SetVolumes(0.8f, 1f);
            if (soundButtonIco != null)
            {
                soundButtonIco.sprite = sound_onIco;
            }
        }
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

    private void SetVolumes(float music, float effects)
    {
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
